using static Platform.Protobuf.LuaApi;

namespace Platform.Protobuf;

/// <summary>
/// Decodes wire-format bytes of a message type into a Lua table pushed on the stack. It reads straight from the given
/// span and allocates nothing managed: only the Lua tables and strings it hands to the script.
/// </summary>
/// <remarks>
/// A table holds only the fields that were on the wire, plus an empty table for each absent repeated or map field.
/// Absent scalars read as their defaults through a shared metatable of the type, so encoding the table again gives
/// back the same bytes and fields with presence (messages, oneof members, proto3 optional) read as nil.
/// </remarks>
internal static unsafe class PbDecoder
{
    const int MaxDepth = 100;
    const int MaxStackFields = 64 * 64;

    /// <summary>Pushes the decoded table; on a fault the stack is left for the caller to reset.</summary>
    public static void Decode(nint L, PbMessageType type, ReadOnlySpan<byte> data) => DecodeNew(L, type, data, 0);

    static void DecodeNew(nint L, PbMessageType type, ReadOnlySpan<byte> data, int depth)
    {
        if (depth > MaxDepth) throw new PbException("messages nested too deeply").At(null, type.FullName);
        if (lua_checkstack(L, 8) == 0) throw new PbException("Lua stack exhausted").At(null, type.FullName);
        lua_createtable(L, 0, type.Fields.Length);
        if (PushDefaultsMetatable(L, type)) lua_setmetatable(L, -2);
        DecodeInto(L, type, data, lua_gettop(L), depth, fillDefaults: true);
    }

    static void DecodeInto(nint L, PbMessageType type, ReadOnlySpan<byte> data, int table, int depth, bool fillDefaults)
    {
        var words = (type.Fields.Length + 63) >> 6;
        var seen = type.Fields.Length <= MaxStackFields ? stackalloc ulong[words] : new ulong[words];
        seen.Clear();
        PbField? open = null;
        long openCount = 0;
        PbField? current = null;
        var reader = new WireReader(data);
        try
        {
            while (!reader.End)
            {
                current = null;
                var (number, wireType) = reader.ReadTag();
                var field = type.Find(number);
                if (field is null)
                {
                    reader.Skip(wireType, number);
                    continue;
                }
                current = field;
                if (field.IsRepeated)
                {
                    if (!ReferenceEquals(open, field))
                    {
                        openCount = OpenList(L, table, field, seen);
                        open = field;
                    }
                    var list = table + 1;
                    if (field.IsMap)
                    {
                        CheckWireType(field, wireType);
                        ReadMapEntry(L, field.MessageType!, reader.ReadLengthDelimited(), list, depth);
                    }
                    else if (wireType == WireType.LengthDelimited && PbFieldTypes.IsPackable(field.Type))
                    {
                        var run = new WireReader(reader.ReadLengthDelimited());
                        while (!run.End)
                        {
                            PushScalar(L, field, ref run);
                            lua_rawseti(L, list, ++openCount);
                        }
                    }
                    else
                    {
                        CheckWireType(field, wireType);
                        PushValue(L, field, ref reader, depth);
                        lua_rawseti(L, list, ++openCount);
                    }
                }
                else
                {
                    CheckWireType(field, wireType);
                    var top = lua_gettop(L);
                    if (field.Type == PbFieldType.Message && IsSeen(seen, field.Index) && MergeInto(L, field, ref reader, table, depth))
                    {
                        lua_settop(L, top);
                        continue;
                    }
                    PushKey(L, field);
                    PushValue(L, field, ref reader, depth);
                    lua_rawset(L, table);
                    MarkSeen(seen, field.Index);
                }
            }
            current = null;
            lua_settop(L, table);
            if (fillDefaults) FillDefaults(L, type, table, seen);
        }
        catch (PbException e)
        {
            e.At(current?.Name, type.FullName);
            throw;
        }
    }

    /// <summary>A repeated message field seen again merges into the table already decoded, as the wire format says.</summary>
    static bool MergeInto(nint L, PbField field, ref WireReader reader, int table, int depth)
    {
        PushKey(L, field);
        if (lua_rawget(L, table) != TypeTable) return false;
        DecodeInto(L, RequireMessage(field), reader.ReadLengthDelimited(), lua_gettop(L), depth + 1, fillDefaults: false);
        return true;
    }

    /// <summary>Leaves the field's list at <c>table + 1</c>, made when missing, and gives how many elements it holds.</summary>
    static long OpenList(nint L, int table, PbField field, Span<ulong> seen)
    {
        lua_settop(L, table);
        MarkSeen(seen, field.Index);
        // A list seen before, in this buffer or in the one being merged into, grows on.
        PushKey(L, field);
        if (lua_rawget(L, table) == TypeTable) return field.IsMap ? 0 : (long)lua_rawlen(L, -1);
        lua_settop(L, table);
        lua_createtable(L, 0, 0);
        PushKey(L, field);
        lua_pushvalue(L, table + 1);
        lua_rawset(L, table);
        return 0;
    }

    static void ReadMapEntry(nint L, PbMessageType entryType, ReadOnlySpan<byte> entry, int map, int depth)
    {
        PushEntryPart(L, entryType.MapKey, entry, depth);
        PushEntryPart(L, entryType.MapValue, entry, depth);
        lua_rawset(L, map);
    }

    /// <summary>Pushes the last occurrence of the entry's key or value, or its default when the entry leaves it out.</summary>
    static void PushEntryPart(nint L, PbField part, ReadOnlySpan<byte> entry, int depth)
    {
        var top = lua_gettop(L);
        var found = false;
        var reader = new WireReader(entry);
        while (!reader.End)
        {
            var (number, wireType) = reader.ReadTag();
            if (number != part.Number)
            {
                reader.Skip(wireType, number);
                continue;
            }
            CheckWireType(part, wireType);
            lua_settop(L, top);
            PushValue(L, part, ref reader, depth);
            found = true;
        }
        if (found) return;
        if (part.Type == PbFieldType.Message) DecodeNew(L, RequireMessage(part), default, depth + 1);
        else PushDefault(L, part);
    }

    static void FillDefaults(nint L, PbMessageType type, int table, ReadOnlySpan<ulong> seen)
    {
        var fields = type.Fields;
        for (var i = 0; i < fields.Length; i++)
        {
            if (IsSeen(seen, i) || !fields[i].IsRepeated) continue;
            PushKey(L, fields[i]);
            lua_createtable(L, 0, 0);
            lua_rawset(L, table);
        }
    }

    /// <summary>Pushes the type's defaults metatable, building it on first use; false when the type has no defaults.</summary>
    static bool PushDefaultsMetatable(nint L, PbMessageType type)
    {
        if (type.DefaultsMetatable == PbMessageType.NoDefaults) return false;
        if (type.DefaultsMetatable == 0)
        {
            var defaults = 0;
            foreach (var field in type.Fields)
                if (field.FillsDefault) defaults++;
            if (defaults == 0)
            {
                type.DefaultsMetatable = PbMessageType.NoDefaults;
                return false;
            }
            lua_createtable(L, 0, 1);
            lua_createtable(L, 0, defaults);
            foreach (var field in type.Fields)
            {
                if (!field.FillsDefault) continue;
                PushKey(L, field);
                PushDefault(L, field);
                lua_rawset(L, -3);
            }
            fixed (byte* index = "__index\0"u8) lua_setfield(L, -2, index);
            type.DefaultsMetatable = luaL_ref(L, RegistryIndex);
        }
        lua_rawgeti(L, RegistryIndex, type.DefaultsMetatable);
        return true;
    }

    static void PushValue(nint L, PbField field, ref WireReader reader, int depth)
    {
        switch (field.Type)
        {
            case PbFieldType.Message: DecodeNew(L, RequireMessage(field), reader.ReadLengthDelimited(), depth + 1); break;
            case PbFieldType.Group: throw new PbException("groups are not supported");
            default: PushScalar(L, field, ref reader); break;
        }
    }

    static void PushScalar(nint L, PbField field, ref WireReader reader)
    {
        switch (field.Type)
        {
            case PbFieldType.Int32: lua_pushinteger(L, (int)reader.ReadVarint()); break;
            case PbFieldType.Int64: lua_pushinteger(L, (long)reader.ReadVarint()); break;
            case PbFieldType.UInt32: lua_pushinteger(L, (uint)reader.ReadVarint()); break;
            // Lua integers are 64-bit signed: an unsigned value above the signed range keeps its bits.
            case PbFieldType.UInt64: lua_pushinteger(L, (long)reader.ReadVarint()); break;
            case PbFieldType.SInt32:
            {
                var v = (uint)reader.ReadVarint();
                lua_pushinteger(L, (int)(v >> 1) ^ -(int)(v & 1));
                break;
            }
            case PbFieldType.SInt64:
            {
                var v = reader.ReadVarint();
                lua_pushinteger(L, (long)(v >> 1) ^ -(long)(v & 1));
                break;
            }
            case PbFieldType.Bool: lua_pushboolean(L, reader.ReadVarint() != 0 ? 1 : 0); break;
            case PbFieldType.Enum:
            {
                var number = (int)reader.ReadVarint();
                var name = field.EnumType?.NameOf(number);
                if (name is null) lua_pushinteger(L, number);
                else PushBytes(L, name);
                break;
            }
            case PbFieldType.Fixed32: lua_pushinteger(L, reader.ReadFixed32()); break;
            case PbFieldType.SFixed32: lua_pushinteger(L, (int)reader.ReadFixed32()); break;
            case PbFieldType.Fixed64 or PbFieldType.SFixed64: lua_pushinteger(L, (long)reader.ReadFixed64()); break;
            case PbFieldType.Float: lua_pushnumber(L, BitConverter.Int32BitsToSingle((int)reader.ReadFixed32())); break;
            case PbFieldType.Double: lua_pushnumber(L, BitConverter.Int64BitsToDouble((long)reader.ReadFixed64())); break;
            case PbFieldType.String or PbFieldType.Bytes: PushBytes(L, reader.ReadLengthDelimited()); break;
            default: throw new PbException($"cannot decode {PbFieldTypes.NameOf(field.Type)} as a scalar");
        }
    }

    static void PushDefault(nint L, PbField field)
    {
        switch (field.DefaultKind)
        {
            case PbDefaultKind.Integer: lua_pushinteger(L, field.DefaultInteger); break;
            case PbDefaultKind.Number: lua_pushnumber(L, field.DefaultNumber); break;
            case PbDefaultKind.Boolean: lua_pushboolean(L, (int)field.DefaultInteger); break;
            case PbDefaultKind.Bytes: PushBytes(L, field.DefaultBytes); break;
            default: lua_pushnil(L); break;
        }
    }

    static void CheckWireType(PbField field, WireType wireType)
    {
        if (wireType != field.WireType)
            throw new PbException($"wire type {(int)wireType} does not match {PbFieldTypes.NameOf(field.Type)}");
    }

    static PbMessageType RequireMessage(PbField field) =>
        field.MessageType ?? throw new PbException($"type '{field.TypeName}' is not loaded");

    static void PushKey(nint L, PbField field)
    {
        fixed (byte* name = field.NameUtf8) lua_pushlstring(L, name, (nuint)field.NameUtf8.Length);
    }

    static bool IsSeen(ReadOnlySpan<ulong> seen, int index) => (seen[index >> 6] & (1UL << (index & 63))) != 0;

    static void MarkSeen(Span<ulong> seen, int index) => seen[index >> 6] |= 1UL << (index & 63);
}
