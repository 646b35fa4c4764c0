using System.Numerics;
using Engine;
using Engine.DevGui;
using Framework;

namespace Game.Tests.Debug;

/// <summary>The on-screen log window on the scripted device (800 × 600), fed through the engine's log and clicked where it is drawn.</summary>
public sealed class DebuggerWinTests : IDisposable
{
    DebugToolFixture? _f;

    (DebugToolFixture f, DebuggerWin win) Start(bool developmentBuild = true)
    {
        _f = new DebugToolFixture(developmentBuild, startTool: false);
        var win = new GameObject("DebuggerWin").AddComponent<DebuggerWin>();
        win.AllowDebugging = true;
        _f.Step();
        return (_f, win);
    }

    public void Dispose() => _f?.Dispose();

    [Theory]
    [InlineData(LogType.Info, "Info")]
    [InlineData(LogType.Warning, "Warning")]
    [InlineData(LogType.Error, "Error")]
    [InlineData(LogType.Exception, "Error")]
    [InlineData(LogType.Assert, "Fatal")]
    public void Messages_AreCollectedUnderTheirTypeName(LogType type, string name)
    {
        var (_, win) = Start();
        win.LogHandler("hello", "at x", type);
        Assert.Equal(name, win._logInformations.Single().type);
        Assert.Equal(1, name switch { "Info" => win._infoLogCount, "Warning" => win._warningLogCount, "Error" => win._errorLogCount, _ => win._fatalLogCount });
    }

    [Fact]
    public void MainThreadLog_IsCollected_ButNotTheIgnoredPhraseInAnyCase()
    {
        var (f, win) = Start();
        Log.Info("first");
        Log.Warning("SENDING MESSAGE HEADER FAILED for socket 3");
        Log.Error("second");
        f.Step();
        Assert.Equal(["first", "second"], win._logInformations.Select(l => l.message).Where(m => m is "first" or "second" || m.Contains("HEADER")));
    }

    [Fact]
    public void MemoryColour_YellowOnWarnings_RedOnErrors_WhiteAfterClear()
    {
        var (_, win) = Start();
        win._logInformations.Clear();
        win.LogHandler("w", "", LogType.Warning);
        Assert.Equal(Color.yellow, win._memColor);
        win.LogHandler("e", "", LogType.Error);
        Assert.Equal(Color.red, win._memColor);
        win._fpsColor = Color.red;
        win.Clear();
        Assert.Equal((Color.white, Color.white, -1, 0), (win._memColor, win._fpsColor, win._currentLogIndex, win._logInformations.Count));
    }

    [Theory]
    [InlineData(17, "red")]
    [InlineData(18, "yellow")]
    [InlineData(23, "yellow")]
    [InlineData(24, "white")]
    public void RateColour_RedBelow18_YellowBelow24(int fps, string colour)
    {
        var (_, win) = Start();
        win._fps = fps;
        win.UpdateFpsColor();
        Assert.Equal(colour switch { "red" => Color.red, "yellow" => Color.yellow, _ => Color.white }, win._fpsColor);
    }

    [Fact]
    public void SmallWindow_IsDrawnAt20x20_320x250_AndFpsOpensAndClosesTheFullWindow()
    {
        var (f, win) = Start();
        f.Step();
        Assert.Equal(new Rect(20, 20, 320, 250), win._windowRect);
        var title = f.LabelRect(DebuggerWin.Title);
        Assert.Equal((20f, 20f), (title.x, title.y));
        var fps = f.labels.Last(l => l.text.StartsWith("FPS:", StringComparison.Ordinal)).rect;
        f.gui.Click(new Vector2(fps.x + fps.width / 2, fps.y + fps.height / 2));
        Assert.True(win._expansion);
        Assert.Equal((800f, 600f), (win._windowRect.width, win._windowRect.height));
        f.Step();
        Assert.Contains(f.labels, l => l.text == "Console");
        fps = f.labels.Last(l => l.text.StartsWith("FPS:", StringComparison.Ordinal)).rect;
        f.gui.Click(new Vector2(fps.x + fps.width / 2, fps.y + fps.height / 2));
        Assert.False(win._expansion);
        Assert.Equal(new Rect(20, 20, 320, 250), win._windowRect);
    }

    [Fact]
    public void TwentyFiveEntries_ListTheLastTwenty_AndTheFirstRowSelectsIndexFive()
    {
        var (f, win) = Start();
        win._expansion = true;
        win._windowRect = new Rect(0, 0, 800, 600);
        win._logInformations.Clear();
        for (int i = 0; i < 25; i++) win.LogHandler("line " + i, "", LogType.Info);
        f.Step();
        Assert.Equal(5, win.startIndex);
        Assert.Equal(20, f.labels.Count(l => l.text.StartsWith("line ", StringComparison.Ordinal)));
        var first = f.LabelRect("line 5");
        // The row's toggle stands left of its type label.
        var type = f.labels.First(l => l.text == "[Info] " && Math.Abs(l.rect.y - first.y) < 1).rect;
        f.gui.Click(new Vector2(type.x - 6, type.y + type.height / 2));
        Assert.Equal(5, win._currentLogIndex);
        f.Step();
        Assert.Contains(f.labels, l => l.text == "line 5\r\n\r\n");
    }

    [Fact]
    public void OutsideDevelopmentBuilds_TheWindowCollectsAndDrawsNothing()
    {
        var (f, win) = Start(developmentBuild: false);
        Log.Info("release");
        f.Step();
        Assert.False(win.AllowDebugging);
        Assert.Empty(win._logInformations);
        Assert.DoesNotContain(f.labels, l => l.text == DebuggerWin.Title);
    }

    [Fact]
    public void F10_OpensTheLogWindowOnTheDevelopersKeys_AndClosesIt()
    {
        _f = new DebugToolFixture(developmentBuild: true, startTool: true);
        _f.Step();
        _f.Press(Key.KeypadMultiply);
        var win = GameObject.Find("DevKeys")!.GetComponent<DebuggerWin>()!;
        Assert.True(win.enabled && win.AllowDebugging);
        _f.Step();
        Assert.Contains(_f.labels, l => l.text == DebuggerWin.Title);
        _f.Press(Key.KeypadMultiply);
        _f.Step();
        Assert.False(win.enabled);
        Assert.DoesNotContain(_f.labels, l => l.text == DebuggerWin.Title);
    }
}
