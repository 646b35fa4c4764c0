namespace Platform.Tests.Protobuf;

/// <summary>Messages through Lua: nesting, lists, maps, enums and what absent fields read as.</summary>
public class PbMessageTests
{
    const string Player = """
        p = {
          name = 'Ann', hp = 120, pos = { x = 1.5, y = -2 },
          packed_ids = { 1, 2, 300 }, plain_ids = { -1, 5 },
          items = { { id = 1, label = 'sword' }, { id = 2 } },
          scores = { a = 1, b = 2 },
          bag = { [10] = { id = 10 }, [-5] = { id = 11, label = 'x' } },
          tags = { 'x', 'y' }, level = 0, kinds = { 'WARRIOR', 2 },
        }
        d = pb.decode('game.Player', pb.encode('game.Player', p))
        """;

    [Theory]
    [InlineData("d.name .. d.hp", "Ann120")]
    [InlineData("d.pos.x .. ',' .. d.pos.y", "1.5,-2.0")]
    [InlineData("table.concat(d.packed_ids, ',') .. ';' .. table.concat(d.plain_ids, ',')", "1,2,300;-1,5")]
    [InlineData("#d.items .. d.items[1].label .. d.items[2].id .. d.items[2].label", "2sword2")]
    [InlineData("d.scores.a + d.scores.b", "3")]
    [InlineData("d.bag[10].id .. d.bag[-5].label .. d.bag[10].label", "10x")]
    [InlineData("table.concat(d.tags, ',')", "x,y")]
    [InlineData("d.level", "0")]
    [InlineData("table.concat(d.kinds, ',')", "WARRIOR,MAGE")]
    public void Player_RoundTripsEveryKindOfField(string expression, string expected)
    {
        using var lua = new PbLua(TestSchemas.Game());
        lua.Run(Player);
        Assert.Equal(expected, lua.Eval(expression));
    }

    [Theory]
    [InlineData("game.Scalars", "m.i32 .. m.u64 .. m.d .. tostring(m.b) .. '[' .. m.s .. m.by .. ']' .. m.kind", "000.0false[]KIND_NONE")]
    [InlineData("game.Player", "tostring(m.pos) .. tostring(m.level) .. #m.items .. #m.tags .. tostring(next(m.scores))", "nilnil00nil")]
    [InlineData("legacy.Config", "m.port .. m.host .. m.mode .. tostring(m.debug) .. m.ratio .. m.fallback", "8080localhostFASTfalse1.5SLOW")]
    [InlineData("legacy.Config", "m.magic == '\\1\\2z'", "true")]
    public void AbsentFields_ReadAsTheirDefaults(string type, string expression, string expected)
    {
        using var lua = new PbLua(TestSchemas.Game(), TestSchemas.Legacy());
        lua.Run($"m = pb.decode('{type}', '')");
        Assert.Equal(expected, lua.Eval(expression));
    }

    [Fact]
    public void Defaults_AreNotStoredSoTheTableEncodesBackUnchanged()
    {
        using var lua = new PbLua(TestSchemas.Legacy());
        lua.Run("m = pb.decode('legacy.Config', '\\8\\0'); keys = {} for k in pairs(m) do keys[#keys + 1] = k end table.sort(keys)");
        Assert.Equal("port", lua.Eval("table.concat(keys, ',')"));
        Assert.Equal("0", lua.Eval("m.port"));
        Assert.Equal("true", lua.Eval("pb.encode('legacy.Config', m) == '\\8\\0'"));
    }

    [Fact]
    public void Proto2_WritesAValueEqualToItsDefault()
    {
        using var lua = new PbLua(TestSchemas.Legacy());
        Assert.Equal("true", lua.Eval("pb.encode('legacy.Config', { port = 0, debug = false }) == '\\8\\0\\32\\0'"));
    }

    [Fact]
    public void RepeatedMessageField_MergesOccurrences()
    {
        using var lua = new PbLua(TestSchemas.Game());
        // pos twice: x from the first, y from the second.
        lua.Run("a = pb.encode('game.Player', { pos = { x = 1 } }); b = pb.encode('game.Player', { pos = { y = 2 } })");
        Assert.Equal("1.0 2.0", lua.Eval("(function(p) return p.pos.x .. ' ' .. p.pos.y end)(pb.decode('game.Player', a .. b))"));
    }

    [Fact]
    public void ListsSplitByOtherFields_KeepGrowing()
    {
        using var lua = new PbLua(TestSchemas.Game());
        lua.Run("""
            first = pb.encode('game.Player', { tags = { 'a' }, scores = { x = 1 } })
            second = pb.encode('game.Player', { hp = 3, tags = { 'b', 'c' }, scores = { y = 2 } })
            p = pb.decode('game.Player', first .. second)
            """);
        Assert.Equal("a,b,c 3 3", lua.Eval("table.concat(p.tags, ',') .. ' ' .. p.scores.x + p.scores.y .. ' ' .. p.hp"));
    }

    [Fact]
    public void DecodedTables_AreIndependentOfEachOther()
    {
        using var lua = new PbLua(TestSchemas.Game());
        lua.Run("a = pb.decode('game.Player', ''); b = pb.decode('game.Player', ''); table.insert(a.tags, 'x'); a.hp = 4");
        Assert.Equal("0 0", lua.Eval("#b.tags .. ' ' .. b.hp"));
    }

    [Fact]
    public void UnknownKeysInTheTable_AreIgnored()
    {
        using var lua = new PbLua(TestSchemas.Game());
        Assert.Equal("true", lua.Eval("pb.encode('game.Item', { id = 1, extra = {} }) == pb.encode('game.Item', { id = 1 })"));
    }
}
