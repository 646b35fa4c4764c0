using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.DevGui;
using Engine.Diagnostics;
using TQ;

namespace Framework;

public enum DebugType { Console = 0, Memory = 1, System = 2, Screen = 3, Quality = 4, Environment = 5 }

/// <summary>One collected log message: local time of arrival ("HH:mm:ss"), type name, message and stack trace.</summary>
public readonly record struct LogData(string time, string type, string message, string stackTrace);

/// <summary>
/// The on-screen log window: collects the main thread's log messages and shows the frame rate and memory in a small
/// draggable window, which opens into a full-screen window with the log, memory, system, screen, quality and
/// environment tabs. It works only when <see cref="AllowDebugging"/> is on, and that is kept off outside development
/// builds, since its tabs quit the program and switch the screen and the quality.
/// </summary>
public class DebuggerWin : Script
{
    public const string IgnoredPhrase = "sending message header failed";
    public const string Title = "DEBUGGER";
    public static readonly Rect ShrinkRect = new(20, 20, 320, 250);

    [SerializeField] bool _allowDebugging;
    public int MaxShowCount = 20;
    public bool Collapse;

    internal DebugType _debugType = DebugType.Console;
    internal readonly GuiStyle fontStyle = new() { background = GuiBackground.None };
    internal readonly List<LogData> _logInformations = new();
    internal int _currentLogIndex = -1;
    internal int _infoLogCount, _warningLogCount, _errorLogCount, _fatalLogCount;
    internal bool _showInfoLog = true, _showWarningLog = true, _showErrorLog = true, _showFatalLog = true;
    Vector2 _scrollLogView, _scrollCurrentLogView, _scrollSystemView;
    internal bool _expansion;
    internal Rect _windowRect = ShrinkRect;
    internal int _fps;
    internal int _midFps = 24;
    internal int _lowFps = 18;
    internal Color _fpsColor = Color.white;
    internal Color _memColor = Color.white;
    int _frameNumber;
    float _lastShowFPSTime;
    internal float _luaMemory;
    internal float _cMemory;
    internal int startIndex;
    internal readonly List<LogData> _showLogInfoList = new();
    bool _listening;

    /// <summary>Whether the window works; set on the object, and honoured in development builds only.</summary>
    public bool AllowDebugging
    {
        get => _allowDebugging && App.isDevelopmentBuild;
        set => _allowDebugging = value;
    }

    protected override void OnStart()
    {
        if (!AllowDebugging) return;
        fontStyle.fontSize = 35;
        Log.MainThreadMessageReceived += LogHandler;
        _listening = true;
    }

    protected override void OnDestroyed()
    {
        if (_listening) Log.MainThreadMessageReceived -= LogHandler;
        _listening = false;
    }

    internal void LogHandler(string condition, string stackTrace, LogType type)
    {
        if (condition.Contains(IgnoredPhrase, StringComparison.OrdinalIgnoreCase)) return;
        string name;
        switch (type)
        {
            case LogType.Error: case LogType.Exception: name = "Error"; _errorLogCount++; break;
            case LogType.Assert: name = "Fatal"; _fatalLogCount++; break;
            case LogType.Warning: name = "Warning"; _warningLogCount++; break;
            default: name = "Info"; _infoLogCount++; break;
        }
        _logInformations.Add(new LogData(DateTime.Now.ToString("HH:mm:ss", CultureInfo.InvariantCulture), name, condition, stackTrace));
        if (_warningLogCount > 0) _memColor = Color.yellow;
        if (_errorLogCount > 0) _memColor = Color.red;
    }

    protected override void OnUpdate()
    {
        if (!AllowDebugging) return;
        _frameNumber++;
        float now = Time.realtimeSinceStartup;
        float elapsed = now - _lastShowFPSTime;
        if (elapsed >= 1)
        {
            _fps = (int)(_frameNumber / elapsed);
            _frameNumber = 0;
            _lastShowFPSTime = now;
        }
        int luaBytes = AppFacade.gameManager?.GetLuaMemory() ?? 0;
        _luaMemory = luaBytes / 1024 / 1024f;
        _cMemory = RuntimeMemory.Snapshot().totalAllocatedMemory / 1000000f;
        UpdateFpsColor();
    }

    internal void UpdateFpsColor() =>
        _fpsColor = _fps < _lowFps ? Color.red : _fps < _midFps ? Color.yellow : Color.white;

    // Drawn in both passes: drawing in the layout pass alone would leave nothing painted and nothing clickable.
    protected override void OnGUI()
    {
        if (!AllowDebugging) return;
        var moved = Gui.Window(0, _windowRect, _expansion ? ExpansionGUIWindow : ShrinkGUIWindow, Title);
        _windowRect = _resize is { } size ? new Rect(moved.x, moved.y, size.X, size.Y) : moved;
        _resize = null;
    }

    // A size the window's content asked for; it takes effect once the window has given back its moved rectangle.
    Vector2? _resize;

    static string F(float v) => v.ToString(CultureInfo.InvariantCulture);

    GuiStyle ButtonStyle(int size)
    {
        var s = Gui.skin.button.Clone();
        s.fontSize = size;
        return s;
    }

    GuiStyle LabelStyle(int size)
    {
        var s = Gui.skin.label.Clone();
        s.fontSize = size;
        return s;
    }

    internal void ShrinkGUIWindow(int windowId)
    {
        Gui.DragWindow(new Rect(0, 0, 10000, 20));
        var button = ButtonStyle(35);
        GuiLayout.BeginVertical();
        Gui.contentColor = _fpsColor;
        if (GuiLayout.Button("FPS:" + _fps, button, GuiOption.Width(160), GuiOption.Height(60)))
        {
            _expansion = true;
            _resize = new Vector2(Screen.width, Screen.height);
        }
        Gui.contentColor = _memColor;
        GuiLayout.Button("LuaMem:" + F(_luaMemory), button, GuiOption.Width(300), GuiOption.Height(60));
        GuiLayout.Button("C#Mem:" + F(_cMemory), button, GuiOption.Width(300), GuiOption.Height(60));
        Gui.contentColor = Color.white;
        GuiLayout.EndVertical();
    }

    internal void ExpansionGUIWindow(int windowId)
    {
        Gui.DragWindow(new Rect(0, 0, 10000, 20));
        GuiLayout.BeginHorizontal();
        Gui.contentColor = _fpsColor;
        if (GuiLayout.Button("FPS:" + _fps, ButtonStyle(35), GuiOption.Height(40)))
        {
            _expansion = false;
            _resize = new Vector2(ShrinkRect.width, ShrinkRect.height);
        }
        foreach (var tab in Enum.GetValues<DebugType>())
        {
            Gui.contentColor = _debugType == tab ? Color.white : Color.gray;
            if (GuiLayout.Button(tab.ToString(), GuiOption.Height(40))) _debugType = tab;
        }
        GuiLayout.EndHorizontal();
        Gui.contentColor = Color.white;
        switch (_debugType)
        {
            case DebugType.Console: ConsoleTab(); break;
            case DebugType.Memory: MemoryTab(); break;
            case DebugType.System: SystemTab(); break;
            case DebugType.Screen: ScreenTab(); break;
            case DebugType.Quality: QualityTab(); break;
            case DebugType.Environment: EnvironmentTab(); break;
        }
    }

    internal void Clear()
    {
        _logInformations.Clear();
        _infoLogCount = _warningLogCount = _errorLogCount = _fatalLogCount = 0;
        _currentLogIndex = -1;
        _fpsColor = Color.white;
        _memColor = Color.white;
    }

    bool FilterToggle(bool on, string caption, int count, GuiStyle style)
    {
        Gui.contentColor = on ? Color.white : Color.gray;
        bool result = GuiLayout.Toggle(on, caption + " [" + count + "]", style);
        Gui.contentColor = Color.white;
        return result;
    }

    void ConsoleTab()
    {
        GuiLayout.BeginHorizontal();
        if (GuiLayout.Button("Clear")) Clear();
        var toggle = Gui.skin.toggle.Clone();
        toggle.fontSize = 30;
        _showInfoLog = FilterToggle(_showInfoLog, "Info", _infoLogCount, toggle);
        _showWarningLog = FilterToggle(_showWarningLog, "Warning", _warningLogCount, toggle);
        _showErrorLog = FilterToggle(_showErrorLog, "Error", _errorLogCount, toggle);
        _showFatalLog = FilterToggle(_showFatalLog, "Fatal", _fatalLogCount, toggle);
        GuiLayout.EndHorizontal();

        _scrollLogView = GuiLayout.BeginScrollView(_scrollLogView, GuiOption.Height(280));
        RebuildShownList();
        showLogInfo();
        GuiLayout.EndScrollView();

        _scrollCurrentLogView = GuiLayout.BeginScrollView(_scrollCurrentLogView, GuiOption.Height(160));
        if (_currentLogIndex >= 0 && _currentLogIndex < _showLogInfoList.Count)
        {
            var entry = _showLogInfoList[_currentLogIndex];
            Gui.contentColor = TypeColor(entry.type);
            GuiLayout.Label(entry.message + "\r\n\r\n" + entry.stackTrace);
            Gui.contentColor = Color.white;
        }
        GuiLayout.EndScrollView();
    }

    internal void RebuildShownList()
    {
        _showLogInfoList.Clear();
        for (int i = 0; i < _logInformations.Count; i++)
        {
            var entry = _logInformations[i];
            if (Collapse && i > 0 && entry.message == _logInformations[i - 1].message) continue;
            bool shown = entry.type switch
            {
                "Info" => _showInfoLog,
                "Warning" => _showWarningLog,
                "Error" => _showErrorLog,
                _ => _showFatalLog,
            };
            if (shown) _showLogInfoList.Add(entry);
        }
    }

    internal static Color TypeColor(string type) => type switch
    {
        "Fatal" or "Error" => Color.red,
        "Warning" => Color.yellow,
        _ => Color.white,
    };

    internal void showLogInfo()
    {
        startIndex = Math.Max(0, _showLogInfoList.Count - MaxShowCount);
        var label = LabelStyle(30);
        for (int i = startIndex; i < _showLogInfoList.Count; i++)
        {
            var entry = _showLogInfoList[i];
            GuiLayout.BeginHorizontal();
            if (GuiLayout.Toggle(_currentLogIndex == i, "") && _currentLogIndex != i) _currentLogIndex = i;
            Gui.contentColor = TypeColor(entry.type);
            GuiLayout.Label("[" + entry.type + "] ", label);
            GuiLayout.Label("[" + entry.time + "] ", label);
            GuiLayout.Label(entry.message, label);
            GuiLayout.FlexibleSpace();
            Gui.contentColor = Color.white;
            GuiLayout.EndHorizontal();
        }
    }

    static long MB(long bytes) => bytes / 1000000;

    void MemoryTab()
    {
        var m = RuntimeMemory.Snapshot();
        GuiLayout.Label("Memory Information");
        GuiLayout.BeginVertical(Gui.skin.box);
        GuiLayout.Label("C#总内存：" + MB(m.totalReservedMemory) + "MB");
        GuiLayout.Label("C#已占用内存：" + F(_cMemory) + "MB");
        GuiLayout.Label("Lua已占用内存：" + F(_luaMemory) + "MB");
        GuiLayout.Label("空闲中内存：" + MB(m.totalUnusedReservedMemory) + "MB");
        GuiLayout.Label("总Mono堆内存：" + MB(m.monoHeapSize) + "MB");
        GuiLayout.Label("已占用Mono堆内存：" + MB(m.monoUsedSize) + "MB");
        GuiLayout.EndVertical();
        if (GuiLayout.Button("卸载未使用的资源")) LoadedAssets.UnloadUnused();
        if (GuiLayout.Button("使用GC垃圾回收")) GC.Collect();
    }

    void SystemTab()
    {
        var s = App.system;
        var device = EngineLoop.Current?.Device;
        GuiLayout.Label("System Information");
        _scrollSystemView = GuiLayout.BeginScrollView(_scrollSystemView);
        GuiLayout.Label("操作系统：" + s.operatingSystem);
        GuiLayout.Label("系统内存：" + s.systemMemorySize + "MB");
        GuiLayout.Label("处理器：" + System.Runtime.InteropServices.RuntimeInformation.ProcessArchitecture);
        GuiLayout.Label("处理器数量：" + s.processorCount);
        GuiLayout.Label("显卡：" + (device?.Name ?? ""));
        GuiLayout.Label("显卡类型：" + (device?.HasWindow == true ? "OpenGLCore" : "Null"));
        GuiLayout.Label("显存：0MB");
        GuiLayout.Label("显卡标识：0");
        GuiLayout.Label("显卡供应商：");
        GuiLayout.Label("显卡供应商标识码：0");
        GuiLayout.Label("设备模式：" + s.deviceModel);
        GuiLayout.Label("设备名称：" + s.deviceName);
        GuiLayout.Label("设备类型：Desktop");
        GuiLayout.Label("设备标识：" + DesktopDevice.deviceIdHash);
        GuiLayout.EndScrollView();
    }

    void ScreenTab()
    {
        GuiLayout.Label("Screen Information");
        GuiLayout.BeginVertical(Gui.skin.box);
        GuiLayout.Label("DPI：" + F(Screen.dpi));
        GuiLayout.Label("分辨率：" + Screen.width + " x " + Screen.height);
        GuiLayout.EndVertical();
        if (GuiLayout.Button("全屏")) Screen.SetResolution(Screen.width, Screen.height, !Screen.fullScreen);
    }

    void QualityTab()
    {
        var names = DebugQualityLevels.names;
        int level = DebugQualityLevels.current;
        GuiLayout.Label("Quality Information");
        GuiLayout.BeginVertical(Gui.skin.box);
        // The levels run from the finest (first) to the plainest (last).
        string mark = level == 0 ? " [最高]" : level == names.Length - 1 ? " [最低]" : "";
        GuiLayout.Label("图形质量：" + names[level] + mark);
        GuiLayout.EndVertical();
        if (GuiLayout.Button("降低一级图形质量")) DebugQualityLevels.Set(level + 1, true);
        if (GuiLayout.Button("提升一级图形质量")) DebugQualityLevels.Set(level - 1, true);
    }

    void EnvironmentTab()
    {
        GuiLayout.Label("Environment Information");
        GuiLayout.BeginVertical(Gui.skin.box);
        GuiLayout.Label("项目名称：" + App.identifier);
        GuiLayout.Label("项目版本：" + App.version);
        GuiLayout.Label("Engine版本：" + typeof(App).Assembly.GetName().Version);
        GuiLayout.Label("公司名称：");
        GuiLayout.EndVertical();
        if (GuiLayout.Button("退出程序")) App.Quit();
    }
}
