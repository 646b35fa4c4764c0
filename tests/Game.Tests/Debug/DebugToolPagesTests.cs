using Engine;
using Framework;
using TQ;

namespace Game.Tests.Debug;

/// <summary>The tool's utilities and its information, hierarchy and object-transfer pages, drawn in the open tool.</summary>
public sealed class DebugToolPagesTests : IDisposable
{
    readonly DebugToolFixture _f = new();

    public void Dispose() => _f.Dispose();

    // Opens the tool and walks the tabs along a path ("Infomation", "System").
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

    [Theory]
    [InlineData(0L, "0 Bytes")]
    [InlineData(1023L, "1023 Bytes")]
    [InlineData(1024L, "1.00 KB")]
    [InlineData(1536L, "1.50 KB")]
    [InlineData(1048576L, "1.00 MB")]
    [InlineData(1073741824L, "1.00 GB")]
    [InlineData(-2048L, "-2.00 KB")]
    [InlineData(1099511627776L, "1.00 TB")]
    [InlineData(long.MinValue, "-8388608.00 TB")]
    public void GetSizeString(long size, string expected) => Assert.Equal(expected, DebugToolUtil.GetSizeString(size));

    [Fact]
    public void LuaFigures_ComeFromTheGameInterpreter_AndReadingThePauseLeavesItAsItWas()
    {
        Assert.Equal(1f, DebugToolUtil.ToMB(1048576));
        var lua = AppFacade.luaManager!;
        int pause = DebugToolUtil.luaGCPause;
        Assert.Equal(pause, DebugToolUtil.luaGCPause);
        // Setting the pause answers the previous one: still the value read.
        Assert.Equal(pause, lua.LuaGC(6, pause));
        Assert.NotEqual(0, pause);
        Assert.Equal(lua.LuaGC(3, 0) / 1024f, DebugToolUtil.GetLuaMemoryMB(), 2);
    }

    [Fact]
    public void DestroyedCount_HoldsAnEngineObjectDestroyedAfterLuaGotIt_AndNoPlainObject()
    {
        var state = AppFacade.luaManager!.lua!;
        var cube = new GameObject("Cube");
        state.SetGlobal("held_cube", cube);
        state.SetGlobal("held_plain", new List<int>());
        int total = DebugToolUtil.GetLuaTotalObjectCount();
        Assert.Equal(0, DebugToolUtil.GetLuaDestroyedObjectCount());
        EngineObject.DestroyNow(cube);
        Assert.Equal(1, DebugToolUtil.GetLuaDestroyedObjectCount());
        Assert.Equal(total, DebugToolUtil.GetLuaTotalObjectCount());
    }

    [Fact]
    public void MemoryStats_RefillOneDictionary_InKilobytes_AndAreEmptyWithoutTheFiles()
    {
        var first = DebugToolUtil.GetMemoryStats();
        Assert.Matches(@"^\d+$", first["VmRSS"]);
        Assert.True(first.ContainsKey("VmSize"));
        Assert.Same(first, DebugToolUtil.GetMemoryStats());
        var (status, smaps) = (DebugToolUtil.statusPath, DebugToolUtil.smapsRollupPath);
        try
        {
            DebugToolUtil.statusPath = DebugToolUtil.smapsRollupPath = Path.Combine(_f.gui.Root, "missing");
            Assert.Empty(DebugToolUtil.GetMemoryStats());
        }
        finally { (DebugToolUtil.statusPath, DebugToolUtil.smapsRollupPath) = (status, smaps); }
    }

    [Fact]
    public void Helpers_FormatAsTheirPagesShowThem()
    {
        var cases = new (string actual, string expected)[]
        {
            (DebugGraphicsInfomationPanel.GetShaderLevelString(30), "Shader Model 3.0"),
            (DebugGraphicsInfomationPanel.GetShaderLevelString(45), "Shader Model 4.5"),
            (DebugGraphicsInfomationPanel.GetShaderLevelString(50), "Shader Model 5.0"),
            (DebugScreenInfomationPanel.GetSleepTimeoutDescription(-1), "Never Sleep"),
            (DebugScreenInfomationPanel.GetSleepTimeoutDescription(-2), "System Setting"),
            (DebugScreenInfomationPanel.GetSleepTimeoutDescription(30), "30"),
            (DebugSystemInfomationPanel.GetBatteryLevelString(0.5f), "50 %"),
            (DebugSystemInfomationPanel.GetBatteryLevelString(-1), "Unavailable"),
            (DebugTouchInputInfomationPanel.GetTouchesString([]), ""),
            (DebugTouchInputInfomationPanel.GetTouchesString([new Touch(), new Touch()]).Split("; ").Length.ToString(), "2"),
            (DebugScreenInfomationPanel.GetResolutionString(new(1280, 720, 60)), "1280 x 720 @ 60Hz"),
        };
        foreach (var (actual, expected) in cases) Assert.Equal(expected, actual);
    }

    public static TheoryData<string[], string[]> PageRows => new()
    {
        { ["Infomation", "System"], ["Device Unique ID:", "Device Name:", "Device Type:", "Device Model:", "Processor Type:", "Processor Count:", "Processor Frequency:", "Memory Size:", "Operating System Family:", "Operating System:", "Battery Status:", "Battery Level:", "Supports Audio:", "Supports Location Service:", "Supports Accelerometer:", "Supports Gyroscope:", "Supports Vibration:"] },
        { ["Infomation", "Environment"], ["Product Name:", "Company Name:", "Game Identifier:", "Application Version:", "Engine Version:", "Platform:", "System Language:", "Cloud Project Id:", "Build Guid:", "Target Frame Rate:", "Internet Reachability:", "Background Loading Priority:", "Is Playing:", "Splash Screen Is Finished:", "Run In Background:", "Install Name:", "Install Mode:", "Sandbox Type:", "Is Mobile Platform:", "Is Console Platform:", "Is Editor:", "Is Focused:"] },
        { ["Infomation", "Screen"], ["Current Resolution", "Screen Width", "Screen Height", "Screen DPI", "Screen Orientation", "Is Full Screen", "Sleep Timeout", "Cursor Visible", "Cursor Lock State", "Auto Landscape Left", "Auto Landscape Right", "Auto Portrait", "Auto Portrait Upside Down", "Support Resolutions"] },
        { ["Infomation", "Graphics"], ["Device ID:", "Device Name:", "Device Vendor ID:", "Device Vendor:", "Device Type:", "Device Version:", "Memory Size:", "Multi Threaded:", "Shader Level:", "NPOT Support:", "Max Texture Size:", "Max Cubemap Size:", "Copy Texture Support:", "Supported Render Target Count:", "Supports Sparse Textures:", "Supports 3D Textures:", "Supports 3D Render Textures:", "Supports 2D Array Textures:", "Supports Shadows:", "Supports Raw Shadow Depth Sampling:", "Supports Render To Cubemap:", "Supports Compute Shader:", "Supports Instancing:", "Supports Image Effects:", "Supports Cubemap Array Textures:", "Supports Motion Vectors:", "Graphics UV Starts At Top:", "Uses Reversed ZBuffer:"] },
    };

    [Theory]
    [MemberData(nameof(PageRows))]
    public void EachPage_DrawsItsRowTitlesInOrder(string[] tabs, string[] rows)
    {
        Show(tabs);
        // Row titles are the labels of the 240-wide column.
        var titles = _f.labels.Where(l => l.rect.width == DebugPanel.TITLE_WIDTH).Select(l => l.text).ToArray();
        Assert.Equal(rows, titles);
    }

    [Fact]
    public void SystemPage_ShowsTheDeviceIdOnlyAsASaltedHash()
    {
        Show("Infomation", "System");
        var raw = App.system.deviceUniqueIdentifier;
        var idRect = _f.LabelRect("Device Unique ID:");
        var value = _f.labels.First(l => l.rect.x > idRect.x && Math.Abs(l.rect.y - idRect.y) < 1).text;
        Assert.Matches("^[0-9a-f]{16}$", value);
        Assert.Equal(DesktopDevice.HashId(raw, App.identifier), value);
        Assert.DoesNotContain(_f.labels, l => l.text.Contains(raw, StringComparison.Ordinal));
    }

    [Fact]
    public void TimeSlider_DraggedToZeroPausesAtOnce_AndASlowMotionSetElsewhereStays()
    {
        Show("Infomation", "Other", "Time");
        foreach (var scale in new[] { 0.1f, 2f })
        {
            Time.timeScale = scale;
            _f.Step(3);
            Assert.Equal(scale, Time.timeScale);
        }

        var label = _f.LabelRect("Time Scale");
        // Press on the slider just right of its title, drag to the left of it, release.
        var at = DebugToolFixture.ToScreen(new Rect(label.xMax + 20, label.y, 0, label.height));
        var device = _f.gui.Device;
        device.mouse = at;
        _f.Step();
        device.mouseDown = true;
        _f.Step();
        device.mouse = at - new System.Numerics.Vector2(200, 0);
        _f.Step();
        Assert.Equal(0f, Time.timeScale);
        device.mouseDown = false;
        _f.Step();
        Assert.Contains(_f.labels, l => l.text == Time.timeScale.ToString(System.Globalization.CultureInfo.InvariantCulture) && l.rect.width == DebugPanel.BUTTON_WIDTH);
    }

    [Fact]
    public void QualityGrid_SwitchesTheStoredPerformanceLevel_AndWithExpensiveChangesTheAdaptersAtOnce()
    {
        // A prop the game hides from the middle level down, behind an adapter that follows a change at once.
        var prop = new GameObject("prop");
        var host = new GameObject("adapter");
        host.SetActive(false);
        var adapter = host.AddComponent<TQ.Render.Effects.GraphicQualityAdapter>();
        adapter.immediately = true;
        adapter.middleHideGoList = [prop];
        host.SetActive(true);
        Show("Infomation", "Quality");
        Assert.Equal(["VeryHigh", "High", "Middle", "Low", "VeryLow"], DebugQualityLevels.names);
        var row = _f.LabelRect("Current Quality Level:");
        Assert.Contains(_f.labels, l => l.text == "VeryHigh" && Math.Abs(l.rect.y - row.y) < 1);
        Assert.Contains(_f.labels, l => l.text == "Quality Adapters:");

        // Without the expensive changes the level is stored and the prop waits for its adapter's next start.
        _f.ClickLabel("Middle");
        _f.Step(3);
        Assert.Equal(3, StoredSettings.GetInt("performanceLevel", 0));
        Assert.True(prop.activeSelf);
        row = _f.LabelRect("Current Quality Level:");
        Assert.Contains(_f.labels, l => l.text == "Middle" && Math.Abs(l.rect.y - row.y) < 1);
        var level = _f.LabelRect("Performance Level:");
        Assert.Contains(_f.labels, l => l.text == "3" && Math.Abs(l.rect.y - level.y) < 1);

        _f.ClickLabel("Apply expensive changes on quality level change.");
        _f.ClickLabel("Low");
        _f.Step(3);
        Assert.Equal(4, StoredSettings.GetInt("performanceLevel", 0));
        Assert.False(prop.activeSelf);
        _f.ClickLabel("VeryHigh");
        _f.Step(3);
        Assert.True(prop.activeSelf);
    }

    [Fact]
    public void Hierarchy_FoldsBranches_IndentsChildren_AndSwitchesObjects()
    {
        var parent = new GameObject("Parent");
        var child = new GameObject("Child");
        child.transform.SetParent(parent.transform);
        var grandchild = new GameObject("Grandchild");
        grandchild.transform.SetParent(child.transform);
        var leaf = new GameObject("Leaf");
        Show("Hierarchy");
        var page = (DebugHierarchyPanel)_f.tool.root.GetPanel("Hierarchy")!;

        // A leaf has no fold button, but keeps its gap: its name starts where the parent's does.
        Assert.False(page.drawnButtons[leaf].hasFold);
        Assert.Equal(page.drawnNames[parent].rect.x, page.drawnNames[leaf].rect.x, 1);
        Assert.False(page.drawnNames.ContainsKey(child));

        _f.Click(page.drawnButtons[parent].fold);
        _f.Step();
        Assert.Equal(page.drawnNames[parent].rect.x + 20, page.drawnNames[child].rect.x, 1);
        _f.Click(page.drawnButtons[child].fold);
        _f.Step();
        Assert.Equal(page.drawnNames[parent].rect.x + 40, page.drawnNames[grandchild].rect.x, 1);

        // "×" on the inactive parent makes it active; the grandchild's name is white only then.
        parent.SetActive(false);
        _f.Step();
        Assert.Equal(new Color32(128, 128, 128, 255), page.drawnNames[grandchild].color);
        Assert.Contains(_f.labels, l => l.text == "×");
        _f.Click(page.drawnButtons[parent].active);
        _f.Step();
        Assert.True(parent.activeSelf);
        Assert.Equal(Color32.white, page.drawnNames[grandchild].color);

        _f.Click(page.drawnButtons[parent].fold);
        _f.Step();
        Assert.False(page.drawnNames.ContainsKey(child));
        Assert.False(page.drawnNames.ContainsKey(grandchild));
        Assert.Equal("<b>Scene " + Scenes.kept.name + "</b>", page.drawnScenes[^1]);
    }

    [Fact]
    public void ObjectTransfer_GroupsByNameAndType_NamesTheDestroyed_AndDrawsFiftyGroups()
    {
        var state = AppFacade.luaManager!.lua!;
        var a = new GameObject("Cube");
        var b = new GameObject("Cube");
        state.SetGlobal("cubes", new[] { a, b });
        state.DoString("c1 = cubes[0]; c2 = cubes[1]");
        for (int i = 0; i < 60; i++) state.SetGlobal("g" + i, new GameObject("n" + i));
        var page = new DebugObjectTransferPanel();
        page.CollectObjects();
        Assert.Contains(page.objectsBackMap, o => (o.name, o.type, o.count) == ("Cube", "GameObject", 2));
        EngineObject.DestroyNow(b);
        page.CollectObjects();
        Assert.Contains(page.objectsBackMap, o => (o.name, o.type, o.count) == ("Cube", "GameObject", 1));
        Assert.Contains(page.objectsBackMap, o => (o.name, o.type, o.count) == ("GameObject(Destroyed)", "GameObject", 1));
        Assert.Equal(DebugToolUtil.GetLuaTotalObjectCount(), page.objectsBackMapCount);

        Show("Profiler", "ObjectTransfer");
        int groups = page.objectsBackMap.Count;
        Assert.True(groups > 50);
        var shown = (DebugObjectTransferPanel)_f.tool.root.GetPanel("Profiler/ObjectTransfer")!;
        Assert.Contains(_f.labels, l => l.text == $"<b>ObjectsBackMap Count:{shown.objectsBackMapCount}</b>");
        // Header and 50 rows per table: the type column (200 wide) holds "Type" twice and 50 + 50 entries.
        Assert.Equal(2 + 50 + 50, _f.labels.Count(l => l.rect.width == 200));
    }
}

/// <summary>The hierarchy page drawn alone, by a script of the active scene, with nothing kept across loads.</summary>
public sealed class DebugHierarchyAloneTests : IDisposable
{
    readonly GuiEngine _gui = new(true);

    public void Dispose() => _gui.Dispose();

    sealed class Host : Script
    {
        public DebugPanel? page;
        protected override void OnGUI() => page?.OnGUI();
    }

    [Fact]
    public void TheKeptScene_IsListedLast_EvenWhenEmpty()
    {
        foreach (var go in Scenes.kept.GetRootObjects()) EngineObject.DestroyNow(go);
        var page = new DebugHierarchyPanel();
        new GameObject("host").AddComponent<Host>().page = page;
        _gui.Step();
        Assert.Equal(0, Scenes.kept.rootCount);
        Assert.Equal(Scenes.loadedCount + 1, page.drawnScenes.Count);
        Assert.Equal("<b>Scene " + Scenes.kept.name + "</b>", page.drawnScenes[^1]);
        Assert.Contains(page.drawnNames.Keys, go => go.name == "host");
    }
}
