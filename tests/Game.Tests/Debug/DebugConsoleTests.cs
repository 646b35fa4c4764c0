using Engine;
using Engine.DevGui;
using Framework;

namespace Game.Tests.Debug;

/// <summary>The console tab of a running tool: messages heard from the main-thread log, filters, collapsing, saving and the Lua input.</summary>
public sealed class DebugConsoleTests : IDisposable
{
    // Heard from before the tool exists: the log is the process's, so a leftover thread of another test may add a
    // line while this one runs, and a new console's counts must then be exactly what was logged.
    readonly TestSupport.CapturedLog _heard = new();

    // The sample scripts route print to the log the same way.
    readonly DebugToolFixture _f = new(script: """
        print = function(...)
          local parts = {}
          for i = 1, select("#", ...) do parts[i] = tostring((select(i, ...))) end
          GameLog.Log(table.concat(parts, "\t"))
        end
        function main() end
        """);

    public void Dispose()
    {
        _f.Dispose();
        _heard.Dispose();
    }

    DebugConsolePanel Console => _f.tool.console;

    // Opens the tool on its console tab and draws it once.
    void Open()
    {
        _f.ClickIcon();
        _f.Step();
    }

    static void LogThrice(string message)
    {
        for (int i = 0; i < 3; i++) Log.Error(message);
    }

    [Fact]
    public void ANewConsole_ShowsErrorsOnly_Collapsed_WithCountsZero()
    {
        Open();
        var c = Console;
        Assert.Equal((true, false, false, true), (c.m_Collapse, c.m_InfoFilter, c.m_WarningFilter, c.m_ErrorFilter));
        int Heard(params LogType[] types) => _heard.Entries.Count(e => types.Contains(e.type));
        Assert.Contains(_f.labels, l => l.text == $"Info Filter({Heard(LogType.Info)})");
        Assert.Contains(_f.labels, l => l.text == $"Warning Filter({Heard(LogType.Warning)})");
        Assert.Contains(_f.labels, l => l.text == $"Error Filter({Heard(LogType.Error, LogType.Assert, LogType.Exception)})");
    }

    [Fact]
    public void OneErrorThrice_IsOneRowWithABadgeOf3_OrThreeRowsWithoutCollapse_AndCountsRiseWhateverIsShown()
    {
        Open();
        LogThrice("boom");
        Log.Info("hello");
        Log.Warning("careful");
        _f.Step();
        Assert.Equal([("<color=#FF0000>boom</color>", 3)], Console.VisibleRows().Select(r => (DebugConsolePanel.GetLogString(r.node), r.count)));
        Assert.Contains(_f.labels, l => l.text == "<color=#FF0000>boom</color>");
        Assert.Contains(_f.labels, l => l.text == "Error Filter(3)");
        Assert.Contains(_f.labels, l => l.text == "Info Filter(1)");
        Assert.Contains(_f.labels, l => l.text == "Warning Filter(1)");

        _f.ClickLabel("Collapse");
        _f.Step();
        Assert.Equal([1, 1, 1], Console.VisibleRows().Select(r => r.count));
        Assert.Equal(3, _f.labels.Count(l => l.text == "<color=#FF0000>boom</color>"));
    }

    [Fact]
    public void OneLuaErrorLineRunThrice_IsOneRowShowing3_WithItsLuaTraceback_AndTheSameTextFromAnotherLineIsARowOfItsOwn()
    {
        Open();
        DebugToolUtil.LuaDoString("""
            function logThrice() for _ = 1, 3 do GameLog.LogError("the same error") end end
            function logElsewhere() GameLog.LogError("the same error") end
            """);
        TQ.AppFacade.luaManager!.CallFunction("logThrice");
        _f.Step();
        var row = Assert.Single(Console.VisibleRows());
        Assert.Equal(3, row.count);
        Assert.Contains(_f.labels, l => l.text == "3");
        Assert.StartsWith("stack traceback:", row.node.stackTrace);
        Assert.Contains("in function 'logThrice'", row.node.stackTrace);
        Assert.DoesNotContain("NLua", row.node.stackTrace);

        _f.ClickLabel("<color=#FF0000>the same error</color>");
        _f.Step();
        Assert.Contains(_f.labels, l => l.text == row.node.stackTrace);

        TQ.AppFacade.luaManager.CallFunction("logElsewhere");
        _f.Step();
        Assert.Equal([3, 1], Console.VisibleRows().Select(r => r.count));
        Assert.Contains("in function 'logElsewhere'", Console.VisibleRows()[1].node.stackTrace);
        // A message of the engine's own code keeps its stack, and repeats collapse on their text.
        LogThrice("the same error");
        _f.Step();
        Assert.Equal([3, 1, 3], Console.VisibleRows().Select(r => r.count));
        Assert.False(Console.VisibleRows()[2].node.fromLua);
    }

    [Theory]
    [InlineData("err\nstack traceback:\n\t[C]: in ?", "err", "stack traceback:\n\t[C]: in ?")]
    [InlineData("a\nstack traceback:\n1\nstack traceback:\n2", "a", "stack traceback:\n1\nstack traceback:\n2")]
    [InlineData("no trace here", "no trace here", "given")]
    public void ATracebackInTheText_SplitsAtTheFirstHeader(string text, string message, string stack)
    {
        Console.OnLog(text, "given", LogType.Error);
        var node = Console.VisibleRows().Single().node;
        Assert.Equal((message, stack), (node.message, node.stackTrace));
    }

    [Fact]
    public void SavingWithAllFiltersOff_WritesAnEmptyFileInTheDebugFolder_AndOpensIt()
    {
        Open();
        Log.Error("x");
        _f.Step();
        _f.ClickLabel("Error Filter(1)");
        _f.Step();
        Assert.False(Console.m_ErrorFilter);
        _f.ClickLabel("Save");
        var file = Assert.Single(_f.opened);
        Assert.Matches(@"/DebugTool/Console_\d{8}_\d{6}\.txt$", file);
        Assert.StartsWith(App.persistentDataPath, file);
        Assert.Equal("", File.ReadAllText(file));
    }

    [Fact]
    public void ASaveThatCannotBeWritten_IsLogged_AndTheGuiPassGoesOn()
    {
        // A file where the debug folder should be: the folder cannot be made, whoever runs the test.
        Directory.CreateDirectory(App.persistentDataPath);
        File.WriteAllText(Path.Combine(App.persistentDataPath, "DebugTool"), "");
        Open();
        using var log = new CapturedLog();
        _f.ClickLabel("Save");
        Assert.Empty(_f.opened);
        Assert.True(log.Has(LogType.Error, "DebugConsolePanel.Save"));
        _f.Step();
        Assert.Contains(_f.labels, l => l.text == "Enter");
    }

    [Fact]
    public void Copy_PutsTheMessageABlankLineAndTheStackOnTheClipboard()
    {
        Open();
        Log.Error("bad\nstack traceback:\n\tline 1");
        _f.Step();
        _f.ClickLabel("<color=#FF0000>bad</color>");
        _f.Step();
        _f.ClickLabel("COPY");
        Assert.Equal("bad\n\nstack traceback:\n\tline 1", Gui.systemCopyBuffer);
    }

    void Type(string text)
    {
        _f.gui.Device.typed = text;
        _f.Step();
    }

    void ReleaseReturn()
    {
        _f.gui.Device.keys.Add(Key.Enter);
        _f.Step();
        _f.gui.Device.keys.Remove(Key.Enter);
        _f.Step(2);
    }

    [Fact]
    public void ReturnOutsideTheInput_FocusesIt_AndInsideRunsTheTextAndLeavesTheInput()
    {
        Open();
        ReleaseReturn();
        Assert.Equal(DebugConsolePanel.INPUT_NAME, Gui.GetNameOfFocusedControl());
        Type("print(1+1)");
        ReleaseReturn();
        Assert.Equal("", Gui.GetNameOfFocusedControl());
        Assert.Equal("", Console.m_Input);
        Console.m_InfoFilter = true;
        Assert.Contains(Console.VisibleRows(), r => r.node.message == "2");
    }

    [Fact]
    public void EnterOnEmptyInput_RunsNothing_AndAFailingChunkIsListedAsAnErrorKeepingItsText()
    {
        Open();
        int before = Console.errorCount;
        _f.ClickLabel("Enter");
        Assert.Equal(before, Console.errorCount + 0);
        Assert.Equal(0, Console.infoCount);

        Console.m_Input = "error('x')";
        _f.Step();
        _f.ClickLabel("Enter");
        Assert.Equal("error('x')", Console.m_Input);
        Assert.Equal(before + 1, Console.errorCount);
        Assert.Contains(Console.VisibleRows(), r => r.node.message.Contains("x"));
    }

    [Fact]
    public void AWarningOnAWorkerThread_ArrivesOnTheNextFrame()
    {
        Open();
        var worker = new Thread(() => Log.Warning("from a worker"));
        worker.Start();
        worker.Join();
        Assert.Equal(0, Console.warningCount);
        _f.Step();
        Assert.Equal(1, Console.warningCount);
    }

    [Fact]
    public void TheList_KeepsTheLast10000Messages_AndTheCountsOfAll()
    {
        var c = Console;
        for (int i = 0; i < DebugConsolePanel.MaxNodes + 5; i++) c.OnLog(i < 10 ? "old" : "new", "", LogType.Error);
        Assert.Equal(DebugConsolePanel.MaxNodes, c.nodeCount);
        Assert.Equal(DebugConsolePanel.MaxNodes + 5, c.errorCount);
        var rows = c.VisibleRows();
        Assert.Equal([("old", 5), ("new", DebugConsolePanel.MaxNodes - 5)], rows.Select(r => (r.node.message, r.count)));
    }
}

/// <summary>The console's Lua input in a build that is not a development build.</summary>
public sealed class DebugConsoleReleaseBuildTests : IDisposable
{
    readonly DebugToolFixture _f = new(developmentBuild: false, startTool: false);

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Enter_RefusesToRunLua()
    {
        var console = new DebugConsolePanel { m_Input = "ran = true" };
        using var log = new CapturedLog();
        console.Enter();
        Assert.Null(TQ.AppFacade.luaManager!.DoString("return ran")![0]);
        Assert.True(log.Has(LogType.Warning, "development builds"));
    }
}
