using Engine;
using Platform.Lua;
using Platform.Tests.Lua.Fixtures;

namespace Platform.Tests.Lua;

/// <summary>
/// Lua functions written into members of any delegate type: the delegate gives the function's result in the
/// member's return type, and a failing function is reported and answered with the type's default, the C# caller
/// going on.
/// </summary>
public sealed class LuaDelegateConversionTests : IDisposable
{
    readonly TestEngine _engine = new();
    readonly LuaState _lua = new();
    readonly Callbacks _callbacks = new();
    readonly List<Exception> _reported = new();

    public LuaDelegateConversionTests()
    {
        _lua.classes.Register(typeof(Callbacks));
        _lua.classes.Register(typeof(GameObject));
        _lua.SetGlobal("c", _callbacks);
        _lua.ReportError = _reported.Add;
    }

    public void Dispose()
    {
        Callbacks.shout = null;
        _lua.Dispose();
        _engine.Dispose();
    }

    public static TheoryData<string, string> Returning => new()
    {
        { "c.square = function(x) return x * x end", "square 49" },
        { "c.namer = function(i, p) return p .. i end", "namer a7" },
        { "c.makeChild = function(i) return GameObject('cell' .. i) end", "child cell7" },
        { "c.makeChild = function(i) return nil end", "child none" },
        { "c.mood = function() return 1 end", "mood Angry" },
        { "c.Filter = function(i) return i > 2 end", "filter True" },
        { "Callbacks.shout = function(s) return s:upper() end", "shout HEY" },
        { "c.square = function(x) return x / 2 end", "square 3" },
        { "c.square = function(x) return 'many' end", "square 0" },
    };

    string Call(string line) => line.Split(' ')[0] switch
    {
        "square" => $"square {_callbacks.square!(7)}",
        "namer" => $"namer {_callbacks.namer!(7, "a")}",
        "child" => $"child {_callbacks.makeChild!(7)?.name ?? "none"}",
        "mood" => $"mood {_callbacks.mood!()}",
        "filter" => $"filter {_callbacks.Filter(3)}",
        _ => $"shout {Callbacks.shout!("hey")}",
    };

    [Theory]
    [MemberData(nameof(Returning))]
    public void LuaFunction_BecomesADelegateOfTheMembersType_AndItsResultIsUsed(string script, string expected)
    {
        _lua.DoString(script);

        Assert.Equal(expected, Call(expected));
        Assert.Empty(_reported);
    }

    [Fact]
    public void FailingFunction_IsReported_AndGivesTheDefault_WithoutThrowing()
    {
        _lua.DoString("c.makeChild = function(i) error('no cell ' .. i) end c.square = function(x) error('no square') end");

        Assert.Null(_callbacks.makeChild!(4));
        Assert.Equal(0, _callbacks.square!(3));
        Assert.Equal(2, _reported.Count);
        Assert.Contains("no cell 4", _reported[0].Message);
    }

    [Fact]
    public void FunctionWrittenAgain_ReplacesTheOneBefore()
    {
        _lua.DoString("c.square = function(x) return 1 end c.square = function(x) return x + 1 end");

        Assert.Equal(8, _callbacks.square!(7));
    }
}
