using Platform.Lua;
using Platform.Tests.Lua.Fixtures;

namespace Platform.Tests.Lua;

/// <summary>
/// A script still holding an object the host has released (a destroyed object, swept from Lua's object table): its
/// members read as nil, writes to it are dropped and its methods do nothing and give nil, so a script's loop on it
/// ends instead of raising every frame.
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
    [InlineData("return held:Scaled(2)", null)]
    [InlineData("return held:Scaled(2) == nil and held.Scaled ~= nil", true)]
    // Read (and so kept by the class) while the object lived: its call on the released one gives nil all the same.
    [InlineData("return other:Scaled(2), held:Scaled(2)", 6L)]
    [InlineData("return select(2, pcall(function() local a, b = other:Scaled(2), held:Scaled(2) return b == nil end))", true)]
    [InlineData("return held.NoSuchMember", null)]
    public void AReleasedObject_ReadsAsNil(string chunk, object? expected)
    {
        int slot = _lua.objects.count;
        _lua.DoString("held = Gauge() held.level = 3 other = Gauge() other.level = 3");
        Assert.Equal(6L, _lua.DoString("return held:Scaled(2)")[0]);

        _lua.objects.Release(slot);

        var results = _lua.DoString(chunk);
        Assert.Equal(expected, results.Length == 0 ? null : results[0]);
    }
}
