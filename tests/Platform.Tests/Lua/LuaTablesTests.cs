using System.Numerics;
using NLua;
using Platform.Lua;

namespace Platform.Tests.Lua;

/// <summary>Method calls on a table and typed field reads, straight on the stack.</summary>
public sealed class LuaTablesTests : IDisposable
{
    readonly LuaState _lua = new();
    public void Dispose() => _lua.Dispose();

    LuaTable Table(string chunk) => (LuaTable)_lua.DoString(chunk)[0]!;

    [Fact]
    public void Method_GetsTheTableFirst_PlainFunctionDoesNot_AndTheStackIsBalanced()
    {
        var t = Table("""
            local t = { name = "t" }
            function t.who(a, b) return (type(a) == "table" and a.name or tostring(a)) .. ":" .. tostring(b) end
            return t
            """);
        Assert.True(LuaTables.BeginMethod(t, "who", out var state, out int b));
        LuaValues.Push(state, 5);
        Assert.Equal("t:5", LuaTables.EndMethod<string>(state, b, "who"));
        Assert.True(LuaTables.BeginFunction(t, "who", out state, out b));
        LuaValues.Push(state, 5);
        LuaValues.Push(state, true);
        Assert.Equal("5:true", LuaTables.EndMethod<string>(state, b, "who"));
        Assert.False(LuaTables.BeginMethod(t, "name", out _, out _));
        Assert.Equal(0, _lua.L.GetTop());
    }

    [Fact]
    public void TableOfADisposedState_HasNoFunctionsAndGivesDefaults()
    {
        var other = new LuaState();
        var t = (LuaTable)other.DoString("return { f = function() end, n = 3 }")[0]!;
        Assert.Same(other, LuaState.Of(t));
        other.Dispose();

        Assert.Null(LuaState.Of(t));
        Assert.False(LuaTables.BeginMethod(t, "f", out _, out _));
        Assert.Equal(-1, LuaTables.Get(t, "n", -1));
    }

    [Theory]
    [InlineData("{ v = 2 }", 2.0)]
    [InlineData("{ v = 2.5 }", 2.5)]
    [InlineData("{ v = '2' }", -1.0)]
    [InlineData("{ v = true }", -1.0)]
    [InlineData("{}", -1.0)]
    public void NumberField_OfAnotherKind_GivesTheDefault(string table, double expected)
    {
        Assert.Equal(expected, LuaTables.Get(Table("return " + table), "v", -1.0));
        Assert.Equal(0, _lua.L.GetTop());
    }

    [Fact]
    public void VectorField_FromAnArray_KeepsTheDefaultForMissingComponents()
    {
        var t = Table("return { v = { 1, 2 } }");
        Assert.Equal(new Vector4(1, 2, 7, 8), LuaTables.Get(t, "v", new Vector4(0, 0, 7, 8)));
    }
}
