using Engine;

namespace TestSupport;

/// <summary>A fresh engine per test: its own temporary folders, a manual clock, no window.</summary>
public sealed class TestEngine : IDisposable
{
    public const float Frame = 1f / 60f;

    public TestEngine()
    {
        Root = Path.Combine(Path.GetTempPath(), "engine-tests", Guid.NewGuid().ToString("N"));
        Loop = new EngineLoop(new EngineOptions
        {
            PersistentDataPath = Path.Combine(Root, "data"),
            StreamingAssetsPath = Path.Combine(Root, "package"),
            TemporaryCachePath = Path.Combine(Root, "cache"),
            ManualClock = true,
        });
    }

    public string Root { get; }
    public EngineLoop Loop { get; }

    public void Step(int frames = 1, float dt = Frame)
    {
        for (int i = 0; i < frames; i++) Loop.Step(dt);
    }

    public void Dispose()
    {
        Loop.Dispose();
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
