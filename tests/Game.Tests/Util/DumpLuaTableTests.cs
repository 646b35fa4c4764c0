using NLua;
using Platform.Lua;
using TQ.Mgr;
using TQ.Utility;

namespace Game.Tests.Util;

public sealed class DumpLuaTableTests : IDisposable
{
    readonly LuaState _lua = new();

    LuaTable Table(string source) => (LuaTable)_lua.DoString("return " + source)[0]!;

    [Theory]
    [InlineData("{}", 0, "{}")]
    [InlineData("{10, 20, 30}", 1, "{\n    10, \n    20, \n    30, \n}")]
    [InlineData("{10, 20, 30}", 0, "{10, 20, 30, }")]
    [InlineData("{b = 'x', a = true, [3] = 1.5}", -1, "{[3] = 1.5, [\"a\"] = true, [\"b\"] = \"x\", }")]
    [InlineData("{[1] = 'a', [3] = 'c'}", -1, "{[1] = \"a\", [3] = \"c\", }")]
    [InlineData("{f = print, n = 1}", -1, "{[\"n\"] = 1, }")]
    [InlineData("{list = {1, 2}, name = 'n'}", 1, "{\n    [\"list\"] = {1, 2, }, \n    [\"name\"] = \"n\", \n}")]
    [InlineData("{{a = false}}", 2, "{\n    {\n        [\"a\"] = false, \n    }, \n}")]
    public void Dump_WritesArraysInOrderAndOtherTablesByKey(string source, int maxIndent, string expected)
    {
        Assert.Equal(expected, PUtil.DumpLuaTable(Table(source), 0, maxIndent));
    }

    [Fact]
    public void Dump_OfNoTable_IsEmptyBraces()
    {
        Assert.Equal("{}", PUtil.DumpLuaTable(null, 0, 3));
    }

    [Theory]
    [InlineData("local t = {n = 1}; t.me = t; return t", "{[\"me\"] = <cycle>, [\"n\"] = 1, }")]
    [InlineData("local a, b = {}, {}; a.b = b; b.a = a; return a", "{[\"b\"] = {[\"a\"] = <cycle>, }, }")]
    [InlineData("local s = {1}; return {s, s}", "{{1, }, {1, }, }")]
    public void DumpFromLua_MarksATableInsideItselfAndRepeatsASharedOne(string chunk, string expected)
    {
        LuaExports.Register(_lua);
        _lua.DoString("function make() " + chunk + " end");
        Assert.Equal(expected, _lua.DoString("return PUtil.DumpLuaTable(make(), 0, -1)")[0]);
    }

    [Fact]
    public void Dump_StopsAtTheDepthLimit()
    {
        var deep = Table("(function() local t = {} local top = t for i = 1, 200 do t.n = {} t = t.n end return top end)()");
        var text = PUtil.DumpLuaTable(deep, 0, -1);
        Assert.Equal(PUtil.MaxDumpDepth - 1, text.Split("[\"n\"] = {").Length - 2);
        Assert.Contains(PUtil.TooDeepMark, text);
    }

    public void Dispose() => _lua.Dispose();
}
