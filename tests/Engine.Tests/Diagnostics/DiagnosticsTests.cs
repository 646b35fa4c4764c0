using System.Collections;
using System.Text.Json;
using Engine.Diagnostics;

namespace Engine.Tests.Diagnostics;

/// <summary>The engine's diagnostics: the main-thread log, the frame hooks the watchdog and the GUI use, the sampler, frame times and memory figures.</summary>
public sealed class DiagnosticsTests : IDisposable
{
    readonly TestEngine _engine = new();

    public void Dispose()
    {
        Sampler.enableBinaryLog = false;
        Sampler.enabled = true;
        while (Sampler.depth > 0) Sampler.EndSample();
        _engine.Dispose();
    }

    [Fact]
    public void MainThreadLog_HearsMainThreadMessagesAtOnce_AndOtherThreadsAtTheStartOfTheNextFrame()
    {
        var heard = new List<(string text, bool main, FramePhase phase, int frame)>();
        void Hear(string text, string stack, LogType type) => heard.Add((text, MainThread.IsMainThread, World.Current.Phase, Time.frameCount));
        Log.MainThreadMessageReceived += Hear;
        try
        {
            _engine.Step();
            Log.Warning("from main");
            Assert.Equal(("from main", true, 1), (heard[^1].text, heard[^1].main, heard[^1].frame));

            string? workerHeard = null;
            void Any(string text, string stack, LogType type) { if (text == "from worker") workerHeard = Thread.CurrentThread.Name; }
            Log.MessageReceived += Any;
            var worker = new Thread(() => Log.Error("from worker")) { Name = "worker" };
            worker.Start();
            worker.Join();
            Log.MessageReceived -= Any;
            Assert.Equal("worker", workerHeard);
            Assert.DoesNotContain(heard, h => h.text == "from worker");

            _engine.Step();
            var delivered = Assert.Single(heard, h => h.text == "from worker");
            Assert.Equal((true, FramePhase.Input, 2), (delivered.main, delivered.phase, delivered.frame));
        }
        finally { Log.MainThreadMessageReceived -= Hear; }
    }

    sealed class Late : Script
    {
        public List<string>? order;
        protected internal override void OnLateUpdate() => order?.Add("late update");
        protected internal override void OnQuit() => order?.Add("script quit");
    }

    static IEnumerator EndOfFrame(List<string> order)
    {
        while (true)
        {
            yield return WaitEndOfFrame.Instance;
            order.Add("end of frame");
        }
    }

    [Fact]
    public void Hooks_BeforeRenderFollowsTheLateUpdates_TheOverlayFollowsRendering_QuittingComesOnceBeforeScripts()
    {
        var order = new List<string>();
        var late = new GameObject("late").AddComponent<Late>();
        late.order = order;
        late.StartRoutine(EndOfFrame(order));
        var hooks = World.Current.Hooks;
        hooks.BeforeRender.Add(() => order.Add($"before render ({World.Current.Phase})"));
        hooks.Overlay.Add(() => order.Add($"overlay ({World.Current.Phase})"));
        hooks.Quitting.Add(() => order.Add("quitting"));
        _engine.Step();
        Assert.Equal(["late update", "before render (LateUpdate)", "overlay (Render)", "end of frame"], order);

        order.Clear();
        _engine.Loop.Quit();
        _engine.Loop.Quit();
        Assert.Equal(["quitting", "script quit"], order);
        Assert.True(App.isQuitting);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DevelopmentBuild_IsWhatTheOptionsSay(bool development)
    {
        _engine.Dispose();
        using var loop = new EngineLoop(new EngineOptions { DevelopmentBuild = development, ManualClock = true });
        Assert.Equal(development, App.isDevelopmentBuild);
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void Sampler_RefusesAMissingName(string? name)
    {
        var e = Assert.Throws<ArgumentException>(() => Sampler.BeginSample(name!));
        Assert.Equal(("name", "Argument should be a valid string. (Parameter 'name')"), (e.ParamName, e.Message));
        Assert.Equal(0, Sampler.depth);
    }

    [Fact]
    public void Sampler_NestsAsAStack_IgnoresAnEndWithNothingOpen_AndKeepsNothingWhileDisabled()
    {
        Sampler.EndSample();
        Sampler.BeginSample("frame");
        Sampler.BeginSample("physics");
        Assert.Equal((2, "frame", "physics"), (Sampler.depth, Sampler.OpenSample(0), Sampler.OpenSample(1)));
        Sampler.EndSample();
        Assert.Equal((1, "frame"), (Sampler.depth, Sampler.OpenSample(0)));
        Sampler.EndSample();
        Sampler.enabled = false;
        Sampler.BeginSample("off");
        Assert.Equal(0, Sampler.depth);
        Assert.True(Sampler.supported);
    }

    [Fact]
    public void Sampler_BinaryLog_WritesBeginAndEndTraceEventsInOrder_AsAJsonArray()
    {
        var file = Path.Combine(_engine.Root, "trace", "samples.json");
        Sampler.logFile = file;
        Sampler.enableBinaryLog = true;
        Sampler.BeginSample("outer \"quoted\"");
        Sampler.BeginSample("界面");
        Sampler.EndSample();
        Sampler.EndSample();
        Sampler.enableBinaryLog = false;

        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        var events = doc.RootElement.EnumerateArray().Select(e => (e.GetProperty("name").GetString(), e.GetProperty("ph").GetString())).ToArray();
        Assert.Equal([("outer \"quoted\"", "B"), ("界面", "B"), ("界面", "E"), ("outer \"quoted\"", "E")], events);
        var times = doc.RootElement.EnumerateArray().Select(e => e.GetProperty("ts").GetInt64()).ToArray();
        Assert.Equal(times.Order(), times);
    }

    [Fact]
    public void Sampler_TenThousandPairsWithoutALog_AllocateNothing()
    {
        Sampler.BeginSample("warm");
        Sampler.EndSample();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10_000; i++)
        {
            Sampler.BeginSample("CallLua");
            Sampler.EndSample();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void FrameStats_HoldTheLast120Frames_OldestFirst()
    {
        var stats = World.Current.Stats;
        Assert.Equal((0, default(FrameTiming)), (stats.count, stats.last));
        for (int i = 1; i <= 130; i++) _engine.Step(1, i / 1000f);
        Assert.Equal(FrameStats.Capacity, stats.count);
        Assert.Equal(11f, stats[0].frameMs, 3);
        Assert.Equal(130f, stats[119].frameMs, 3);
        Assert.Equal(stats[119], stats.last);
        Assert.All(Enumerable.Range(0, 120), i => Assert.True(stats[i].updateMs >= 0 && stats[i].renderMs >= 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => stats[120]);
    }

    [Fact]
    public void FrameStats_SumUpEvery300Frames_InTheClientsLine_WithoutAllocating()
    {
        var stats = World.Current.Stats;
        using var log = new CapturedLog();
        stats.logSummaries = true;
        // Frames of 1 to 300 ms in a shuffled order, so the figures come from sorting, not from the order they came in.
        var order = Enumerable.Range(1, FrameStats.WindowFrames).OrderBy(i => (i * 7919) % 301).ToArray();
        for (int i = 0; i < 299; i++)
        {
            stats.AddRenderWork(10, 3);
            _engine.Step(1, order[i] / 1000f);
        }
        Assert.Equal((0, default(FrameSummary)), (stats.summaries, stats.summary));
        stats.AddRenderWork(10, 3);
        _engine.Step(1, order[299] / 1000f);

        var summary = stats.summary;
        Assert.Equal((1, 300, 150.5f, 285f, 300f, 10, 3), (stats.summaries, summary.frames, summary.medianMs, summary.p95Ms, summary.maxMs, summary.draws, summary.passes));
        var line = Assert.Single(log.Texts(LogType.Info), t => t.StartsWith("frame times:", StringComparison.Ordinal));
        Assert.Matches(@"^frame times: median 150\.5 ms, 95th 285\.0 ms, max 300\.0 ms over 300 frames \(update \d+\.\d ms, render \d+\.\d ms, draws 10, passes 3\)$", line);

        stats.logSummaries = false;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < FrameStats.WindowFrames; i++) stats.Record(0.016f, 0, 10, 20);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(2, stats.summaries);
    }

    [Fact]
    public void RuntimeMemory_OneReadingIsConsistent()
    {
        var m = RuntimeMemory.Snapshot();
        Assert.InRange(m.monoUsedSize, 1, m.monoHeapSize);
        Assert.InRange(m.usedHeapSize, 1, m.totalAllocatedMemory);
        Assert.Equal(m.totalReservedMemory - m.totalAllocatedMemory, m.totalUnusedReservedMemory);
        Assert.True(m.totalUnusedReservedMemory >= 0 && m.tempAllocatorSize >= 0);
        // The process holds at least its managed heap.
        Assert.True(m.usedHeapSize >= m.monoUsedSize / 2);
        // The resident size is the kernel's, whose status file puts a tab after each name.
        var line = File.ReadLines("/proc/self/status").Single(l => l.StartsWith("VmRSS:", StringComparison.Ordinal));
        long kernel = long.Parse(line["VmRSS:".Length..].Trim().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture) * 1024;
        Assert.InRange(m.usedHeapSize, kernel * 9 / 10, kernel * 11 / 10);
    }
}
