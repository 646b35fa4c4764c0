using System.Numerics;
using Engine;
using Engine.Graphics;
using Framework;

namespace Game.Tests.Effects.Tools;

/// <summary>An engine with a window-less device of a chosen size whose keys and mouse a test sets, and its own dev output.</summary>
public abstract class ToolFixture : IDisposable
{
    protected readonly string Root = Path.Combine(Path.GetTempPath(), "engine-tests", Guid.NewGuid().ToString("N"));
    protected readonly ToolDevice Device;
    protected readonly EngineLoop Loop;
    protected readonly CapturedLog Logged = new();
    protected string Out => Path.Combine(Root, "out");

    protected ToolFixture(int width = 640, int height = 360, bool developmentBuild = false)
    {
        Device = new ToolDevice(width, height);
        Loop = new EngineLoop(new EngineOptions
        {
            PersistentDataPath = Path.Combine(Root, "data"), StreamingAssetsPath = Path.Combine(Root, "package"),
            TemporaryCachePath = Path.Combine(Root, "cache"), ManualClock = true, DevelopmentBuild = developmentBuild,
        }, Device);
        DevOutput.configuredRoot = Out;
    }

    public virtual void Dispose()
    {
        DevOutput.configuredRoot = null;
        Logged.Dispose();
        Loop.Dispose();
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }

    protected void Step(int frames = 1, float dt = 0.1f)
    {
        for (int i = 0; i < frames; i++) Loop.Step(dt);
    }

    /// <summary>Holds the key for one frame, then lets it go.</summary>
    protected void Press(Key key)
    {
        Device.Held.Add(key);
        Step(1, 0.02f);
        Device.Held.Remove(key);
        Step(1, 0.02f);
    }
}
