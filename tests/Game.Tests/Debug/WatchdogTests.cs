using Engine;
using Platform.Lua;
using TQ.Mgr;

namespace Game.Tests.Debug;

/// <summary>
/// The main-thread watchdog, reached as the scripts reach it (the Lua library) and fed by the real frame loop. Its
/// check window is 200 ms here; a Lua busy loop of 700 ms spans at least two whole windows.
/// </summary>
public sealed class WatchdogTests : IDisposable
{
    const int Window = 200;
    readonly TestEngine _engine = new();
    readonly LuaState _lua = new();
    readonly string _file;
    readonly List<(string text, LogType type, bool mainThread, int frame)> _heard = new();

    public WatchdogTests()
    {
        MainThreadDeadDetector.checkIntervalMs = Window;
        LuaExports.Register(_lua);
        // A wall clock for the busy loop: the processor time of os.clock runs ahead of it while other threads work.
        _lua.SetGlobal("wallMs", new Func<double>(() => Environment.TickCount64));
        _lua.DoString("""
            function stall(name, ms)
              MainThreadDeadDetector.OnMethod(name)
              local t = wallMs()
              while wallMs() - t < ms do end
            end
            """);
        _file = App.persistentDataPath + "/MainThreadDeadDetector.txt";
        Log.MainThreadMessageReceived += Heard;
    }

    public void Dispose()
    {
        Log.MainThreadMessageReceived -= Heard;
        _engine.Loop.Quit();
        _lua.Dispose();
        _engine.Dispose();
        MainThreadDeadDetector.checkIntervalMs = 3000;
    }

    void Heard(string text, string stackTrace, LogType type) => _heard.Add((text, type, MainThread.IsMainThread, Time.frameCount));

    void Stall(string name, int ms = 700) => _lua.DoString($"stall('{name}', {ms})");

    // Frames against the real clock, as the client's loop runs them.
    void Flow(int ms)
    {
        var until = DateTime.UtcNow.AddMilliseconds(ms);
        while (DateTime.UtcNow < until)
        {
            _engine.Step();
            Thread.Sleep(5);
        }
    }

    string[] Lines() => File.ReadAllText(_file).Split('\n')[..^1];

    static string[] Collapsed(string[] lines) => lines.Where((l, i) => i == 0 || lines[i - 1] != l).ToArray();

    [Fact]
    public void WhileFramesFlow_NothingIsWritten_EvenAcrossManyWindows()
    {
        _lua.DoString("MainThreadDeadDetector.OnMethod('Town.Update')");
        Flow(5 * Window);
        Assert.False(File.Exists(_file));
    }

    [Fact]
    public void StallAfterAStep_WritesItsName_AndTheErrorReachesTheMainThreadLogAtTheNextFrame()
    {
        Flow(50);
        Stall("Boss.Load");
        int stalledFrame = Time.frameCount;
        Assert.Contains("Boss.Load", Lines());
        Assert.All(Lines(), l => Assert.Equal("Boss.Load", l));
        Assert.DoesNotContain(_heard, h => h.text == "Boss.Load");
        _engine.Step();
        var errors = _heard.Where(h => h.text == "Boss.Load").ToList();
        Assert.Equal(Lines().Length, errors.Count);
        Assert.All(errors, e => Assert.Equal((LogType.Error, true, stalledFrame + 1), (e.type, e.mainThread, e.frame)));
    }

    [Fact]
    public void TwoStalls_LeaveTheirNamesInOrder_AndAnEmptyNameAnEmptyLine()
    {
        Stall("A");
        Flow(2 * Window);
        Stall("B");
        Flow(2 * Window);
        Stall("");
        _engine.Step();
        Assert.Equal(["A", "B", ""], Collapsed(Lines()));
        string[] names = ["A", "B", ""];
        Assert.Equal(names, Collapsed(_heard.Where(h => h.type == LogType.Error && names.Contains(h.text)).Select(h => h.text).ToArray()));
    }

    [Fact]
    public void AfterQuitting_NoStallIsRecorded()
    {
        _lua.DoString("MainThreadDeadDetector.OnMethod('Start')");
        _engine.Loop.Quit();
        Stall("Late", 3 * Window + 300);
        Assert.False(File.Exists(_file));
    }

    [Fact]
    public void AfterTheEngineEndsWithoutQuitting_TheWatcherNeitherWritesNorLogs()
    {
        using var log = new CapturedLog();
        _lua.DoString("MainThreadDeadDetector.OnMethod('Gone')");
        _engine.Dispose();
        Thread.Sleep(3 * Window + 300);
        Assert.False(File.Exists(_file));
        Assert.DoesNotContain(log.Entries, e => e.type == LogType.Error);
    }

    [Fact]
    public void FailedWrite_IsLogged_AndWatchingGoesOn()
    {
        Directory.CreateDirectory(_file);
        // Longer stalls than the others: the watcher thread must both fail its write and log it while the machine may be busy.
        Stall("Blocked", 1500);
        _engine.Step();
        Assert.Contains(_heard, h => h.type == LogType.Error && h.text.Contains("cannot write") && h.text.Contains("MainThreadDeadDetector.txt"));
        Assert.Contains(_heard, h => h.text == "Blocked");

        Directory.Delete(_file);
        Flow(2 * Window);
        Stall("Free", 1500);
        Assert.Equal(["Blocked", "Free"], Collapsed(Lines()));
    }
}
