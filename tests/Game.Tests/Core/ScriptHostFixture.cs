using Platform.Lua;
using TQ.Mgr;

namespace Game.Tests.Core;

/// <summary>A test engine and a Lua state with the game's exports, as the scripts meet them, and the log they write.</summary>
public abstract class ScriptHostFixture : IDisposable
{
    protected readonly TestEngine Engine = new();
    protected readonly LuaState Host = new();
    protected readonly CapturedLog Logged = new();

    protected ScriptHostFixture() => LuaExports.Register(Host);

    protected object?[] Lua(string chunk) => Host.DoString(chunk);

    public virtual void Dispose()
    {
        Host.Dispose();
        Logged.Dispose();
        Engine.Dispose();
    }
}
