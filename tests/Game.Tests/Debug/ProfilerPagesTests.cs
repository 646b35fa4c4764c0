using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Diagnostics;
using Framework;

namespace Game.Tests.Debug;

/// <summary>The function, summary and counter pages of the profiler tab, drawn in the open tool.</summary>
public sealed class ProfilerPagesTests : IDisposable
{
    readonly DebugToolFixture _f = new();

    public ProfilerPagesTests() => FunctionProfiler.Reset();

    public void Dispose()
    {
        FunctionProfiler.Reset();
        Counter.counts.Clear();
        Sampler.enableBinaryLog = false;
        Sampler.logFile = "";
        Sampler.enabled = true;
        _f.Dispose();
    }

    void Show(params string[] tabs)
    {
        _f.ClickIcon();
        foreach (var tab in tabs)
        {
            _f.Step();
            _f.ClickLabel("<b>" + tab + "</b>");
        }
        _f.Step();
    }

    static void Record(string name, string info, params float[] seconds)
    {
        if (!FunctionProfiler.name2Records.TryGetValue(name, out var byInfo)) FunctionProfiler.name2Records.Add(name, byInfo = new(StringComparer.Ordinal));
        if (!byInfo.TryGetValue(info, out var r)) byInfo.Add(info, r = new FunctionProfiler.Record(name, info));
        foreach (var s in seconds) r.Add(s);
    }

    DebugFunctionProfilerPanel FunctionPage => (DebugFunctionProfilerPanel)_f.tool.root.GetPanel("Profiler/Function")!;

    string[] SavedFiles(string prefix) => Directory.GetFiles(App.persistentDataPath + "/DebugTool/", prefix + "*");

    // The value drawn beside a row title.
    string ItemValue(string title)
    {
        int i = _f.labels.FindLastIndex(l => l.text == title);
        return _f.labels[i + 1].text;
    }

    [Fact]
    public void FunctionPage_SortsByTotalTime_TotalFirst_FiltersIgnoringCase_AndCountsEmptyInfoInTheTotalOnly()
    {
        Record("CallLua", "OnUpdate", 0.0005f, 0.002f);
        Record("CallLua", "OnClick", 0.002f);
        Record("CallLua", "", 0.01f);
        Record("Other", "x", 0.001f);
        Show("Profiler", "Function");
        var page = FunctionPage;
        Assert.Equal("CallLua", page.selectedName);
        Assert.Equal([("Total", 4), ("OnUpdate", 2), ("OnClick", 1)], page.records.Select(r => (r.info, r.count)));
        Assert.Equal(0.0145f, page.records[0].totalTime, 5);

        Record("CallLua", "OnLuaCall", 0.001f);
        page.filter = "lua";
        _f.Step();
        Assert.Equal([("Total", 1), ("OnLuaCall", 1)], page.records.Select(r => (r.info, r.count)));

        // A filter that keeps nothing: a Total of zeros, its average 0.00 rather than not a number.
        page.filter = "abc";
        _f.Step();
        Assert.Contains(_f.labels, l => l.text == "Total");
        Assert.Equal(4, _f.labels.Count(l => l.text == "0.00") + _f.labels.Count(l => l.text == "0"));
    }

    [Theory]
    [InlineData("", "***\n## CallLua\n| Name | Count | TotalTime ms | AvarageTime ms | MaxTime ms |\n| - | - | - | - | - |\n| Total | 3 | 4.50 | 1.50 | 2.00 |\n| OnUpdate | 2 | 2.50 | 1.25 | 2.00 |\n| OnClick | 1 | 2.00 | 2.00 | 2.00 |\n")]
    [InlineData("ot", "***\n## CallLua, Filter:ot\n| Name | Count | TotalTime ms | AvarageTime ms | MaxTime ms |\n| - | - | - | - | - |\n| Total | 0 | 0.00 | 0.00 | 0.00 |\n")]
    [InlineData("abc", "***\n## CallLua, Filter:abc\n| Name | Count | TotalTime ms | AvarageTime ms | MaxTime ms |\n| - | - | - | - | - |\n| Total | 0 | 0.00 | 0.00 | 0.00 |\n")]
    [InlineData("dat", "***\n## CallLua, Filter:dat\n| Name | Count | TotalTime ms | AvarageTime ms | MaxTime ms |\n| - | - | - | - | - |\n| Total | 2 | 2.50 | 1.25 | 2.00 |\n| OnUpdate | 2 | 2.50 | 1.25 | 2.00 |\n")]
    public void FunctionPage_Save_WritesTheShownTable_WithItsTotalRow(string filter, string expected)
    {
        Record("CallLua", "OnUpdate", 0.0005f, 0.002f);
        Record("CallLua", "OnClick", 0.002f);
        Show("Profiler", "Function");
        FunctionPage.filter = filter;
        _f.Step();
        _f.ClickLabel("Save");
        _f.Step();
        var file = Assert.Single(SavedFiles("FunctionProfiler_"));
        Assert.Matches(@"/FunctionProfiler_\d{8}_\d{6}\.md$", file);
        Assert.Equal(expected, File.ReadAllText(file));
        Assert.Equal([file], _f.opened);
    }

    [Fact]
    public void FunctionPage_ShowsAtMost110Rows_SaveWritesAll_SaveAllASectionPerName_ClearEmptiesTheTable()
    {
        for (int i = 0; i < 120; i++) Record("Many", "row" + i, 0.001f * (i + 1));
        Record("Second", "only", 0.001f);
        Show("Profiler", "Function");
        Assert.Equal(DebugFunctionProfilerPanel.MaxRows, _f.labels.Count(l => l.text == "Total" || l.text.StartsWith("row", StringComparison.Ordinal)));

        FunctionPage.Save();
        Assert.Equal(121, File.ReadAllLines(Assert.Single(SavedFiles("FunctionProfiler_"))).Count(l => l.StartsWith("| Total |") || l.StartsWith("| row")));
        File.Delete(SavedFiles("FunctionProfiler_")[0]);

        FunctionPage.SaveAll();
        var all = File.ReadAllText(Assert.Single(SavedFiles("FunctionProfiler_")));
        Assert.Equal(FunctionProfiler.name2Records.Keys.Select(n => "## " + n), all.Split('\n').Where(l => l.StartsWith("## ")));
        Assert.Contains("## Second", all);

        _f.ClickLabel("Clear");
        _f.Step(2);
        Assert.Empty(FunctionProfiler.name2Records);
        Assert.Empty(FunctionPage.records);
        Assert.DoesNotContain(_f.labels, l => l.text == "Total");
    }

    [Theory]
    [InlineData(0.0025f, "2.50")]
    [InlineData(0f, "0.00")]
    [InlineData(1.5f, "1500.00")]
    public void GetTimeText_ShowsSecondsAsMilliseconds(float seconds, string text) =>
        Assert.Equal(text, DebugFunctionProfilerPanel.GetTimeText(seconds));

    static byte[]? s_Held;

    [Fact]
    public void SummaryPage_GcCollectLowersTheManagedHeap_AfterABigArrayIsDropped()
    {
        s_Held = new byte[50 * 1024 * 1024];
        Array.Fill(s_Held, (byte)1);
        Show("Profiler", "Summary");
        float before = float.Parse(ItemValue("Mono Used Size").Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
        s_Held = null;
        // The first of the two: the managed heap's, above the Lua interpreter's.
        _f.Click(_f.labels.First(l => l.text == "GC Collect").rect);
        _f.Step();
        float after = float.Parse(ItemValue("Mono Used Size").Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(before - after > 40, $"{before} MB -> {after} MB");
    }

    // The kernel's own figure, read here the way a developer reads it off the status file.
    static float KernelResidentMB()
    {
        var line = File.ReadLines("/proc/self/status").Single(l => l.StartsWith("VmRSS:", StringComparison.Ordinal));
        return long.Parse(line["VmRSS:".Length..].Trim().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture) / 1024f;
    }

    [Fact]
    public unsafe void SummaryPage_UsedHeapSize_IsTheKernelsResidentSize()
    {
        // A resident size well above the managed heap, so that the managed heap is no stand-in for it.
        var native = System.Runtime.InteropServices.NativeMemory.Alloc(96 * 1024 * 1024);
        try
        {
            new Span<byte>(native, 96 * 1024 * 1024).Fill(1);
            Show("Profiler", "Summary");
            float kernelBefore = KernelResidentMB();
            _f.Step();
            float shown = float.Parse(ItemValue("Used Heap Size").Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
            float kernelAfter = KernelResidentMB();
            float managed = float.Parse(ItemValue("Mono Used Size").Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
            Assert.True(shown > managed + 90, $"resident {shown} MB, managed {managed} MB");
            Assert.InRange(shown, 0.9f * Math.Min(kernelBefore, kernelAfter), 1.1f * Math.Max(kernelBefore, kernelAfter));
        }
        finally { System.Runtime.InteropServices.NativeMemory.Free(native); }
    }

    [Fact]
    public void SummaryPage_Opening_LeavesTheCacheTimeAndTheLuaPauseUntouched()
    {
        ResourceManager.defaultAssetCacheTime = 12.5f;
        // Outside the slider's range (and a multiple of 4, which is all Lua keeps of a pause).
        DebugToolUtil.luaGCPause = 252;
        Show("Profiler", "Summary");
        _f.Step(5);
        Assert.Equal((12.5f, 252), (ResourceManager.defaultAssetCacheTime, DebugToolUtil.luaGCPause));
    }

    [Fact]
    public void SummaryPage_BinaryLog_NamesItsFile_EnablesTheSampler_OffClearsOnlyTheFlag_DisablingDetachesTheFile()
    {
        Show("Profiler", "Summary");
        var page = (DebugSummaryProfilerPanel)_f.tool.root.GetPanel("Profiler/Summary")!;
        Sampler.enabled = false;
        page.EnableBinaryLog(true);
        Assert.Matches(@"/DebugTool/Profiler_\d{8}_\d{6}\.raw$", Sampler.logFile);
        Assert.True(Sampler.enableBinaryLog && Sampler.enabled);
        var file = Sampler.logFile;
        Sampler.BeginSample("probe");
        Sampler.EndSample();
        page.EnableBinaryLog(false);
        Assert.Equal((false, true, file), (Sampler.enableBinaryLog, Sampler.enabled, Sampler.logFile));
        Assert.Contains("\"probe\"", File.ReadAllText(file));

        page.EnableBinaryLog(true);
        var second = Sampler.logFile;
        DebugTool.visible = false;
        Assert.Equal(("", true), (Sampler.logFile, Sampler.enableBinaryLog));
        // The detached file was closed whole.
        Assert.EndsWith("]\n", File.ReadAllText(second));
    }

    [Fact]
    public void SummaryPage_OverlaySwitch_StoresItsStateAndMinimisesTheTool()
    {
        TQ.AppFacade.instance!.AddManager(typeof(TQ.Mgr.UIManager), null);
        Show("Profiler", "Summary");
        var row = _f.LabelRect(DebugSummaryProfilerPanel.OverlayName + " Enabled");
        _f.Click(_f.labels.First(l => l.text == "False" && Math.Abs(l.rect.y - row.y) < 1).rect);
        _f.Step();
        Assert.Equal(1, StoredSettings.GetInt(TQ.Mgr.UIManager.UwaStateKey, 0));
        Assert.True(_f.tool.minimize);
        Assert.True(GameObject.Find("UWA")!.activeSelf);
    }

    [Theory]
    [InlineData("2048", "2.000 MB")]
    [InlineData("512", "0.500 MB")]
    [InlineData("n/a", "n/a")]
    public void SummaryPage_ShowsProcessFiguresInMegabytes(string kb, string shown) =>
        Assert.Equal(shown, DebugSummaryProfilerPanel.MemoryStatText(kb));

    [Fact]
    public void SummaryPage_ReadsTheProcessFiguresAtMostOnceASecond()
    {
        var status = Path.Combine(_f.gui.Root, "status");
        File.WriteAllText(status, "VmRSS:\t2048 kB\n");
        var saved = DebugToolUtil.statusPath;
        DebugToolUtil.statusPath = status;
        try
        {
            Show("Profiler", "Summary");
            Assert.Equal("2.000 MB", ItemValue("VmRSS"));
            File.WriteAllText(status, "VmRSS:\t4096 kB\n");
            _f.Step(20);
            Assert.Equal("2.000 MB", ItemValue("VmRSS"));
            _f.Step(60);
            Assert.Equal("4.000 MB", ItemValue("VmRSS"));
        }
        finally { DebugToolUtil.statusPath = saved; }
    }

    [Fact]
    public void CounterPage_ListsTheCategory_LargestFirst_AndNothingWithoutCounts()
    {
        Show("Profiler", "Counter");
        Assert.Empty(((DebugCounterPanel)_f.tool.root.GetPanel("Profiler/Counter")!).counts);
        CounterEx.Add("demo", "Space", 2);
        CounterEx.Add("demo", "A", 5);
        CounterEx.Add("demo", "B");
        CounterEx.Add("other", "x");
        _f.Step();
        var page = (DebugCounterPanel)_f.tool.root.GetPanel("Profiler/Counter")!;
        Assert.Equal("demo", page.selectedName);
        Assert.Equal([("A", 5), ("Space", 2), ("B", 1)], page.counts);
        var names = _f.labels.Where(l => l.text is "A" or "Space" or "B").Select(l => l.text);
        Assert.Equal(["A", "Space", "B"], names);
    }
}
