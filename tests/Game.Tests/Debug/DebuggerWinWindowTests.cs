using Engine;
using Engine.Assets;
using Engine.DevGui;
using Engine.Graphics;
using Engine.UI;
using Framework;
using Game.Tests.Core;
using Game.Tests.Render;

namespace Game.Tests.Debug;

/// <summary>The on-screen log window of a development build in the real window, read back from a screenshot.</summary>
[Collection("pipeline window")]
public sealed class DebuggerWinWindowTests : IDisposable
{
    readonly string _root = Path.Combine(Path.GetTempPath(), "debugger-win-window-tests", Guid.NewGuid().ToString("N"));
    readonly EngineLoop? _loop;
    readonly List<(string text, Rect rect)> _labels = new();

    public DebuggerWinWindowTests(PipelineWindow window)
    {
        if (!PipelineWindow.HasDisplay) return;
        RunState.Reset();
        _loop = new EngineLoop(new EngineOptions
        {
            PersistentDataPath = Path.Combine(_root, "data"),
            StreamingAssetsPath = Path.Combine(_root, "package"),
            TemporaryCachePath = Path.Combine(_root, "cache"),
            ManualClock = true,
            DevelopmentBuild = true,
        }, new DebugToolWindowTests.Shared(window.Device));
        var fonts = Path.Combine(PipelineScene.ContentRoot(), "fonts");
        GuiSystem.Current.font = new GlyphAtlas("log window", File.ReadAllBytes(Path.Combine(fonts, "DroidSansFallbackFull.ttf")), 24, 512, 2048,
            File.ReadAllBytes(Path.Combine(fonts, "DejaVuSans.ttf")));
        GuiSystem.Current.labelRecorder = _labels;
        new GameObject("camera").AddComponent<Camera>();
        new GameObject("DebuggerWin").AddComponent<DebuggerWin>().AllowDebugging = true;
    }

    public void Dispose()
    {
        _loop?.Dispose();
        RunState.Reset();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    [PipelineWindowFact]
    public void SmallWindow_PaintsTheFpsTextAtTwentyTwenty()
    {
        _loop!.Step(1f / 60f);
        var path = Path.Combine(_root, "log-window.png");
        _labels.Clear();
        _loop.CaptureNextFrame(path);
        _loop.Step(1f / 60f);
        var shots = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(shots);
        File.Copy(path, Path.Combine(shots, "log-window.png"), true);
        var shot = Texture2D.Decode(File.ReadAllBytes(path), "log-window")!;

        Assert.Equal((20f, 20f), (_labels.Single(l => l.text == DebuggerWin.Title).rect.x, _labels.Single(l => l.text == DebuggerWin.Title).rect.y));
        var fps = _labels.Single(l => l.text.StartsWith("FPS:", StringComparison.Ordinal)).rect;
        Assert.InRange(fps.x, 20, 40);
        int lit = 0;
        for (int y = (int)fps.y; y < (int)fps.yMax; y++)
            for (int x = (int)fps.x; x < (int)fps.xMax; x++)
            {
                var c = shot.GetPixel(x, y);
                if (Math.Max(c.r, Math.Max(c.g, c.b)) > 0.6f) lit++;
            }
        Assert.True(lit > 20, $"FPS text pixels: {lit}");
        int outside = 0;
        for (int y = 280; y < 350; y++)
            for (int x = 450; x < 620; x++)
                if (shot.GetPixel(x, y).r > 0.6f) outside++;
        Assert.Equal(0, outside);
    }
}
