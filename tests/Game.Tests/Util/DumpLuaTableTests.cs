using NLua;
using Platform.Lua;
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

    public void Dispose() => _lua.Dispose();
}
