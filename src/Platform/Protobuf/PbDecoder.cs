using static Platform.Protobuf.LuaApi;

namespace Platform.Protobuf;

/// <summary>
/// Decodes wire-format bytes of a message type into a Lua table pushed on the stack. It reads straight from the given
/// span and allocates nothing managed: only the Lua tables and strings it hands to the script.
/// </summary>
/// <remarks>
/// A table holds only the fields that were on the wire. Through a metatable shared by the type, an absent scalar reads
/// as its default and an absent repeated or map field as a new empty table, stored on first read; so encoding the
/// table again gives back the same bytes, fields with presence (messages, oneof members, proto3 optional) read as
/// nil, and a decode pays for no table it was not given.
/// </remarks>
internal static unsafe class PbDecoder
{
    const int MaxDepth = 100;

    /// <summary>Pushes the decoded table; on a fault the stack is left for the caller to reset.</summary>
    public static void Decode(nint L, PbMessageType type, ReadOnlySpan<byte> data) => DecodeNew(L, type, data, 0);

    static void DecodeNew(nint L, PbMessageType type, ReadOnlySpan<byte> data, int depth)
    {
        if (depth > MaxDepth) throw new PbException("messages nested too deeply").At(null, type.FullName);
        if (lua_checkstack(L, 8) == 0) throw new PbException("Lua stack exhausted").At(null, type.FullName);
        lua_createtable(L, 0, type.Fields.Length);
        if (PushDefaultsMetatable(L, type)) lua_setmetatable(L, -2);
        DecodeInto(L, type, data, lua_gettop(L), depth);
    }

    static void DecodeInto(nint L, PbMessageType type, ReadOnlySpan<byte> data, int table, int depth)
    {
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
                        openCount = OpenList(L, table, field);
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
                    var merged = field.Type == PbFieldType.Message && MergeInto(L, field, ref reader, table, depth);
                    lua_settop(L, top);
                    if (!merged)
                    {
                        PushKey(L, field);
                        PushValue(L, field, ref reader, depth);
                        lua_rawset(L, table);
                    }
                    if (field.Oneof is { } oneof) SelectMember(L, oneof, field, table);
                }
            }
            current = null;
            lua_settop(L, table);
        }
        catch (PbException e)
        {
            e.At(current?.Name, type.FullName);
            throw;
        }
    }

    /// <summary>The last member of a oneof on the wire wins: the others are cleared and the oneof's key names it.</summary>
    static void SelectMember(nint L, PbOneof oneof, PbField selected, int table)
    {
        foreach (var member in oneof.Members)
        {
            if (ReferenceEquals(member, selected)) continue;
            PushKey(L, member);
            lua_pushnil(L);
            lua_rawset(L, table);
        }
        fixed (byte* name = oneof.NameUtf8) lua_pushlstring(L, name, (nuint)oneof.NameUtf8.Length);
        PushKey(L, selected);
        lua_rawset(L, table);
    }

    /// <summary>A singular message field seen again merges into the table already decoded, as the wire format says.</summary>
    static bool MergeInto(nint L, PbField field, ref WireReader reader, int table, int depth)
    {
        PushKey(L, field);
        if (lua_rawget(L, table) != TypeTable) return false;
        DecodeInto(L, RequireMessage(field), reader.ReadLengthDelimited(), lua_gettop(L), depth + 1);
        return true;
    }

    /// <summary>Leaves the field's list at <c>table + 1</c>, made when missing, and gives how many elements it holds.</summary>
    static long OpenList(nint L, int table, PbField field)
    {
        lua_settop(L, table);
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

    /// <summary>
    /// The <c>__index</c> of a type with lists: defaults as they are, and a fresh list stored into the message the
    /// first time an absent list is read, so no two messages ever share one.
    /// </summary>
    static ReadOnlySpan<byte> ListIndexChunk => """
        local defaults, lists = ...
        local rawset = rawset
        return function(message, key)
          local value = defaults[key]
          if value == nil and lists[key] then
            value = {}
            rawset(message, key, value)
          end
          return value
        end
        """u8;

    /// <summary>Pushes the type's defaults metatable, building it on first use; false when no field needs one.</summary>
    static bool PushDefaultsMetatable(nint L, PbMessageType type)
    {
        if (type.DefaultsMetatable == PbMessageType.NoDefaults) return false;
        if (type.DefaultsMetatable == 0)
        {
            int defaults = 0, lists = 0;
            foreach (var field in type.Fields)
            {
                if (field.FillsDefault) defaults++;
                if (field.IsRepeated) lists++;
            }
            if (defaults + lists == 0)
            {
                type.DefaultsMetatable = PbMessageType.NoDefaults;
                return false;
            }
            lua_createtable(L, 0, 1);
            var meta = lua_gettop(L);
            if (lists > 0) LoadListIndex(L, type);
            lua_createtable(L, 0, defaults);
            foreach (var field in type.Fields)
            {
                if (!field.FillsDefault) continue;
                PushKey(L, field);
                PushDefault(L, field);
                lua_rawset(L, -3);
            }
            if (lists > 0)
            {
                lua_createtable(L, 0, lists);
                foreach (var field in type.Fields)
                {
                    if (!field.IsRepeated) continue;
                    PushKey(L, field);
                    lua_pushboolean(L, 1);
                    lua_rawset(L, -3);
                }
                if (lua_pcallk(L, 2, 1, 0, 0, 0) != 0) throw new PbException("cannot build the defaults of the type");
            }
            fixed (byte* index = "__index\0"u8) lua_setfield(L, meta, index);
            type.DefaultsMetatable = luaL_ref(L, RegistryIndex);
        }
        lua_rawgeti(L, RegistryIndex, type.DefaultsMetatable);
        return true;
    }

    static void LoadListIndex(nint L, PbMessageType type)
    {
        var chunk = ListIndexChunk;
        fixed (byte* code = chunk)
        fixed (byte* name = "=pb defaults\0"u8)
        fixed (byte* mode = "t\0"u8)
        {
            if (luaL_loadbufferx(L, code, (nuint)chunk.Length, name, mode) != 0)
                throw new PbException("cannot build the defaults of the type").At(null, type.FullName);
        }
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
}
