using System.Globalization;
using System.Numerics;
using System.Text;
using Engine;
using Engine.DevGui;
using Engine.Diagnostics;
using Engine.UI;
using TQ.Utility;

namespace Framework;

/// <summary>
/// The in-game debug overlay of development builds: minimised, a small draggable window whose button shows live
/// figures (frame rate, memory) and opens the tool; open, a window over the whole screen with the panel tree (console,
/// hierarchy, information, profiler and settings pages). Everything is laid out in a space 720 units high. Outside
/// development builds it never shows. While it is open and visible the game's UI receives no input.
/// </summary>
public sealed class DebugTool : MonoSingleton<DebugTool>
{
    public enum ShowType { Auto = 0, Show = 1, Hide = 2 }

    public const float DEFAULT_ICON_X = 10, DEFAULT_ICON_Y = 10, ICON_LINE_HEIGHT = 20, WINDOW_HEIGHT = 720;
    public const string Title = "<b>DEBUG TOOL</b>";
    public static readonly Rect DRAG_RECT = new(0, 0, float.MaxValue, 25);

    public ShowType show = ShowType.Auto;
    public PlayerPrefsFloat iconX = null!, iconY = null!;
    public PlayerPrefsBool showFPS = null!, showMono = null!, showNative = null!, showLua = null!;
    bool m_Minimize = true;
    EventSystem? m_EventSystem;
    readonly FPSCounter m_FPSConter = new(1);
    DebugPanelRoot? m_Root;
    DebugConsolePanel? m_Console;
    bool m_Inited;
    bool m_IconMoving;
    readonly StringBuilder builder = new();
    // The run (engine world) in which the refusal was logged: once per run.
    static World? s_RefusedIn;

    public DebugPanelRoot root => m_Root!;
    public DebugConsolePanel console => m_Console!;
    public FPSCounter fpsCounter => m_FPSConter;

    /// <summary>Whether the tool exists and is enabled. Writing true outside development builds logs once and does nothing.</summary>
    public static bool visible
    {
        get => hasInstance && m_Instance!.enabled;
        set
        {
            if (value == visible) return;
            if (value && !App.isDevelopmentBuild)
            {
                if (s_RefusedIn != World.Current) Log.Warning("DebugTool: the debug tool exists only in development builds");
                s_RefusedIn = World.Current;
                return;
            }
            var tool = instance;
            tool.enabled = value;
            tool.RefreshInteractable();
            if (tool.m_Minimize || tool.m_Root is null) return;
            if (value) tool.m_Root.OnEnter();
            else tool.m_Root.OnLeave();
        }
    }

    public static bool isOpen => visible && !instance.minimize;

    public bool minimize
    {
        get => m_Minimize;
        set
        {
            if (value == m_Minimize) return;
            m_Minimize = value;
            RefreshInteractable();
            if (!enabled || m_Root is null) return;
            if (value) m_Root.OnLeave();
            else m_Root.OnEnter();
        }
    }

    public static float windowScale => Screen.height / WINDOW_HEIGHT;

    public static Rect windowRect => new(0, 0, Screen.width / windowScale, WINDOW_HEIGHT);

    public bool showBundleMode => false;

    public float iconButtonHeight
    {
        get
        {
            int lines = 1;
            if (showBundleMode) lines++;
            if (showFPS) lines++;
            if (showMono) lines++;
            if (showNative) lines++;
            if (showLua) lines++;
            return ICON_LINE_HEIGHT * lines;
        }
    }

    /// <summary>
    /// The minimised window's place: read, a stored place off the screen comes back onto it, since a window out of
    /// reach could not be dragged back and the tool would be gone for the run.
    /// </summary>
    public Rect iconRect
    {
        get
        {
            float width = 150, height = iconButtonHeight + 35;
            float x = float.IsFinite(iconX) ? iconX : DEFAULT_ICON_X, y = float.IsFinite(iconY) ? iconY : DEFAULT_ICON_Y;
            if (Screen.height > 0)
            {
                var screen = windowRect;
                x = Math.Clamp(x, 0, Math.Max(0, screen.width - width));
                y = Math.Clamp(y, 0, Math.Max(0, screen.height - height));
            }
            return new Rect(x, y, width, height);
        }
        set
        {
            PlayerPrefsValue.BeginUpdate();
            iconX.Set(value.x);
            iconY.Set(value.y);
            PlayerPrefsValue.EndUpdate();
        }
    }

    protected override void OnWake()
    {
        base.OnWake();
        if (!ReferenceEquals(m_Instance, this)) return;
        if (show == ShowType.Hide || !App.isDevelopmentBuild) enabled = false;
    }

    protected override void OnEnable()
    {
        Init();
        m_Root!.OnEnable();
        RefreshInteractable();
    }

    protected override void OnDisable()
    {
        m_Root?.OnDisable();
        RefreshInteractable();
    }

    protected override void OnUpdate() => m_FPSConter.Update(Time.unscaledDeltaTime);

    public void Init()
    {
        if (m_Inited) return;
        m_Inited = true;
        minimize = true;
        iconX = new PlayerPrefsFloat("DebugWindow.iconX", DEFAULT_ICON_X);
        iconY = new PlayerPrefsFloat("DebugWindow.iconY", DEFAULT_ICON_Y);
        showFPS = new PlayerPrefsBool("DebugWindow.showFPS", true);
        showMono = new PlayerPrefsBool("DebugWindow.showMono", false);
        showNative = new PlayerPrefsBool("DebugWindow.showNative", false);
        showLua = new PlayerPrefsBool("DebugWindow.showLua", false);
        InitPanels();
        if (IsRectOutOfScreen(iconRect) || IsRectOutOfScreen(windowRect)) ResetSize();
    }

    public void InitPanels()
    {
        m_Root = new DebugPanelRoot();
        m_Console = new DebugConsolePanel();
        AddPanel("Console", m_Console);
        AddPanel("Hierarchy", new DebugHierarchyPanel());
        AddPanel("Infomation", new DebugPanelGroup());
        AddPanel("Infomation/System", new DebugSystemInfomationPanel());
        AddPanel("Infomation/Environment", new DebugEnvironmentInfomationPanel());
        AddPanel("Infomation/Screen", new DebugScreenInfomationPanel());
        AddPanel("Infomation/Graphics", new DebugGraphicsInfomationPanel());
        AddPanel("Infomation/Quality", new DebugQualityInfomationPanel());
        AddPanel("Infomation/Input", new DebugPanelGroup());
        AddPanel("Infomation/Input/Summary", new DebugSummaryInputInfomationPanel());
        AddPanel("Infomation/Input/Touch", new DebugTouchInputInfomationPanel());
        AddPanel("Infomation/Input/Location", new DebugLocationInputInfomationPanel());
        AddPanel("Infomation/Input/Acceleration", new DebugAccelerationInputInfomationPanel());
        AddPanel("Infomation/Input/Gyroscope", new DebugGyroscopeInputInfomationPanel());
        AddPanel("Infomation/Input/Compass", new DebugCompassInputInfomationPanel());
        AddPanel("Infomation/Other", new DebugPanelGroup());
        AddPanel("Infomation/Other/Scene", new DebugSceneInfomationPanel());
        AddPanel("Infomation/Other/Path", new DebugPathInfomationPanel());
        AddPanel("Infomation/Other/Time", new DebugTimeInfomationPanel());
        AddPanel("Profiler", new DebugPanelGroup());
        AddPanel("Profiler/Summary", new DebugSummaryProfilerPanel());
        AddPanel("Profiler/Memory", new DebugPanelGroup());
        AddPanel("Profiler/Memory/All", new DebugMemoryProfilerPanel<EngineObject>("Object"));
        AddPanel("Profiler/Memory/Texture", new DebugMemoryProfilerPanel<Engine.Assets.Texture2D>("Texture"));
        AddPanel("Profiler/Memory/Mesh", new DebugMemoryProfilerPanel<Engine.Assets.Mesh>("Mesh"));
        AddPanel("Profiler/Memory/Material", new DebugMemoryProfilerPanel<Engine.Assets.Material>("Material"));
        AddPanel("Profiler/Memory/Shader", new DebugMemoryProfilerPanel<Engine.Assets.Shader>("Shader"));
        AddPanel("Profiler/Memory/AnimationClip", new DebugMemoryProfilerPanel<Engine.Assets.AnimationClip>("AnimationClip"));
        AddPanel("Profiler/Memory/AudioClip", new DebugMemoryProfilerPanel<Engine.Assets.AudioClip>("AudioClip"));
        AddPanel("Profiler/Memory/Font", new DebugMemoryProfilerPanel<Engine.Assets.Font>("Font"));
        AddPanel("Profiler/Memory/GameObject", new DebugMemoryProfilerPanel<GameObject>("GameObject"));
        AddPanel("Profiler/Memory/Component", new DebugMemoryProfilerPanel<Component>("Component"));
        AddPanel("Profiler/Object", new DebugObjectProfilerPanel());
        AddPanel("Profiler/Asset", new DebugAssetPanel());
        AddPanel("Profiler/Bundle", new DebugBundlePanel());
        AddPanel("Profiler/Pool", new DebugPoolPanel());
        AddPanel("Profiler/Collection", new DebugCollectionPanel());
        AddPanel("Profiler/ObjectTransfer", new DebugObjectTransferPanel());
        AddPanel("Profiler/Function", new DebugFunctionProfilerPanel());
        AddPanel("Profiler/Counter", new DebugCounterPanel());
        AddPanel("Setting", new DebugSettingPanel());
    }

    public void ResetSize() => iconRect = new Rect(DEFAULT_ICON_X, DEFAULT_ICON_Y, 0, 0);

    public void AddPanel(string path, DebugPanel panel) => m_Root!.AddPanel(path, panel);

    /// <summary>The UI event system is off exactly while the tool is visible and open.</summary>
    public void RefreshInteractable()
    {
        if (!m_EventSystem.IsAlive()) m_EventSystem = EventSystem.current;
        if (m_EventSystem.IsAlive()) m_EventSystem.enabled = !(enabled && !m_Minimize);
    }

    public static bool IsRectOutOfScreen(Rect rect) =>
        rect.xMin > Screen.width - 10 || rect.xMax < 10 || rect.yMin > Screen.height - 10 || rect.yMax < 10;

    public string GetIconText()
    {
        builder.Clear();
        bool first = true;
        if (showBundleMode) AppendText(ref first, "Bundle Mode");
        if (showFPS)
            AppendText(ref first, "<b>FPS:{0:D2} MIN:{1:D2}</b>",
                (int)MathF.Round(m_FPSConter.FPS, MidpointRounding.ToEven), (int)MathF.Round(m_FPSConter.minFPS, MidpointRounding.ToEven));
        if (showMono || showNative)
        {
            var memory = RuntimeMemory.Snapshot();
            if (showMono) AppendText(ref first, "<b>Mono:{0:0.00}MB</b>", DebugToolUtil.ToMB(memory.monoUsedSize));
            if (showNative) AppendText(ref first, "<b>Native:{0:0.00}MB</b>", DebugToolUtil.ToMB(memory.totalAllocatedMemory));
        }
        if (showLua) AppendText(ref first, "<b>Lua:{0:0.00MB}</b>", DebugToolUtil.GetLuaMemoryMB());
        return builder.ToString();
    }

    public Color32 GetIconTextColor() =>
        m_Console is null ? Color32.white
        : m_Console.errorCount > 0 ? new Color32(255, 0, 0, 255)
        : m_Console.warningCount > 0 ? new Color32(255, 235, 4, 255)
        : Color32.white;

    public void AppendText(ref bool first, string format, params object[] args)
    {
        if (first) first = false;
        else builder.Append('\n');
        builder.AppendFormat(CultureInfo.InvariantCulture, format, args);
    }

    protected override void OnGUI()
    {
        var saved = Gui.matrix;
        Gui.matrix = Matrix3x2.CreateScale(windowScale);
        try
        {
            if (m_Minimize)
            {
                var moved = Gui.Window(0, iconRect, DrawIcon, Title);
                NoteIconMove(moved);
                iconRect = moved;
            }
            else Gui.Window(0, windowRect, DrawWindow, Title);
        }
        finally { Gui.matrix = saved; }
    }

    // One line per drag of the icon, when the button is let go: where the icon now stays.
    void NoteIconMove(Rect moved)
    {
        var was = iconRect;
        if (moved.x != was.x || moved.y != was.y) m_IconMoving = true;
        else if (m_IconMoving && !Input.GetMouseButton(0))
        {
            m_IconMoving = false;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "DebugTool: the icon moved to {0:0},{1:0}", was.x, was.y));
        }
    }

    /// <summary>Where the icon's button was drawn in the last repaint, in the tool's units inside its window.</summary>
    public Rect iconButtonRect { get; private set; }

    void DrawIcon(int windowID)
    {
        Gui.DragWindow(DRAG_RECT);
        GuiLayout.Space(5);
        Gui.color = GetIconTextColor();
        bool pressed = GuiLayout.Button(GetIconText(), GuiOption.ExpandWidth(true), GuiOption.Height(iconButtonHeight));
        iconButtonRect = GuiLayout.lastRect;
        Gui.color = Color32.white;
        if (pressed) minimize = false;
    }

    void DrawWindow(int windowID)
    {
        Gui.DragWindow(DRAG_RECT);
        GuiLayout.Space(5);
        m_Root?.OnGUI();
    }
}

/// <summary>Frames per second over intervals of unscaled time, and the rate of the interval's longest frame.</summary>
public sealed class FPSCounter
{
    float m_Interval = 1;
    float m_Time;
    int m_Count;
    float m_FPS;
    float m_MaxTime;
    float m_MinFPS;

    public FPSCounter(float interval) => m_Interval = interval;

    public float FPS => m_FPS;
    public float minFPS => m_MinFPS;

    /// <summary>Counts one frame of <paramref name="dt"/> seconds; the frame that crosses the interval counts in it.</summary>
    public void Update(float dt)
    {
        m_Count++;
        if (m_MaxTime < dt) m_MaxTime = dt;
        m_Time += dt;
        if (m_Time > m_Interval)
        {
            m_MinFPS = m_MaxTime > 0 ? 1 / m_MaxTime : 0;
            m_FPS = m_Count / m_Time;
            m_Time = 0;
            m_Count = 0;
            m_MaxTime = 0;
        }
    }
}

/// <summary>The root of the tool's pages: the group's tabs plus "Close", which minimises the tool.</summary>
public sealed class DebugPanelRoot : DebugPanelGroup
{
    public override void CalcToolbarNames()
    {
        m_ToolbarNames = new string[m_Panels.Count + 1];
        for (int i = 0; i < m_Panels.Count; i++) m_ToolbarNames[i] = string.Format("<b>{0}</b>", m_Panels[i].panelName);
        m_ToolbarNames[^1] = "<b>Close</b>";
    }

    public override void OnToolbarIndex(int index)
    {
        if (index == m_Panels.Count)
        {
            DebugTool.instance.minimize = true;
            return;
        }
        base.OnToolbarIndex(index);
    }
}

/// <summary>The "Setting" page: which figures the minimised icon shows, each stored at once.</summary>
public sealed class DebugSettingPanel : DebugScrollPanel
{
    public override void DrawContent()
    {
        var tool = DebugTool.instance;
        GuiLayout.Label("<b>Minimize</b>");
        GuiLayout.BeginVertical(Gui.skin.box);
        tool.showFPS.Set(DrawToggle("ShowFPS", tool.showFPS));
        tool.showMono.Set(DrawToggle("ShowMono", tool.showMono));
        tool.showNative.Set(DrawToggle("ShowNative", tool.showNative));
        tool.showLua.Set(DrawToggle("ShowLua", tool.showLua));
        GuiLayout.EndVertical();
    }
}
