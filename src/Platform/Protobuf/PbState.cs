namespace Platform.Protobuf;

/// <summary>
/// One schema state of the module: the loaded types with their defaults tables and hooks, and the options that
/// shape encoding and decoding. <c>pb.state</c> swaps the state a Lua state works with.
/// </summary>
internal sealed class PbState(int id)
{
    public int Id { get; } = id;
    public PbSchema Schema { get; } = new();
    public PbOptions Options { get; } = new();
}

/// <summary>How absent fields of a decoded message read.</summary>
internal enum PbDefaultsMode
{
    /// <summary>Through a metatable shared by the type, lists made on first read; what the module does unless told.</summary>
    Auto,
    /// <summary>Absent fields are nil.</summary>
    None,
    /// <summary>The type's defaults are copied into each decoded table.</summary>
    Copy,
    /// <summary>The type's defaults table is reached through the decoded table's metatable.</summary>
    Metatable,
}

/// <summary>How 64-bit integers that do not fit in 32 bits decode.</summary>
internal enum PbInt64Mode { Number, String, HexString }

/// <summary>The switches <c>pb.option</c> sets.</summary>
internal sealed class PbOptions
{
    public bool EnumAsValue { get; set; }
    public PbInt64Mode Int64 { get; set; }
    public PbDefaultsMode Defaults { get; set; }
    public bool DecodeDefaultArray { get; set; }
    public bool EncodeDefaultValues { get; set; }
    public bool DecodeHooks { get; set; }
    public bool EncodeHooks { get; set; }

    /// <summary>Applies a named option; false when the name is not one.</summary>
    public bool Set(string name)
    {
        switch (name)
        {
            case "enum_as_name": EnumAsValue = false; break;
            case "enum_as_value": EnumAsValue = true; break;
            case "int64_as_number": Int64 = PbInt64Mode.Number; break;
            case "int64_as_string": Int64 = PbInt64Mode.String; break;
            case "int64_as_hexstring": Int64 = PbInt64Mode.HexString; break;
            case "auto_default_values": Defaults = PbDefaultsMode.Auto; break;
            case "no_default_values": Defaults = PbDefaultsMode.None; break;
            case "use_default_values": Defaults = PbDefaultsMode.Copy; break;
            case "use_default_metatable": Defaults = PbDefaultsMode.Metatable; break;
            case "decode_default_array": DecodeDefaultArray = true; break;
            case "no_decode_default_array": DecodeDefaultArray = false; break;
            case "encode_default_values": EncodeDefaultValues = true; break;
            case "no_encode_default_values": EncodeDefaultValues = false; break;
            case "enable_hooks": DecodeHooks = true; break;
            case "disable_hooks": DecodeHooks = false; break;
            case "enable_enchooks": EncodeHooks = true; break;
            case "disable_enchooks": EncodeHooks = false; break;
            // Fields are always written in field-number order, so the same table always gives the same bytes.
            case "encode_order" or "no_encode_order": break;
            default: return false;
        }
        return true;
    }
}
