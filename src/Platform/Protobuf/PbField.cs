using System.Globalization;
using System.Text;

namespace Platform.Protobuf;

/// <summary>One field of a message type, with what encoding and decoding need precomputed.</summary>
internal sealed class PbField
{
    public PbField(string name, int number, PbFieldType type, bool repeated, string? typeName, PbFieldRules rules,
        string messageName)
    {
        Name = name;
        NameUtf8 = Encoding.UTF8.GetBytes(name);
        Number = number;
        Type = type;
        IsRepeated = repeated;
        WireType = PbFieldTypes.WireTypeOf(type);
        TypeName = typeName;
        IsPacked = repeated && PbFieldTypes.IsPackable(type) && rules.Packed;
        HasImplicitPresence = !repeated && rules.ImplicitPresence && type is not (PbFieldType.Message or PbFieldType.Group);
        FillsDefault = !repeated && !rules.TracksPresence && type is not (PbFieldType.Message or PbFieldType.Group);
        OneofIndex = rules.Oneof;
        IsRequired = rules.Required;
        // Compilers that write a default on every field with options write "nil" where none was declared; in a
        // number or bool field it does not parse and is dropped below, in a text field it would read as "nil".
        DefaultText = rules.DefaultText == "nil" && type is PbFieldType.String or PbFieldType.Bytes ? null : rules.DefaultText;
        try
        {
            ParseDeclaredDefault();
        }
        catch (PbException e)
        {
            // A default that does not parse is no default: the schema still loads.
            Engine.Log.Warning($"pb.load: field '{name}' of '{messageName}': {e.Problem}, using no default");
            DefaultText = null;
            ParseDeclaredDefault();
        }
    }

    public string Name { get; }
    public byte[] NameUtf8 { get; }
    public int Number { get; }
    public PbFieldType Type { get; }
    public bool IsRepeated { get; }

    /// <summary>The referenced message or enum type as the schema names it, for message and enum fields.</summary>
    public string? TypeName { get; }

    public PbMessageType? MessageType { get; private set; }
    public PbEnumType? EnumType { get; private set; }

    public bool IsMap => IsRepeated && MessageType is { IsMapEntry: true };

    /// <summary>Repeated scalars written as one length-delimited run.</summary>
    public bool IsPacked { get; }

    /// <summary>A proto3 singular scalar: its default value is not written.</summary>
    public bool HasImplicitPresence { get; }

    /// <summary>An absent value decodes as the field's default rather than staying nil.</summary>
    public bool FillsDefault { get; }

    /// <summary>The index of the oneof declaration of the message this field belongs to, or -1.</summary>
    public int OneofIndex { get; }

    public bool IsRequired { get; }

    /// <summary>The oneof this field is a member of; null for plain fields and proto3 optional ones.</summary>
    public PbOneof? Oneof { get; set; }

    /// <summary>Where the schema's string pool holds this field's name.</summary>
    public int KeySlot { get; set; }

    /// <summary>The number an enum field decodes to when absent.</summary>
    public int DefaultEnumNumber { get; private set; }

    public string? DefaultText { get; private set; }
    public PbDefaultKind DefaultKind { get; private set; }
    public long DefaultInteger { get; private set; }
    public double DefaultNumber { get; private set; }
    public byte[] DefaultBytes { get; private set; } = [];

    public WireType WireType { get; }

    /// <summary>How the decoder reads the field when its wire type is the expected one; set once the type is bound.</summary>
    public PbDecodeKind Kind { get; set; }

    /// <summary>The position of the field among its type's fields.</summary>
    public int Position { get; set; }

    /// <summary>The position of a repeated field among its type's repeated fields; -1 for others.</summary>
    public int ListIndex { get; set; } = -1;

    /// <summary>Binds the referenced type; an enum field's default depends on it.</summary>
    public void Resolve(PbMessageType? messageType, PbEnumType? enumType)
    {
        MessageType = messageType;
        EnumType = enumType;
        if (Type != PbFieldType.Enum) return;
        var number = enumType?.FirstNumber ?? 0;
        if (DefaultText is not null && enumType is not null && enumType.TryGetNumber(DefaultText, out var declared))
            number = declared;
        DefaultEnumNumber = number;
        var name = enumType?.NameOf(number);
        if (name is null)
        {
            DefaultKind = PbDefaultKind.Integer;
            DefaultInteger = number;
        }
        else
        {
            DefaultKind = PbDefaultKind.Bytes;
            DefaultBytes = name;
        }
    }

    void ParseDeclaredDefault()
    {
        var text = DefaultText;
        switch (Type)
        {
            case PbFieldType.Double or PbFieldType.Float:
                DefaultKind = PbDefaultKind.Number;
                DefaultNumber = text is null ? 0 : ParseFloat(text);
                break;
            case PbFieldType.Bool:
                DefaultKind = PbDefaultKind.Boolean;
                DefaultInteger = text switch
                {
                    null or "false" => 0,
                    "true" => 1,
                    _ => throw new PbException($"invalid default '{text}'"),
                };
                break;
            case PbFieldType.String:
                DefaultKind = PbDefaultKind.Bytes;
                DefaultBytes = text is null ? [] : Encoding.UTF8.GetBytes(text);
                break;
            case PbFieldType.Bytes:
                DefaultKind = PbDefaultKind.Bytes;
                DefaultBytes = text is null ? [] : CEscape.Unescape(text);
                break;
            case PbFieldType.UInt64 or PbFieldType.Fixed64:
                DefaultKind = PbDefaultKind.Integer;
                DefaultInteger = text is null ? 0 : ulong.TryParse(text, CultureInfo.InvariantCulture, out var u)
                    ? (long)u : IntegralFloat(text, 0, 18446744073709551615.0) is { } f ? (long)(ulong)f
                    : throw new PbException($"invalid default '{text}'");
                break;
            case PbFieldType.Int32 or PbFieldType.Int64 or PbFieldType.UInt32 or PbFieldType.SInt32 or PbFieldType.SInt64
                or PbFieldType.Fixed32 or PbFieldType.SFixed32 or PbFieldType.SFixed64:
                DefaultKind = PbDefaultKind.Integer;
                DefaultInteger = text is null ? 0 : long.TryParse(text, CultureInfo.InvariantCulture, out var l)
                    ? l : IntegralFloat(text, -9223372036854775808.0, 9223372036854775807.0) is { } whole ? (long)whole
                    : throw new PbException($"invalid default '{text}'");
                break;
        }
    }

    /// <summary>
    /// An integer default written as a float, as compilers that keep numbers as doubles write them ("5e+09",
    /// "3.0"): its value when it is whole and in range, else null.
    /// </summary>
    static double? IntegralFloat(string text, double min, double max) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && d == Math.Floor(d) && d >= min && d < max + 1
            ? d : null;

    static double ParseFloat(string text) => text switch
    {
        "inf" => double.PositiveInfinity,
        "-inf" => double.NegativeInfinity,
        "nan" => double.NaN,
        _ => double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d)
            ? d : throw new PbException($"invalid default '{text}'"),
    };
}

/// <summary>The singular fields the decoder reads on a short path, and the rest.</summary>
internal enum PbDecodeKind : byte { General, Text, Int32, Enum, Int64, Bool, Float, Double }

/// <summary>The kind of Lua value an absent field decodes to.</summary>
internal enum PbDefaultKind { None, Integer, Number, Boolean, Bytes }

/// <summary>What the file's syntax and the field's options say about a field's presence and encoding.</summary>
internal readonly record struct PbFieldRules(bool Packed, bool ImplicitPresence, bool TracksPresence, string? DefaultText,
    int Oneof = -1, bool Required = false);
