using static Platform.Lua.LuaApi;

namespace Platform.Protobuf;

/// <summary>
/// Encodes a Lua table as a message type into a <see cref="PbWriter"/>. Fields are read raw, in field-number order,
/// so the output matches other encoders byte for byte; keys that are not fields of the type are ignored.
/// </summary>
internal static unsafe class PbEncoder
{
    const int MaxDepth = 100;

    public static void Encode(nint L, PbOptions options, PbMessageType type, int table, PbWriter writer) =>
        EncodeMessage(L, options, type, table, writer, 0);

    static void EncodeMessage(nint L, PbOptions options, PbMessageType type, int table, PbWriter writer, int depth)
    {
        if (depth > MaxDepth) throw new PbException("messages nested too deeply").At(null, type.FullName);
        if (lua_checkstack(L, 8) == 0) throw new PbException("Lua stack exhausted").At(null, type.FullName);
        var entryTop = lua_gettop(L);
        if (options.EncodeHooks && type.EncodeHook != 0)
        {
            // The hook's result, when it gives one, is what is encoded: a table of the type.
            lua_pushvalue(L, table);
            PbDecoder.CallHook(L, type.FullName, type.EncodeHook, "encode");
            var resultType = lua_type(L, -1);
            if (resultType != TypeTable)
                throw new PbException($"encode hook gave {TypeName(resultType)}, table expected").At(null, type.FullName);
            table = lua_gettop(L);
        }
        PbField? current = null;
        Span<int> chosen = type.Oneofs.Length <= 16 ? stackalloc int[type.Oneofs.Length] : new int[type.Oneofs.Length];
        try
        {
            if (chosen.Length > 0) ChooseMembers(L, type, table, chosen);
            foreach (var field in type.Fields)
            {
                current = field;
                // A oneof whose key names a member writes only that member.
                if (field.Oneof is { } oneof && chosen[oneof.Slot] != 0 && chosen[oneof.Slot] != field.Number) continue;
                PushKey(L, field);
                var valueType = lua_rawget(L, table);
                var value = lua_gettop(L);
                if (valueType != TypeNil)
                {
                    if (field.IsMap) EncodeMap(L, options, field, value, valueType, writer, depth);
                    else if (field.IsRepeated) EncodeList(L, options, field, value, valueType, writer, depth);
                    else EncodeSingle(L, options, field, value, writer, depth, field.HasImplicitPresence && !options.EncodeDefaultValues);
                }
                lua_settop(L, value - 1);
            }
            lua_settop(L, entryTop);
        }
        catch (PbException e)
        {
            e.At(current?.Name, type.FullName);
            throw;
        }
    }

    /// <summary>The field number each oneof's key names, 0 where the table gives no key.</summary>
    static void ChooseMembers(nint L, PbMessageType type, int table, Span<int> chosen)
    {
        foreach (var oneof in type.Oneofs)
        {
            fixed (byte* name = oneof.NameUtf8) lua_pushlstring(L, name, (nuint)oneof.NameUtf8.Length);
            var keyType = lua_rawget(L, table);
            if (keyType == TypeString)
            {
                var member = ToBytes(L, -1);
                foreach (var field in oneof.Members)
                    if (member.SequenceEqual(field.NameUtf8)) chosen[oneof.Slot] = field.Number;
                if (chosen[oneof.Slot] == 0)
                    throw new PbException($"'{System.Text.Encoding.UTF8.GetString(member)}' is not a member of oneof '{oneof.Name}'");
            }
            else if (keyType != TypeNil) throw new PbException($"oneof '{oneof.Name}': member name expected, got {TypeName(keyType)}");
            Pop(L, 1);
        }
    }

    static void EncodeList(nint L, PbOptions options, PbField field, int list, int listType, PbWriter writer, int depth)
    {
        if (listType != TypeTable) throw new PbException($"table expected, got {TypeName(listType)}");
        var count = (long)lua_rawlen(L, list);
        if (field.IsPacked)
        {
            if (count == 0) return;
            writer.WriteTag(field.Number, WireType.LengthDelimited);
            var mark = writer.BeginLength();
            for (long i = 1; i <= count; i++)
            {
                lua_rawgeti(L, list, i);
                WriteScalar(field, ScalarBits(L, options, field, -1, out _), writer);
                Pop(L, 1);
            }
            writer.EndLength(mark);
            return;
        }
        for (long i = 1; i <= count; i++)
        {
            lua_rawgeti(L, list, i);
            EncodeSingle(L, options, field, lua_gettop(L), writer, depth, skipDefault: false);
            Pop(L, 1);
        }
    }

    static void EncodeMap(nint L, PbOptions options, PbField field, int map, int mapType, PbWriter writer, int depth)
    {
        if (mapType != TypeTable) throw new PbException($"table expected, got {TypeName(mapType)}");
        var entryType = field.MessageType!;
        if (options.EncodeHooks && entryType.MapValue.Type is PbFieldType.Message or PbFieldType.Enum)
        {
            EncodeMapOverKeys(L, options, field, map, writer, depth);
            return;
        }
        lua_pushnil(L);
        while (lua_next(L, map) != 0)
        {
            var value = lua_gettop(L);
            writer.WriteTag(field.Number, WireType.LengthDelimited);
            var mark = writer.BeginLength();
            EncodeSingle(L, options, entryType.MapKey, value - 1, writer, depth, skipDefault: false);
            EncodeSingle(L, options, entryType.MapValue, value, writer, depth, skipDefault: false);
            writer.EndLength(mark);
            Pop(L, 1);
        }
    }

    /// <summary>
    /// Encodes a map from a copy of its keys. A hook that runs for a value may change the map, and a traversal
    /// with <c>lua_next</c> over a changed table can raise a Lua error, which must not unwind through this frame.
    /// </summary>
    static void EncodeMapOverKeys(nint L, PbOptions options, PbField field, int map, PbWriter writer, int depth)
    {
        var entryType = field.MessageType!;
        lua_createtable(L, 0, 0);
        var keys = lua_gettop(L);
        long count = 0;
        lua_pushnil(L);
        while (lua_next(L, map) != 0)
        {
            Pop(L, 1);
            lua_pushvalue(L, -1);
            lua_rawseti(L, keys, ++count);
        }
        for (long i = 1; i <= count; i++)
        {
            lua_rawgeti(L, keys, i);
            var key = lua_gettop(L);
            lua_pushvalue(L, key);
            if (lua_rawget(L, map) != TypeNil)
            {
                writer.WriteTag(field.Number, WireType.LengthDelimited);
                var mark = writer.BeginLength();
                EncodeSingle(L, options, entryType.MapKey, key, writer, depth, skipDefault: false);
                EncodeSingle(L, options, entryType.MapValue, key + 1, writer, depth, skipDefault: false);
                writer.EndLength(mark);
            }
            lua_settop(L, key - 1);
        }
        Pop(L, 1);
    }

    static void EncodeSingle(nint L, PbOptions options, PbField field, int value, PbWriter writer, int depth, bool skipDefault)
    {
        switch (field.Type)
        {
            case PbFieldType.Message:
            {
                var valueType = lua_type(L, value);
                if (valueType != TypeTable) throw new PbException($"table expected, got {TypeName(valueType)}");
                var messageType = field.MessageType ?? throw new PbException($"type '{field.TypeName}' is not loaded");
                writer.WriteTag(field.Number, WireType.LengthDelimited);
                var mark = writer.BeginLength();
                EncodeMessage(L, options, messageType, value, writer, depth + 1);
                writer.EndLength(mark);
                break;
            }
            case PbFieldType.Group: throw new PbException("groups are not supported");
            case PbFieldType.String or PbFieldType.Bytes:
            {
                var valueType = lua_type(L, value);
                if (valueType != TypeString) throw new PbException($"string expected, got {TypeName(valueType)}");
                var bytes = ToBytes(L, value);
                if (skipDefault && bytes.Length == 0) return;
                writer.WriteTag(field.Number, WireType.LengthDelimited);
                writer.WriteLengthDelimited(bytes);
                break;
            }
            default:
            {
                var bits = ScalarBits(L, options, field, value, out var isDefault);
                if (skipDefault && isDefault) return;
                writer.WriteTag(field.Number, field.WireType);
                WriteScalar(field, bits, writer);
                break;
            }
        }
    }

    static void WriteScalar(PbField field, ulong bits, PbWriter writer)
    {
        switch (field.WireType)
        {
            case WireType.Fixed32: writer.WriteFixed32((uint)bits); break;
            case WireType.Fixed64: writer.WriteFixed64(bits); break;
            default: writer.WriteVarint(bits); break;
        }
    }

    /// <summary>The wire bits of a scalar value, after checking its Lua type and range for the field.</summary>
    static ulong ScalarBits(nint L, PbOptions options, PbField field, int value, out bool isDefault)
    {
        switch (field.Type)
        {
            case PbFieldType.Float or PbFieldType.Double:
            {
                var number = ToNumber(L, value);
                // -0.0 equals 0 but is not the default: only all-zero bits are.
                var bits = field.Type == PbFieldType.Float
                    ? (uint)BitConverter.SingleToInt32Bits((float)number)
                    : (ulong)BitConverter.DoubleToInt64Bits(number);
                isDefault = bits == 0;
                return bits;
            }
            case PbFieldType.Bool:
            {
                var valueType = lua_type(L, value);
                if (valueType != TypeBoolean) throw new PbException($"boolean expected, got {TypeName(valueType)}");
                var flag = lua_toboolean(L, value) != 0;
                isDefault = !flag;
                return flag ? 1UL : 0UL;
            }
            case PbFieldType.Enum:
            {
                var number = EnumNumber(L, options, field, value);
                isDefault = number == 0;
                return (ulong)(long)number;
            }
        }
        var integer = ToInteger(L, value);
        isDefault = integer == 0;
        switch (field.Type)
        {
            case PbFieldType.Int32 or PbFieldType.SFixed32:
                CheckRange(integer, int.MinValue, int.MaxValue);
                return field.Type == PbFieldType.Int32 ? (ulong)integer : (uint)(int)integer;
            case PbFieldType.SInt32:
                CheckRange(integer, int.MinValue, int.MaxValue);
                var small = (int)integer;
                return (uint)((small << 1) ^ (small >> 31));
            case PbFieldType.UInt32 or PbFieldType.Fixed32:
                CheckRange(integer, 0, uint.MaxValue);
                return (ulong)integer;
            case PbFieldType.SInt64:
                return (ulong)((integer << 1) ^ (integer >> 63));
            default:
                // int64, uint64, fixed64, sfixed64: Lua's 64-bit integer is taken bit for bit.
                return (ulong)integer;
        }
    }

    static int EnumNumber(nint L, PbOptions options, PbField field, int value)
    {
        if (options.EncodeHooks && field.EnumType is { EncodeHook: > 0 } hooked)
        {
            // The hook's result, when it gives one, is the value encoded; the caller's stack is left as it was.
            var top = lua_gettop(L);
            lua_pushvalue(L, value);
            PbDecoder.CallHook(L, hooked.FullName, hooked.EncodeHook, "encode");
            try
            {
                return EnumValueNumber(L, field, lua_gettop(L));
            }
            finally
            {
                lua_settop(L, top);
            }
        }
        return EnumValueNumber(L, field, value);
    }

    static int EnumValueNumber(nint L, PbField field, int value)
    {
        var valueType = lua_type(L, value);
        if (valueType == TypeString)
        {
            var name = ToBytes(L, value);
            if (field.EnumType is { } enumType && enumType.TryGetNumber(name, out var number)) return number;
            throw new PbException($"unknown value '{System.Text.Encoding.UTF8.GetString(name)}' of enum '{field.TypeName?.TrimStart('.')}'");
        }
        if (valueType != TypeNumber) throw new PbException($"enum name or number expected, got {TypeName(valueType)}");
        var integer = ToInteger(L, value);
        CheckRange(integer, int.MinValue, int.MaxValue);
        return (int)integer;
    }

    static long ToInteger(nint L, int value)
    {
        var valueType = lua_type(L, value);
        if (valueType == TypeString && ToBytes(L, value) is [(byte)'#', .. var digits]) return ParseHashInteger(digits);
        if (valueType != TypeNumber) throw new PbException($"number expected, got {TypeName(valueType)}");
        var integer = lua_tointegerx(L, value, out var isInteger);
        if (isInteger == 0) throw new PbException("number has no integer representation");
        return integer;
    }

    /// <summary>
    /// The value of a "#"-prefixed integer string, as 64-bit decoding gives them: decimal, or hexadecimal after
    /// "0x", optionally negative; unsigned values above the signed range keep their bits.
    /// </summary>
    static long ParseHashInteger(ReadOnlySpan<byte> digits)
    {
        var negative = digits is [(byte)'-', ..];
        if (negative) digits = digits[1..];
        ulong magnitude;
        bool ok;
        if (digits is [(byte)'0', (byte)'x' or (byte)'X', .. var hex])
            ok = System.Buffers.Text.Utf8Parser.TryParse(hex, out magnitude, out var used, 'x') && used == hex.Length && hex.Length > 0;
        else
            ok = System.Buffers.Text.Utf8Parser.TryParse(digits, out magnitude, out var used) && used == digits.Length;
        if (!ok || (negative && magnitude > 1UL << 63))
            throw new PbException($"'#{System.Text.Encoding.UTF8.GetString(digits)}' is not a 64-bit integer");
        return negative ? (long)(0 - magnitude) : (long)magnitude;
    }

    static double ToNumber(nint L, int value)
    {
        var valueType = lua_type(L, value);
        if (valueType != TypeNumber) throw new PbException($"number expected, got {TypeName(valueType)}");
        return lua_tonumberx(L, value, out _);
    }

    static void CheckRange(long value, long min, long max)
    {
        if (value < min || value > max) throw new PbException($"value {value} out of range");
    }

    static void PushKey(nint L, PbField field)
    {
        fixed (byte* name = field.NameUtf8) lua_pushlstring(L, name, (nuint)field.NameUtf8.Length);
    }
}
