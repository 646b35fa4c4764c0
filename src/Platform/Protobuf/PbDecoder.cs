using static Platform.Lua.LuaApi;

namespace Platform.Protobuf;

/// <summary>
/// Decodes wire-format bytes of a message type into a Lua table. It reads straight from the given span and
/// allocates nothing managed: only the Lua tables and strings it hands to the script. Field and enum names come
/// from the schema's string pool by index, and tables and lists are made with room for what the bytes hold.
/// </summary>
/// <remarks>
/// Unless an option says otherwise, a table holds only the fields that were on the wire. Through a metatable shared
/// by the type, an absent scalar reads as its default and an absent repeated or map field as a new empty table,
/// stored on first read; so encoding the table again gives back the same bytes, fields with presence (messages,
/// oneof members, proto3 optional) read as nil, and a decode pays for no table it was not given.
/// </remarks>
internal static unsafe class PbDecoder
{
    const int MaxDepth = 100;

    // A nesting level holds at most its table, an open list and its key, a key and a value, and a few
    // temporaries at the innermost level; the stack is grown once per so many levels rather than per message.
    const int LevelsPerStep = 8, StackPerStep = LevelsPerStep * 4 + 16;

    /// <summary>Pushes the decoded table; on a fault the stack is left for the caller to reset.</summary>
    public static void Decode(nint L, PbState state, PbMessageType type, ReadOnlySpan<byte> data)
    {
        var d = Begin(L, state);
        DecodeNew(in d, type, data, 0);
        // The pool sits under the result: move the result down over it.
        lua_copy(L, -1, d.Pool);
        lua_settop(L, d.Pool);
    }

    /// <summary>Decodes into the table at <paramref name="table"/>, keeping what it holds, and leaves it on top.</summary>
    public static void DecodeInto(nint L, PbState state, PbMessageType type, ReadOnlySpan<byte> data, int table)
    {
        var d = Begin(L, state);
        // The fields are decoded into a copy of the table on top: lists open just above the table they belong to.
        lua_pushvalue(L, table);
        table = lua_gettop(L);
        if (lua_getmetatable(L, table) == 0 && PushDefaultsMetatable(in d, type)) lua_setmetatable(L, table);
        lua_settop(L, table);
        DecodeFields(in d, type, data, table, 0, fresh: false);
        Finish(in d, type, table);
        lua_settop(L, table);
        if (d.Options.DecodeHooks && type.DecodeHook != 0) CallHook(L, type.FullName, type.DecodeHook, "decode");
        lua_copy(L, -1, d.Pool);
        lua_settop(L, d.Pool);
    }

    static Decoding Begin(nint L, PbState state)
    {
        if (lua_checkstack(L, StackPerStep) == 0) throw new PbException("Lua stack exhausted");
        PushStringPool(L, state.Schema);
        return new Decoding(L, state, lua_gettop(L));
    }

    readonly ref struct Decoding(nint l, PbState state, int pool)
    {
        public readonly nint L = l;
        public readonly PbOptions Options = state.Options;
        public readonly int Pool = pool;
    }

    static void DecodeNew(in Decoding d, PbMessageType type, ReadOnlySpan<byte> data, int depth)
    {
        var L = d.L;
        if (depth > MaxDepth) throw new PbException("messages nested too deeply").At(null, type.FullName);
        if (depth % LevelsPerStep == LevelsPerStep - 1 && lua_checkstack(L, StackPerStep) == 0)
            throw new PbException("Lua stack exhausted").At(null, type.FullName);
        Span<int> listSizes = type.ListCount is > 0 and <= 32 ? stackalloc int[type.ListCount] : default;
        // A type without lists is sized by the most fields its messages have held so far: a pass over the bytes
        // would cost as much as reading them. Lists need their lengths, which only the bytes tell.
        var hinted = type.ListCount == 0 && type.Fields.Length <= 64;
        var records = hinted ? type.RecordHint : Plan(type, data, listSizes);
        // The table is made where its fields are read: one frame for native calls per message, not two.
        var table = lua_gettop(L) + 1;
        var seen = DecodeFields(in d, type, data, table, depth, fresh: true, listSizes, records, create: true);
        if (hinted)
        {
            var held = System.Numerics.BitOperations.PopCount(seen) + type.Oneofs.Length;
            if (held > type.RecordHint) type.RecordHint = held;
        }
        if (d.Options.Defaults == PbDefaultsMode.Copy || d.Options.DecodeDefaultArray) Finish(in d, type, table);
        if (d.Options.DecodeHooks && type.DecodeHook != 0) CallHook(L, type.FullName, type.DecodeHook, "decode");
    }

    /// <summary>
    /// How many keys the table will hold (the tags on the wire, at most one per field and oneof of the type) and how
    /// many elements each of its lists. A quick pass over the bytes sizes every table once, where growing it key by
    /// key would rehash it; a table sized for every field would be mostly empty in the common sparse message.
    /// </summary>
    static int Plan(PbMessageType type, ReadOnlySpan<byte> data, Span<int> listSizes)
    {
        var limit = type.Fields.Length + type.Oneofs.Length;
        var count = type.Oneofs.Length;
        var reader = new WireReader(data);
        try
        {
            while (!reader.End)
            {
                var (number, wireType) = reader.ReadTag();
                var field = type.Find(number);
                if (field is { ListIndex: >= 0 } && field.ListIndex < listSizes.Length)
                {
                    if (listSizes[field.ListIndex]++ == 0) count++;
                    if (wireType == WireType.LengthDelimited && PbFieldTypes.IsPackable(field.Type))
                        listSizes[field.ListIndex] += PackedCount(field, reader.ReadLengthDelimited()) - 1;
                    else reader.Skip(wireType, number);
                    continue;
                }
                reader.Skip(wireType, number);
                count++;
            }
        }
        catch (PbException)
        {
            // A broken buffer fails in the decode proper, which can say where.
        }
        return Math.Min(count, limit);
    }

    static int PackedCount(PbField field, ReadOnlySpan<byte> run) => field.WireType switch
    {
        WireType.Fixed32 => run.Length / 4,
        WireType.Fixed64 => run.Length / 8,
        _ => CountVarintEnds(run),
    };

    /// <summary>Each varint ends with the one byte of it whose top bit is clear.</summary>
    static int CountVarintEnds(ReadOnlySpan<byte> run)
    {
        var ends = 0;
        foreach (var b in run)
            if (b < 0x80) ends++;
        return ends;
    }

    /// <summary>
    /// Decodes the fields of <paramref name="data"/> into the table at <paramref name="table"/>, the top of the
    /// stack. A list being filled sits above the table with its key, and is stored when another list opens or the
    /// fields end. In a <paramref name="fresh"/> table (made by this decode) a field not yet seen has nothing to
    /// merge with or clear, so it costs no lookups; a table given by the script is looked into for every field.
    /// </summary>
    /// <returns>The fields seen, by position (every bit set in a table given by the script).</returns>
    static ulong DecodeFields(in Decoding d, PbMessageType type, ReadOnlySpan<byte> data, int table, int depth,
        bool fresh, ReadOnlySpan<int> listSizes = default, int records = 0, bool create = false)
    {
        // The loop runs outside the handler, so its locals stay in registers; the handler names the field, kept as
        // a number because storing a reference through a ref would cost a write barrier per field.
        var current = 0;
        try
        {
            return DecodeFieldsOf(in d, type, data, table, depth, fresh, listSizes, records, create, ref current);
        }
        catch (PbException e)
        {
            e.At(current == 0 ? null : type.Find(current)?.Name, type.FullName);
            throw;
        }
    }

    /// <summary>
    /// The loop of <see cref="DecodeFields"/>; with <paramref name="create"/> it first pushes the new table of the
    /// type, with room for <paramref name="records"/> keys, at <paramref name="table"/> (the top of the stack + 1).
    /// </summary>
    static ulong DecodeFieldsOf(in Decoding d, PbMessageType type, ReadOnlySpan<byte> data, int table, int depth,
        bool fresh, ReadOnlySpan<int> listSizes, int records, bool create, ref int current)
    {
        var L = d.L;
        if (create)
        {
            lua_createtable(L, 0, records);
            if (PushDefaultsMetatable(in d, type)) lua_setmetatable(L, table);
        }
        PbField? open = null;
        long openCount = 0;
        // The fields seen so far, by position; beyond 64 fields every one counts as seen.
        ulong seen = fresh ? 0 : ulong.MaxValue;
        var list = table + 2;
        var reader = new WireReader(data);
        while (!reader.End)
        {
            var (number, wireType) = reader.ReadTag();
            var field = type.Find(number);
            if (field is null)
            {
                current = 0;
                reader.Skip(wireType, number);
                continue;
            }
            current = number;
            var bit = field.Position < 64 ? 1UL << field.Position : 0;
            var seenBefore = bit == 0 || (seen & bit) != 0;
            seen |= bit;
            // The common singular fields take the short way: no list, oneof or merge to think of.
            switch (field.Kind)
            {
                case PbDecodeKind.Text when wireType == WireType.LengthDelimited:
                {
                    PushKey(in d, field.KeySlot, field.NameUtf8);
                    var text = reader.ReadLengthDelimited();
                    fixed (byte* p = text) lua_pushlstring(L, p, (nuint)text.Length);
                    lua_rawset(L, table);
                    continue;
                }
                case PbDecodeKind.Int32 when wireType == WireType.Varint:
                    PushKey(in d, field.KeySlot, field.NameUtf8);
                    lua_pushinteger(L, (int)reader.ReadVarint());
                    lua_rawset(L, table);
                    continue;
                case PbDecodeKind.Enum when wireType == WireType.Varint:
                    PushKey(in d, field.KeySlot, field.NameUtf8);
                    PushEnum(in d, field, (int)reader.ReadVarint());
                    lua_rawset(L, table);
                    continue;
                case PbDecodeKind.Int64 when wireType == WireType.Varint:
                    PushKey(in d, field.KeySlot, field.NameUtf8);
                    PushInt64(in d, (long)reader.ReadVarint(), false);
                    lua_rawset(L, table);
                    continue;
                case PbDecodeKind.Bool when wireType == WireType.Varint:
                    PushKey(in d, field.KeySlot, field.NameUtf8);
                    lua_pushboolean(L, reader.ReadVarint() != 0 ? 1 : 0);
                    lua_rawset(L, table);
                    continue;
                case PbDecodeKind.Float when wireType == WireType.Fixed32:
                    PushKey(in d, field.KeySlot, field.NameUtf8);
                    lua_pushnumber(L, BitConverter.Int32BitsToSingle((int)reader.ReadFixed32()));
                    lua_rawset(L, table);
                    continue;
                case PbDecodeKind.Double when wireType == WireType.Fixed64:
                    PushKey(in d, field.KeySlot, field.NameUtf8);
                    lua_pushnumber(L, BitConverter.Int64BitsToDouble((long)reader.ReadFixed64()));
                    lua_rawset(L, table);
                    continue;
            }
            if (field.IsRepeated)
            {
                if (!ReferenceEquals(open, field))
                {
                    if (open is not null) lua_rawset(L, table);
                    openCount = OpenList(in d, table, field, seenBefore,
                        field.ListIndex < listSizes.Length ? listSizes[field.ListIndex] : 0);
                    open = field;
                }
                if (field.IsMap)
                {
                    CheckWireType(field, wireType);
                    ReadMapEntry(in d, field.MessageType!, reader.ReadLengthDelimited(), list, depth);
                }
                else if (wireType == WireType.LengthDelimited && PbFieldTypes.IsPackable(field.Type))
                    openCount = ReadPacked(in d, field, reader.ReadLengthDelimited(), list, openCount);
                else
                {
                    CheckWireType(field, wireType);
                    if (field.Type is PbFieldType.String or PbFieldType.Bytes)
                    {
                        // Pushed here, where the call frame native calls need is set up once per message,
                        // rather than in a helper that would set it up for every string.
                        var text = reader.ReadLengthDelimited();
                        fixed (byte* p = text) lua_pushlstring(L, p, (nuint)text.Length);
                    }
                    else PushValue(in d, field, ref reader, depth);
                    lua_rawseti(L, list, ++openCount);
                }
            }
            else
            {
                CheckWireType(field, wireType);
                if (!(seenBefore && field.Type == PbFieldType.Message && MergeInto(in d, field, ref reader, table, depth)))
                {
                    PushKey(in d, field.KeySlot, field.NameUtf8);
                    if (field.Type is PbFieldType.String or PbFieldType.Bytes)
                    {
                        // Pushed here, where the call frame native calls need is set up once per message,
                        // rather than in a helper that would set it up for every string.
                        var text = reader.ReadLengthDelimited();
                        fixed (byte* p = text) lua_pushlstring(L, p, (nuint)text.Length);
                    }
                    else PushValue(in d, field, ref reader, depth);
                    lua_rawset(L, table);
                }
                if (field.Oneof is { } oneof) SelectMember(in d, oneof, field, table, seen);
            }
        }
        current = 0;
        if (open is not null) lua_rawset(L, table);
        lua_settop(L, table);
        return seen;
    }

    /// <summary>Appends a packed run of scalars to the list at <paramref name="list"/>; gives its new length.</summary>
    static long ReadPacked(in Decoding d, PbField field, ReadOnlySpan<byte> data, int list, long count)
    {
        var run = new WireReader(data);
        while (!run.End)
        {
            PushScalar(in d, field, ref run);
            lua_rawseti(d.L, list, ++count);
        }
        return count;
    }

    /// <summary>What the options ask of a decoded table beyond its wire fields: defaults copied in, empty lists.</summary>
    static void Finish(in Decoding d, PbMessageType type, int table)
    {
        var L = d.L;
        var mode = d.Options.Defaults;
        if (mode == PbDefaultsMode.Copy)
        {
            PushDefaultsTable(in d, type);
            var defaults = lua_gettop(L);
            lua_pushnil(L);
            while (lua_next(L, defaults) != 0)
            {
                lua_pushvalue(L, -2);
                if (lua_rawget(L, table) == TypeNil)
                {
                    Pop(L, 1);
                    lua_pushvalue(L, -2);
                    lua_pushvalue(L, -2);
                    lua_rawset(L, table);
                }
                else Pop(L, 1);
                Pop(L, 1);
            }
            lua_settop(L, table);
        }
        if (d.Options.DecodeDefaultArray && type.ListCount > 0 && mode is PbDefaultsMode.None or PbDefaultsMode.Copy)
        {
            foreach (var field in type.Fields)
            {
                if (!field.IsRepeated) continue;
                PushKey(in d, field.KeySlot, field.NameUtf8);
                if (lua_rawget(L, table) == TypeNil)
                {
                    Pop(L, 1);
                    PushKey(in d, field.KeySlot, field.NameUtf8);
                    lua_createtable(L, 0, 0);
                    lua_rawset(L, table);
                }
                else Pop(L, 1);
            }
        }
    }

    /// <summary>Calls a type's hook with the value on top; a result other than nil takes the value's place.</summary>
    public static void CallHook(nint L, string typeName, int hook, string kind)
    {
        var value = lua_gettop(L);
        lua_rawgeti(L, RegistryIndex, hook);
        lua_pushvalue(L, value);
        if (lua_pcallk(L, 1, 1, 0, 0, 0) != 0)
        {
            var problem = lua_type(L, -1) == TypeString ? System.Text.Encoding.UTF8.GetString(ToBytes(L, -1)) : "error object is not a string";
            throw new PbException($"{kind} hook failed: {problem}").At(null, typeName);
        }
        if (lua_type(L, -1) != TypeNil) lua_copy(L, -1, value);
        lua_settop(L, value);
    }

    /// <summary>
    /// The last member of a oneof on the wire wins: the others seen are cleared (in a table given by the script,
    /// all of them) and the oneof's key names it.
    /// </summary>
    static void SelectMember(in Decoding d, PbOneof oneof, PbField selected, int table, ulong seen)
    {
        var L = d.L;
        foreach (var member in oneof.Members)
        {
            if (ReferenceEquals(member, selected)) continue;
            if (member.Position < 64 && (seen & (1UL << member.Position)) == 0) continue;
            PushKey(in d, member.KeySlot, member.NameUtf8);
            lua_pushnil(L);
            lua_rawset(L, table);
        }
        PushKey(in d, oneof.KeySlot, oneof.NameUtf8);
        PushKey(in d, selected.KeySlot, selected.NameUtf8);
        lua_rawset(L, table);
    }

    /// <summary>
    /// A singular message field seen again merges into the table already decoded, as the wire format says; false
    /// when the table holds none, with the stack as it was.
    /// </summary>
    static bool MergeInto(in Decoding d, PbField field, ref WireReader reader, int table, int depth)
    {
        var L = d.L;
        var top = lua_gettop(L);
        PushKey(in d, field.KeySlot, field.NameUtf8);
        var merged = lua_rawget(L, table) == TypeTable;
        if (merged) DecodeFields(in d, RequireMessage(field), reader.ReadLengthDelimited(), lua_gettop(L), depth + 1, fresh: false);
        lua_settop(L, top);
        return merged;
    }

    /// <summary>
    /// Leaves the field's key and list above the table (the list at <c>table + 2</c>), to be stored when the list
    /// is done, and gives how many elements it holds. A list seen before, in this buffer or in the table being
    /// decoded into, grows on.
    /// </summary>
    static long OpenList(in Decoding d, int table, PbField field, bool seenBefore, int size)
    {
        var L = d.L;
        PushKey(in d, field.KeySlot, field.NameUtf8);
        if (seenBefore)
        {
            PushKey(in d, field.KeySlot, field.NameUtf8);
            if (lua_rawget(L, table) == TypeTable) return field.IsMap ? 0 : (long)lua_rawlen(L, -1);
            Pop(L, 1);
        }
        if (field.IsMap) lua_createtable(L, 0, size);
        else lua_createtable(L, size, 0);
        return 0;
    }

    static void ReadMapEntry(in Decoding d, PbMessageType entryType, ReadOnlySpan<byte> entry, int map, int depth)
    {
        PushEntryPart(in d, entryType.MapKey, entry, depth);
        PushEntryPart(in d, entryType.MapValue, entry, depth);
        lua_rawset(d.L, map);
    }

    /// <summary>Pushes the last occurrence of the entry's key or value, or its default when the entry leaves it out.</summary>
    static void PushEntryPart(in Decoding d, PbField part, ReadOnlySpan<byte> entry, int depth)
    {
        var L = d.L;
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
            PushValue(in d, part, ref reader, depth);
            found = true;
        }
        if (found) return;
        if (part.Type == PbFieldType.Message) DecodeNew(in d, RequireMessage(part), default, depth + 1);
        else PushDefault(in d, part);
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

    /// <summary>
    /// Pushes the type's defaults table (what <c>pb.defaults</c> gives): every field with a default, by name,
    /// built on first use.
    /// </summary>
    public static void PushDefaultsTable(nint L, PbState state, PbMessageType type)
    {
        var d = Begin(L, state);
        PushDefaultsTable(in d, type);
        lua_copy(L, -1, d.Pool);
        lua_settop(L, d.Pool);
    }

    static void PushDefaultsTable(in Decoding d, PbMessageType type)
    {
        var L = d.L;
        if (type.DefaultsTable == 0)
        {
            lua_createtable(L, 0, type.DefaultCount);
            foreach (var field in type.Fields)
            {
                if (!field.FillsDefault) continue;
                PushKey(in d, field.KeySlot, field.NameUtf8);
                PushDefault(in d, field);
                lua_rawset(L, -3);
            }
            type.DefaultsTable = luaL_ref(L, RegistryIndex);
        }
        lua_rawgeti(L, RegistryIndex, type.DefaultsTable);
    }

    /// <summary>Pushes the type's defaults metatable when the options want one, building it on first use.</summary>
    static bool PushDefaultsMetatable(in Decoding d, PbMessageType type)
    {
        if (d.Options.Defaults is not (PbDefaultsMode.Auto or PbDefaultsMode.Metatable)) return false;
        if (type.DefaultsMetatable == PbMessageType.NoDefaults) return false;
        if (type.DefaultsMetatable == 0 && !BuildDefaultsMetatable(in d, type)) return false;
        lua_rawgeti(d.L, RegistryIndex, type.DefaultsMetatable);
        return true;
    }

    /// <summary>Makes the type's defaults metatable; false when the type needs none.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static bool BuildDefaultsMetatable(in Decoding d, PbMessageType type)
    {
        var L = d.L;
        if (type.DefaultCount + type.ListCount == 0 && !type.DefaultsSetByScript)
        {
            type.DefaultsMetatable = PbMessageType.NoDefaults;
            return false;
        }
        lua_createtable(L, 0, 1);
        var meta = lua_gettop(L);
        if (type.ListCount > 0) LoadListIndex(L, type);
        PushDefaultsTable(in d, type);
        if (type.ListCount > 0)
        {
            lua_createtable(L, 0, type.ListCount);
            foreach (var field in type.Fields)
            {
                if (!field.IsRepeated) continue;
                PushKey(in d, field.KeySlot, field.NameUtf8);
                lua_pushboolean(L, 1);
                lua_rawset(L, -3);
            }
            if (lua_pcallk(L, 2, 1, 0, 0, 0) != 0) throw new PbException("cannot build the defaults of the type");
        }
        fixed (byte* index = "__index\0"u8) lua_setfield(L, meta, index);
        type.DefaultsMetatable = luaL_ref(L, RegistryIndex);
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

    /// <summary>
    /// Pushes the schema's string pool, building it after a change: one array of every field, oneof and enum value
    /// name, each at the slot it was given when first pooled.
    /// </summary>
    static void PushStringPool(nint L, PbSchema schema)
    {
        if (schema.StalePool != 0)
        {
            luaL_unref(L, RegistryIndex, schema.StalePool);
            schema.StalePool = 0;
        }
        if (schema.StringPool == 0)
        {
            lua_createtable(L, schema.LastSlot, 0);
            var pool = lua_gettop(L);
            foreach (var type in schema.Messages)
            {
                foreach (var field in type.Fields)
                {
                    if (field.KeySlot == 0) field.KeySlot = ++schema.LastSlot;
                    PushBytes(L, field.NameUtf8);
                    lua_rawseti(L, pool, field.KeySlot);
                }
                foreach (var oneof in type.Oneofs)
                {
                    if (oneof.KeySlot == 0) oneof.KeySlot = ++schema.LastSlot;
                    PushBytes(L, oneof.NameUtf8);
                    lua_rawseti(L, pool, oneof.KeySlot);
                }
            }
            foreach (var enumType in schema.Enums)
            foreach (var (number, name) in enumType.Names)
            {
                var slot = enumType.NameSlot(number);
                if (slot == 0) enumType.SetNameSlot(number, slot = ++schema.LastSlot);
                PushBytes(L, name);
                lua_rawseti(L, pool, slot);
            }
            schema.StringPool = luaL_ref(L, RegistryIndex);
        }
        lua_rawgeti(L, RegistryIndex, schema.StringPool);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    static void PushValue(in Decoding d, PbField field, ref WireReader reader, int depth)
    {
        if (field.Type == PbFieldType.Message) DecodeNew(in d, RequireMessage(field), reader.ReadLengthDelimited(), depth + 1);
        else PushScalar(in d, field, ref reader);
    }

    static void PushScalar(in Decoding d, PbField field, ref WireReader reader)
    {
        var L = d.L;
        switch (field.Type)
        {
            case PbFieldType.Int32: lua_pushinteger(L, (int)reader.ReadVarint()); break;
            case PbFieldType.Int64: PushInt64(in d, (long)reader.ReadVarint(), false); break;
            case PbFieldType.UInt32: lua_pushinteger(L, (uint)reader.ReadVarint()); break;
            // Lua integers are 64-bit signed: an unsigned value above the signed range keeps its bits.
            case PbFieldType.UInt64: PushInt64(in d, (long)reader.ReadVarint(), true); break;
            case PbFieldType.SInt32:
            {
                var v = (uint)reader.ReadVarint();
                lua_pushinteger(L, (int)(v >> 1) ^ -(int)(v & 1));
                break;
            }
            case PbFieldType.SInt64:
            {
                var v = reader.ReadVarint();
                PushInt64(in d, (long)(v >> 1) ^ -(long)(v & 1), false);
                break;
            }
            case PbFieldType.Bool: lua_pushboolean(L, reader.ReadVarint() != 0 ? 1 : 0); break;
            case PbFieldType.Enum: PushEnum(in d, field, (int)reader.ReadVarint()); break;
            case PbFieldType.Fixed32: lua_pushinteger(L, reader.ReadFixed32()); break;
            case PbFieldType.SFixed32: lua_pushinteger(L, (int)reader.ReadFixed32()); break;
            case PbFieldType.Fixed64: PushInt64(in d, (long)reader.ReadFixed64(), true); break;
            case PbFieldType.SFixed64: PushInt64(in d, (long)reader.ReadFixed64(), false); break;
            case PbFieldType.Float: lua_pushnumber(L, BitConverter.Int32BitsToSingle((int)reader.ReadFixed32())); break;
            case PbFieldType.Double: lua_pushnumber(L, BitConverter.Int64BitsToDouble((long)reader.ReadFixed64())); break;
            case PbFieldType.String or PbFieldType.Bytes: PushString(L, reader.ReadLengthDelimited()); break;
            case PbFieldType.Group: throw new PbException("groups are not supported");
            default: throw new PbException($"cannot decode {PbFieldTypes.NameOf(field.Type)} as a scalar");
        }
    }

    /// <summary>
    /// A string pushed from its own frame: the scalar readers stay free of calls that need the managed-to-native
    /// transition, which would cost every scalar its setup.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static void PushString(nint L, ReadOnlySpan<byte> bytes) => PushBytes(L, bytes);

    static void PushEnum(in Decoding d, PbField field, int number)
    {
        var L = d.L;
        if (d.Options.EnumAsValue || field.EnumType is not { } enumType)
        {
            lua_pushinteger(L, number);
            return;
        }
        var slot = enumType.NameSlot(number);
        if (slot != 0)
        {
            if (lua_rawgeti(L, d.Pool, slot) != TypeNil) return;
            Pop(L, 1);
        }
        // A number the enum does not name decodes as the number.
        if (enumType.NameOf(number) is { } name) PushString(L, name);
        else lua_pushinteger(L, number);
    }

    /// <summary>
    /// A 64-bit value as an integer, or, when an option asks for it and the value needs more than 32 bits, as a
    /// "#"-prefixed decimal or hexadecimal string that keeps every bit whatever the script does with numbers.
    /// </summary>
    static void PushInt64(in Decoding d, long value, bool unsigned)
    {
        var mode = d.Options.Int64;
        var fits = unsigned ? (ulong)value <= uint.MaxValue : value is >= int.MinValue and <= int.MaxValue;
        if (mode == PbInt64Mode.Number || fits)
        {
            lua_pushinteger(d.L, value);
            return;
        }
        PushInt64Text(d.L, mode, value, unsigned);
    }

    /// <summary>The "#" text of a 64-bit value, out of line so the integer readers keep a small frame.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static void PushInt64Text(nint L, PbInt64Mode mode, long value, bool unsigned)
    {
        Span<byte> text = stackalloc byte[24];
        text[0] = (byte)'#';
        int written;
        if (mode == PbInt64Mode.HexString)
        {
            text[1] = (byte)'0';
            text[2] = (byte)'x';
            ((ulong)value).TryFormat(text[3..], out written, "x");
            written += 3;
        }
        else
        {
            if (unsigned) ((ulong)value).TryFormat(text[1..], out written);
            else value.TryFormat(text[1..], out written);
            written += 1;
        }
        PushString(L, text[..written]);
    }

    static void PushDefault(in Decoding d, PbField field)
    {
        var L = d.L;
        if (field.Type == PbFieldType.Enum)
        {
            PushEnum(in d, field, field.DefaultEnumNumber);
            return;
        }
        switch (field.DefaultKind)
        {
            case PbDefaultKind.Integer: lua_pushinteger(L, field.DefaultInteger); break;
            case PbDefaultKind.Number: lua_pushnumber(L, field.DefaultNumber); break;
            case PbDefaultKind.Boolean: lua_pushboolean(L, (int)field.DefaultInteger); break;
            case PbDefaultKind.Bytes: PushBytes(L, field.DefaultBytes); break;
            default: lua_pushnil(L); break;
        }
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    static void CheckWireType(PbField field, WireType wireType)
    {
        if (wireType != field.WireType) WrongWireType(field, wireType);
    }

    static void WrongWireType(PbField field, WireType wireType) =>
        throw new PbException($"wire type {(int)wireType} does not match {PbFieldTypes.NameOf(field.Type)}");

    static PbMessageType RequireMessage(PbField field) =>
        field.MessageType ?? throw new PbException($"type '{field.TypeName}' is not loaded");

    /// <summary>
    /// Pushes a pooled name. A name the pool on the stack lacks (a hook loaded types while this decode ran) is pushed
    /// from its bytes, so a key is never nil.
    /// </summary>
    static void PushKey(in Decoding d, int slot, byte[] name)
    {
        if (lua_rawgeti(d.L, d.Pool, slot) != TypeNil) return;
        Pop(d.L, 1);
        PushString(d.L, name);
    }
}
