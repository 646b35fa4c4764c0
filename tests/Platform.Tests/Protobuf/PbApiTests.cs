namespace Platform.Tests.Protobuf;

/// <summary>The module's interface beyond encode and decode, as scripts call it, against reference-compiled schemas.</summary>
public class PbApiTests
{
    const string Game = """
        syntax = "proto3";
        package game;
        enum Kind { NONE = 0; WARRIOR = 1; MAGE = 5; }
        message Item { int32 id = 1; string label = 2; }
        message Hero {
          string name = 1;
          int32 hp = 2;
          Kind kind = 3;
          repeated Item items = 4;
          map<string, int32> stats = 5;
          int64 gold = 6;
          uint64 id = 7;
          oneof target { int32 npc = 8; string player = 9; }
        }
        """;

    const string Old = """
        syntax = "proto2";
        package old;
        message Conf { required int32 port = 1 [default = 80]; repeated int32 ids = 2 [packed = true]; optional string host = 3 [default = "h"]; }
        """;

    const string Other = """
        syntax = "proto3";
        package other;
        message Note { string text = 1; }
        """;

    static readonly Lazy<byte[]> GameSchema = new(() => Protoc.Compile(Game));
    static readonly Lazy<byte[]> OldSchema = new(() => Protoc.Compile(Old));

    static PbLua Open()
    {
        var lua = new PbLua(GameSchema.Value, OldSchema.Value);
        lua.Run("function show(...) local t = table.pack(...) for i = 1, t.n do t[i] = tostring(t[i]) end return table.concat(t, ' ', 1, t.n) end");
        return lua;
    }

    [Theory]
    [InlineData("show(pb.type('game.Hero'))", ".game.Hero Hero message")]
    [InlineData("show(pb.type('.game.Hero.StatsEntry'))", ".game.Hero.StatsEntry StatsEntry map")]
    [InlineData("show(pb.type('game.Kind'))", ".game.Kind Kind enum")]
    [InlineData("show(pb.type('game.Nope'))", "")]
    [InlineData("show(pb.field('game.Hero', 'kind'))", "kind 3 .game.Kind nil optional")]
    [InlineData("show(pb.field('game.Hero', 4))", "items 4 .game.Item nil repeated")]
    [InlineData("show(pb.field('game.Hero', 'player'))", "player 9 string nil optional target 0")]
    [InlineData("show(pb.field('game.Hero', 'nope'))", "")]
    [InlineData("show(pb.field('old.Conf', 'port'))", "port 1 int32 80 optional")]
    [InlineData("show(pb.field('old.Conf', 'ids'))", "ids 2 int32 nil packed")]
    [InlineData("show(pb.enum('game.Kind', 'MAGE'))", "5")]
    [InlineData("show(pb.enum('game.Kind', 1))", "WARRIOR")]
    [InlineData("show(pb.enum('game.Kind', 7))", "")]
    [InlineData("show(pb.enum('game.Kind', 5.0), (pb.field('game.Hero', 2.0)))", "MAGE hp")]
    [InlineData("show(pb.enum('game.Kind', 5.5))", "")]
    [InlineData("(function() local t = {} for name, _, kind in pb.types() do t[#t + 1] = name .. ':' .. kind end return table.concat(t, ' ') end)()",
        ".game.Hero:message .game.Hero.StatsEntry:map .game.Item:message .old.Conf:message .game.Kind:enum")]
    [InlineData("(function() local t = {} for name, number in pb.fields('game.Hero') do t[#t + 1] = name .. number end return table.concat(t, ' ') end)()",
        "name1 hp2 kind3 items4 stats5 gold6 id7 npc8 player9")]
    public void Introspection_DescribesTheLoadedSchema(string expression, string expected)
    {
        using var lua = Open();
        Assert.Equal(expected, lua.Eval(expression));
    }

    [Theory]
    [InlineData("enum_as_name", "m.kind", "MAGE")]
    [InlineData("enum_as_value", "m.kind .. ' ' .. pb.decode('game.Hero', '').kind", "5 0")]
    [InlineData("int64_as_number", "m.gold .. ' ' .. m.id .. ' ' .. m.items[1].id", "5000000000 -1 1")]
    [InlineData("int64_as_string", "m.gold .. ' ' .. m.id .. ' ' .. m.items[1].id", "#5000000000 #18446744073709551615 1")]
    [InlineData("int64_as_hexstring", "m.gold .. ' ' .. m.id", "#0x12a05f200 #0xffffffffffffffff")]
    [InlineData("auto_default_values", "m.hp .. ' ' .. tostring(rawget(m, 'hp')) .. ' ' .. #m.stats", "0 nil 0")]
    [InlineData("use_default_metatable", "m.hp .. ' ' .. tostring(rawget(m, 'hp'))", "0 nil")]
    [InlineData("no_default_values", "tostring(m.hp) .. ' ' .. tostring(m.stats) .. ' ' .. tostring(getmetatable(m))", "nil nil nil")]
    [InlineData("no_default_values decode_default_array", "tostring(m.hp) .. ' ' .. type(rawget(m, 'stats'))", "nil table")]
    [InlineData("use_default_values", "rawget(m, 'hp') .. ' ' .. tostring(rawget(m, 'npc')) .. ' ' .. tostring(rawget(m, 'stats'))", "0 nil nil")]
    [InlineData("encode_default_values", "#pb.encode('game.Item', { id = 0, label = '' })", "4")]
    [InlineData("no_encode_default_values", "#pb.encode('game.Item', { id = 0, label = '' })", "0")]
    public void Options_ChangeHowTheSameMessageReads(string options, string expression, string expected)
    {
        using var lua = Open();
        lua.SetBytes("bytes", Protoc.Encode(Game, "game.Hero",
            "name: 'Ann' kind: MAGE gold: 5000000000 id: 18446744073709551615 items { id: 1 }"));
        foreach (var option in options.Split(' ')) lua.Run($"pb.option '{option}'");
        lua.Run("m = pb.decode('game.Hero', bytes)");
        Assert.Equal(expected, lua.Eval(expression));
    }

    [Fact]
    public void Option_UnknownName_IsAnError()
    {
        using var lua = Open();
        Assert.Contains("pb.option: unknown option 'int64_as_float'", lua.Fails("pb.option 'int64_as_float'"));
    }

    [Fact]
    public void Hooks_RunOncePerMessageOfTheirTypeWhenEnabled()
    {
        using var lua = Open();
        lua.SetBytes("bytes", Protoc.Encode(Game, "game.Hero", "items { id: 1 } items { id: 2 } items { id: 3 } hp: 4"));
        lua.Run("calls = 0; pb.hook('game.Item', function(item) calls = calls + 1; item.seen = true end)");
        lua.Run("pb.decode('game.Hero', bytes)");
        Assert.Equal("0", lua.Eval("calls"));

        lua.Run("pb.option 'enable_hooks'; m = pb.decode('game.Hero', bytes)");
        Assert.Equal("3 true 4", lua.Eval("calls .. ' ' .. tostring(m.items[2].seen) .. ' ' .. m.hp"));

        // A hook's result replaces the message; the previous hook is given back.
        lua.Run("previous = pb.hook('game.Item', function(item) return item.id * 10 end); m = pb.decode('game.Hero', bytes)");
        Assert.Equal("10,20,30 function", lua.Eval("table.concat(m.items, ',') .. ' ' .. type(previous)"));

        // Encode hooks run under their own option.
        lua.Run("pb.encode_hook('game.Item', function(v) return { id = v.id + 1 } end); pb.hook('game.Item', nil)");
        Assert.Equal("1", lua.Eval("pb.decode('game.Hero', pb.encode('game.Hero', { items = { { id = 1 } } })).items[1].id"));
        lua.Run("pb.option 'enable_enchooks'");
        lua.Run("again = pb.decode('game.Hero', pb.encode('game.Hero', { items = { { id = 1 }, { id = 2 } } }))");
        Assert.Equal("2 3", lua.Eval("again.items[1].id .. ' ' .. again.items[2].id"));

        lua.Run("pb.hook('game.Item', function() error('no items today') end)");
        Assert.Contains("pb.decode: 'game.Item': decode hook failed:", lua.Fails("pb.decode('game.Hero', bytes)"));
        lua.Run("pb.option 'disable_hooks'");
        Assert.Equal("3", lua.Eval("#pb.decode('game.Hero', bytes).items"));
    }

    [Fact]
    public void Hooks_SurviveLoadingTheSchemaAgain()
    {
        using var lua = Open();
        lua.SetBytes("schema", GameSchema.Value);
        lua.Run("pb.option 'enable_hooks'; pb.hook('game.Item', function(item) return 'hooked' end); assert(pb.load(schema))");
        Assert.Equal("hooked", lua.Eval("pb.decode('game.Item', '')"));
    }

    [Fact]
    public void Hook_ThatChangesTheSchemaMidDecode_LeavesTheRestOfTheMessageIntact()
    {
        using var lua = Open();
        // The reference writes fields in number order: gold and npc come after the item whose hook runs.
        lua.SetBytes("bytes", Protoc.Encode(Game, "game.Hero", "items { id: 1 } gold: 7 npc: 3"));
        lua.Run("pb.option 'enable_hooks'; pb.hook('game.Item', function(item) pb.clear('game.Hero.StatsEntry'); pb.decode('game.Hero', '') end)");
        lua.Run("m = pb.decode('game.Hero', bytes)");
        Assert.Equal("1 7 3 npc", lua.Eval("m.items[1].id .. ' ' .. tostring(m.gold) .. ' ' .. tostring(m.npc) .. ' ' .. tostring(m.target)"));
    }

    [Fact]
    public void Hook_ThatReplacesATypeMidDecode_DecodesTheNextMessagesWithTheNewType()
    {
        using var lua = Open();
        // Only game.Item, with one more field: the Hero decoding around the hook now points at this type.
        lua.SetBytes("items", Protoc.Compile("""
            syntax = "proto3";
            package game;
            message Item { int32 id = 1; string label = 2; bool rare = 3; }
            """));
        lua.SetBytes("bytes", Protoc.Encode(Game, "game.Hero", "items { id: 1 } items { id: 2 label: 'b' } kind: MAGE"));
        lua.Run("pb.option 'enable_hooks'; pb.hook('game.Item', function(item) if item.id == 1 then assert(pb.load(items)) end end)");
        lua.Run("m = pb.decode('game.Hero', bytes); again = pb.decode('game.Hero', bytes)");
        Assert.Equal("1 2 b false MAGE 2", lua.Eval(
            "m.items[1].id .. ' ' .. m.items[2].id .. ' ' .. m.items[2].label .. ' ' .. tostring(m.items[2].rare) .. ' ' .. m.kind .. ' ' .. #again.items"));
    }

    [Fact]
    public void EncodeHook_ThatChangesTheMapBeingEncoded_IsSafe()
    {
        const string bag = """
            syntax = "proto3";
            message Thing { int32 n = 1; }
            message Bag { map<string, Thing> things = 1; }
            """;
        using var lua = new PbLua(Protoc.Compile(bag));
        lua.Run("""
            pb.option 'enable_enchooks'
            bag = { things = {} }
            for i = 1, 20 do bag.things['k' .. i] = { n = i } end
            pb.encode_hook('Thing', function(t)
              for k in pairs(bag.things) do bag.things[k] = nil end
              for i = 1, 40 do bag.things['x' .. i] = { n = i } end
              return t
            end)
            ok, problem = pcall(pb.encode, 'Bag', bag)
            """);
        Assert.Equal("true", lua.Eval("ok"));
    }

    [Theory]
    [InlineData("pb.hook('game.Item', 5)", "pb.hook: 'game.Item': function expected, got number")]
    [InlineData("pb.hook('game.Nope', nil)", "pb.hook: type 'game.Nope' does not exists")]
    [InlineData("pb.defaults('game.Item', 5)", "pb.defaults: 'game.Item': table or nil expected, got number")]
    [InlineData("pb.decode('game.Item', '', 5)", "pb.decode: 'game.Item': table expected to decode into, got number")]
    [InlineData("pb.clear(5)", "pb.clear: type name expected, got number")]
    [InlineData("pb.option(5)", "pb.option: option name expected, got number")]
    [InlineData("pb.option 'enable_enchooks'; pb.encode_hook('game.Item', function() return 5 end); pb.encode('game.Item', {})",
        "pb.encode: 'game.Item': encode hook gave number, table expected")]
    public void BadArguments_OfTheWiderInterface_RaiseErrors(string call, string expected)
    {
        using var lua = Open();
        Assert.Contains(expected, lua.Fails(call));
        Assert.Equal("3", lua.Eval("pb.decode('game.Hero', pb.encode('game.Hero', { hp = 3 })).hp"));
    }

    [Fact]
    public void States_KeepTheirOwnTypesAndOptions()
    {
        using var lua = Open();
        lua.SetBytes("other", Protoc.Compile(Other));
        lua.Run("first = pb.state(); swapped = pb.state(nil)");
        Assert.Equal("true ", lua.Eval("tostring(swapped == first) .. ' ' .. show(pb.type('game.Hero'))"));
        lua.Run("assert(pb.load(other)); pb.option 'enum_as_value'; second = pb.state(first)");
        Assert.Equal(".game.Hero Hero message|", lua.Eval("show(pb.type('game.Hero')) .. '|' .. show(pb.type('other.Note'))"));
        Assert.Equal("MAGE", lua.Eval("pb.decode('game.Hero', pb.encode('game.Hero', { kind = 5 })).kind"));
        lua.Run("pb.state(second)");
        Assert.Equal("hi ", lua.Eval("pb.decode('other.Note', pb.encode('other.Note', { text = 'hi' })).text .. ' ' .. show(pb.type('game.Hero'))"));
        lua.Run("pb.state(first); second = nil; collectgarbage(); collectgarbage()");
        Assert.Equal("Ann", lua.Eval("pb.decode('game.Hero', pb.encode('game.Hero', { name = 'Ann' })).name"));
        Assert.Contains("pb.State or nil expected", lua.Fails("pb.state({})"));
    }

    [Fact]
    public void Clear_OfOneTypeLeavesTheOthers()
    {
        using var lua = Open();
        lua.Run("pb.clear('game.Item')");
        Assert.Equal("|.game.Hero Hero message|.game.Kind Kind enum",
            lua.Eval("show(pb.type('game.Item')) .. '|' .. show(pb.type('game.Hero')) .. '|' .. show(pb.type('game.Kind'))"));
        Assert.Equal("4", lua.Eval("pb.decode('game.Hero', pb.encode('game.Hero', { hp = 4 })).hp"));
        Assert.Contains("type '.game.Item' is not loaded", lua.Fails("pb.encode('game.Hero', { items = { {} } })"));
        lua.Run("pb.clear()");
        Assert.Equal("|", lua.Eval("show(pb.type('game.Hero')) .. '|' .. show(pb.type('old.Conf'))"));
    }

    [Fact]
    public void Defaults_GivesTheTypesDefaultsAndTakesAReplacement()
    {
        using var lua = Open();
        Assert.Equal("80 h", lua.Eval("pb.defaults('old.Conf').port .. ' ' .. pb.defaults('old.Conf').host"));
        lua.Run("pb.defaults('old.Conf', { port = 9 })");
        Assert.Equal("9 nil", lua.Eval("pb.decode('old.Conf', '').port .. ' ' .. tostring(pb.decode('old.Conf', '').host)"));
        lua.Run("pb.option 'use_default_values'");
        Assert.Equal("9", lua.Eval("rawget(pb.decode('old.Conf', ''), 'port')"));
        lua.Run("pb.defaults('old.Conf', nil)");
        Assert.Equal("80 h", lua.Eval("pb.decode('old.Conf', '').port .. ' ' .. pb.decode('old.Conf', '').host"));
        Assert.Contains("pb.defaults: type 'old.Nope' does not exists", lua.Fails("pb.defaults('old.Nope')"));
    }

    [Fact]
    public void Decode_IntoAGivenTable_KeepsWhatItHolds()
    {
        using var lua = Open();
        lua.Run("t = { extra = 1, id = 5 }; r = pb.decode('game.Item', pb.encode('game.Item', { label = 'x' }), t)");
        Assert.Equal("true 1 5 x", lua.Eval("tostring(r == t) .. ' ' .. t.extra .. ' ' .. t.id .. ' ' .. t.label"));

        // Lists and maps of the bytes join the ones the table already holds.
        lua.Run("h = { items = { { id = 1 } }, stats = { a = 1 } }; pb.decode('game.Hero', pb.encode('game.Hero', { items = { { id = 2 } }, stats = { b = 2 }, hp = 3 }), h)");
        Assert.Equal("1,2 1 2 3", lua.Eval("h.items[1].id .. ',' .. h.items[2].id .. ' ' .. h.stats.a .. ' ' .. h.stats.b .. ' ' .. h.hp"));
    }

    [Theory]
    [InlineData("{ gold = '#5000000000' }", "gold: 5000000000")]
    [InlineData("{ gold = '#-0x10' }", "gold: -16")]
    [InlineData("{ id = '#18446744073709551615' }", "id: 18446744073709551615")]
    [InlineData("{ id = '#0xFFFFFFFFFFFFFFFF', hp = '#7' }", "hp: 7 id: 18446744073709551615")]
    public void HashStrings_EncodeAs64BitIntegers(string value, string text)
    {
        using var lua = Open();
        lua.SetBytes("ref", Protoc.Encode(Game, "game.Hero", text));
        lua.Run($"bytes = pb.encode('game.Hero', {value})");
        Assert.Equal(lua.GetBytes("ref"), lua.GetBytes("bytes"));
    }

    [Theory]
    [InlineData("{ gold = '#12x' }", "field 'gold' of 'game.Hero': '#12x' is not a 64-bit integer")]
    [InlineData("{ gold = '12' }", "number expected at field 'gold', got string (in 'game.Hero')")]
    [InlineData("{ hp = '#5000000000' }", "field 'hp' of 'game.Hero': value 5000000000 out of range")]
    public void HashStrings_ThatAreNotIntegers_AreErrors(string value, string expected)
    {
        using var lua = Open();
        Assert.Contains(expected, lua.Fails($"pb.encode('game.Hero', {value})"));
    }

    [Fact]
    public void PackAndSlice_SpeakTheWireFormatAsTheReferenceWritesIt()
    {
        using var lua = Open();
        lua.SetBytes("ref", Protoc.Encode(Game, "game.Hero", "name: 'Ann' hp: 120 items { id: 7 }"));
        lua.Run("bytes = pb.pack('vsvvv(vv)', 10, 'Ann', 16, 120, 34, 8, 7)");
        Assert.Equal(lua.GetBytes("ref"), lua.GetBytes("bytes"));
        Assert.Equal("10 Ann 16 120", lua.Eval("show(pb.unpack(ref, 'vsvv'))"));
        // The slice starts at the items field; "@" gives the position within it, counted from 1.
        Assert.Equal("34 1 2 8 7 1 5", lua.Eval("""
            (function()
              local s = pb.slice.new(ref, 8)
              local tag = s:unpack('v')
              local before = s:level()
              s:enter()
              local a, b = s:unpack('vv')
              local inside = s:level()
              s:leave()
              return show(tag, before, inside, a, b, s:level(), s:unpack('@'))
            end)()
            """));
    }

    [Theory]
    [InlineData("pb.tohex(pb.pack('v', 150))", "96 01")]
    [InlineData("pb.tohex(pb.pack('i', -1))", "FF FF FF FF FF FF FF FF FF 01")]
    [InlineData("pb.tohex(pb.pack('jJ', -1, -2))", "01 03")]
    [InlineData("pb.tohex(pb.pack('u', 4294967295))", "FF FF FF FF 0F")]
    [InlineData("pb.tohex(pb.pack('dyq', 1, -2, 3))", "01 00 00 00 FE FF FF FF 03 00 00 00 00 00 00 00")]
    [InlineData("pb.tohex(pb.pack('fF', 1.5, -0.0))", "00 00 C0 3F 00 00 00 00 00 00 00 80")]
    [InlineData("pb.tohex(pb.pack('bbc', true, false, 'xy'))", "01 00 78 79")]
    [InlineData("show(pb.unpack(pb.fromhex('FF FF FF FF 0F 01 03'), 'ijJ'))", "-1 -1 -2")]
    [InlineData("show(pb.unpack(pb.fromhex('01 00 00 00 FE FF FF FF'), 'dy'))", "1 -2")]
    [InlineData("pb.buffer.new():pack('v(vs)', 34, 10, 'x'):tohex()", "22 03 0A 01 78")]
    [InlineData("pb.fromhex('01 ab') == '\\1\\171'", "true")]
    [InlineData("require('pb.slice') == pb.slice and require('pb.buffer') == pb.buffer", "true")]
    public void WireTools_PackAndUnpackEveryFormat(string expression, string expected)
    {
        using var lua = Open();
        Assert.Equal(expected, lua.Eval(expression));
    }

    [Theory]
    [InlineData("pb.pack('i', 2^31)", "pack: value 2147483648 out of range for 'i'")]
    [InlineData("pb.pack('v', 1.5)", "pack: integer expected for 'v', got float")]
    [InlineData("pb.pack('v')", "pack: no value for 'v'")]
    [InlineData("pb.pack('k', 1)", "pack: invalid format 'k'")]
    [InlineData("pb.unpack('\\128', 'v')", "unpack: truncated varint")]
    [InlineData("pb.unpack('\\5ab', 's')", "unpack: truncated 's'")]
    [InlineData("pb.fromhex('0g')", "pb.fromhex: not a hex string")]
    public void WireTools_RefuseWhatTheyCannotPack(string call, string expected)
    {
        using var lua = Open();
        Assert.Contains(expected, lua.Fails(call));
    }

    [Fact]
    public unsafe void Unsafe_LoadsAndSlicesNativeMemory()
    {
        using var lua = new PbLua();
        var schema = GameSchema.Value;
        var message = Protoc.Encode(Game, "game.Hero", "hp: 9");
        fixed (byte* s = schema)
        fixed (byte* m = message)
        {
            lua.State.PushLightUserData((nint)s);
            lua.State.SetGlobal("schemaPointer");
            lua.State.PushLightUserData((nint)m);
            lua.State.SetGlobal("messagePointer");
            lua.Run($"assert(unsafe.load(schemaPointer, {schema.Length}))");
            Assert.Equal("9 16 9", lua.Eval($"unsafe.decode('game.Hero', messagePointer, {message.Length}).hp .. ' ' .. table.concat({{ unsafe.slice(messagePointer, {message.Length}):unpack('vv') }}, ' ')"));
        }
        Assert.Contains("size must be a non-negative integer", lua.Fails("unsafe.slice(schemaPointer, -1)"));
    }

    [Fact]
    public void LoadFile_ReadsSchemasInsideTheDataFolderOnly()
    {
        using var engine = new TestEngine();
        var path = Path.Combine(Engine.App.persistentDataPath, "game.pb");
        File.WriteAllBytes(path, GameSchema.Value);
        using var lua = new PbLua();
        lua.Run("ok = table.pack(pb.loadfile('game.pb'))");
        Assert.Equal("true .game.Hero", lua.Eval("tostring(ok[1]) .. ' ' .. pb.type('game.Hero')"));
        lua.Run("outside = table.pack(pb.loadfile('../../../../etc/hostname'))");
        Assert.Equal("false pb.loadfile: '../../../../etc/hostname' is outside the data and package folders", lua.Eval("tostring(outside[1]) .. ' ' .. outside[2]"));
        lua.Run("missing = table.pack(pb.loadfile('nope.pb'))");
        Assert.StartsWith("false pb.loadfile: cannot read 'nope.pb'", lua.Eval("tostring(missing[1]) .. ' ' .. missing[2]"));
    }
}
