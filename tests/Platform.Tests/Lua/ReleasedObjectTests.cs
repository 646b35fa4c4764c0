using Platform.Lua;
using Platform.Tests.Lua.Fixtures;

namespace Platform.Tests.Lua;

/// <summary>
/// A script still holding an object the host has released (a destroyed object, swept from Lua's object table): its
/// members read as nil and writes to it are dropped, so a script's loop on it ends instead of raising every frame.
/// </summary>
public sealed class ReleasedObjectTests : IDisposable
{
    readonly LuaState _lua = new();

    public ReleasedObjectTests() => _lua.classes.Register(typeof(Gauge));

    public void Dispose() => _lua.Dispose();

    [Theory]
    [InlineData("return held.level", null)]
    [InlineData("return held.level == nil", true)]
    [InlineData("held.level = 9 return 'written'", "written")]
    [InlineData("local n = 0 while held.level do n = n + 1 if n > 10 then break end end return n", 0L)]
    [InlineData("return pcall(function() return held:Scaled(2) end)", false)]
    public void AReleasedObject_ReadsAsNil(string chunk, object? expected)
    {
        int slot = _lua.objects.count;
        _lua.DoString("held = Gauge() held.level = 3");
        Assert.Equal(3L, _lua.DoString("return held.level")[0]);

        _lua.objects.Release(slot);

        var results = _lua.DoString(chunk);
        Assert.Equal(expected, results.Length == 0 ? null : results[0]);
    }
}
