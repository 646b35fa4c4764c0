using Engine;

namespace TestSupport;

/// <summary>A fresh engine per test: its own temporary folders, a manual clock, no window.</summary>
public sealed class TestEngine : IDisposable
{
    public const float Frame = 1f / 60f;

    public TestEngine(bool developmentBuild = false)
    {
        Root = Path.Combine(Path.GetTempPath(), "engine-tests", Guid.NewGuid().ToString("N"));
        Loop = new EngineLoop(new EngineOptions
        {
            PersistentDataPath = Path.Combine(Root, "data"),
            StreamingAssetsPath = Path.Combine(Root, "package"),
            TemporaryCachePath = Path.Combine(Root, "cache"),
            ManualClock = true,
            DevelopmentBuild = developmentBuild,
        });
    }

    public string Root { get; }
    public EngineLoop Loop { get; }

    public void Step(int frames = 1, float dt = Frame)
    {
        for (int i = 0; i < frames; i++) Loop.Step(dt);
    }

    /// <summary>
    /// Steps against the real clock until <paramref name="done"/> holds, for work on other threads. The deadline only
    /// bounds a hang: CI machines and a loaded developer machine can be several times slower than an idle one.
    /// </summary>
    public void StepUntil(Func<bool> done, string what, Action? eachFrame = null, int seconds = 45)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!done())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"{what} not done after {seconds} s");
            Thread.Sleep(5);
            Step();
            eachFrame?.Invoke();
        }
    }

    public void Dispose()
    {
        Loop.Dispose();
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
