using System.Numerics;
using Engine.UI;

namespace Engine.DevGui;

public enum GuiEventType { Layout, Repaint }

/// <summary>The frame's input as the GUI passes see it: pointer in GUI units of the current window, button edges, wheel, typed text, key edges.</summary>
public sealed class GuiEvent
{
    internal Vector2 screenMouse;
    internal bool pressed, released, held;
    internal Vector2 screenDelta;

    public GuiEventType type { get; internal set; }
    public Vector2 scrollDelta { get; internal set; }
    public string typedText { get; internal set; } = "";
    public Vector2 mousePosition => Gui.ToLocal(screenMouse);

    public bool KeyDown(Key key) => Input.GetKeyDown(key);
    public bool KeyUp(Key key) => Input.GetKeyUp(key);
}

/// <summary>
/// The developers' GUI of one world: after the render pipeline has drawn the frame (and with it the UI), it runs every
/// script's <see cref="Script.OnGUI"/> twice, a layout pass that sizes and places the layout controls and a repaint
/// pass that handles the frame's input and draws, and then draws what the repaint pass painted over the frame.
/// </summary>
public sealed class GuiSystem : IDisposable
{
    internal readonly GuiEvent current = new();
    internal readonly GuiPainter painter = new();
    // Layouts of each script's screen and of each window, dropped when a frame no longer draws them.
    readonly Dictionary<Script, LayoutRoot> _scriptRoots = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<int, LayoutRoot> _windowRoots = new();
    readonly List<Script> _staleScripts = new();
    readonly List<int> _staleWindows = new();
    int _frame;
    internal readonly List<Rect> windows = new(), windowsShown = new();
    internal readonly Stack<Vector4?> clips = new();
    internal Vector2 offset;
    internal LayoutRoot? root;
    internal bool exited, pressUsed;
    internal int activeId, focusedId, dragScrollId, currentWindowId = -1;
    // The window whose drag area took the press, none between drags: every window id, 0 included, is a real window.
    internal int? dragWindowId;
    internal string pendingControlName = "", pendingFocusName = "";
    internal readonly Dictionary<int, string> controlNames = new();
    internal Vector2 windowDrag;
    internal Rect lastRect;
    internal string clipboard = "";
    Vector2 _lastMouse;
    bool _firstFrame = true;
    RaylibCanvasDrawer? _windowDrawer;

    public GuiSystem() => World.Current.Hooks.Overlay.Add(Frame);

    public static GuiSystem Current => World.Current.GetSystem<GuiSystem>();

    public GuiSkin skin = new();
    public Matrix3x2 matrix = Matrix3x2.Identity;
    public Color32 contentColor = Color32.white, backgroundColor = Color32.white, color = Color32.white;

    /// <summary>The font of the GUI's texts; unset, the UI's default font.</summary>
    public IGlyphSource? font;

    /// <summary>Where the GUI draws; unset, into the window when there is one.</summary>
    public ICanvasDrawer? drawer;

    /// <summary>
    /// When set, the text of every label, box, button, toggle and window title of the repaint passes is added to it with its rectangle in GUI
    /// units (before the GUI matrix, windows' positions included); for tests and tools.
    /// </summary>
    public List<(string text, Rect rect)>? labelRecorder;

    /// <summary>How many draw commands the last repaint pass sent.</summary>
    public int lastCommandCount { get; private set; }

    internal IGlyphSource? Font => font ?? (World.Current.FindSystem<UiSystem>()?.defaultFont);

    internal int ScreenHeight => EngineLoop.Current?.Device.Height ?? 0;
    internal int ScreenWidth => EngineLoop.Current?.Device.Width ?? 0;

    /// <summary>Whether a point (screen pixels, y up) lies on a GUI window shown in the last frame.</summary>
    public bool IsPointerOverWindow(Vector2 screenPoint)
    {
        var p = new Vector2(screenPoint.X, ScreenHeight - screenPoint.Y);
        foreach (var r in windowsShown)
            if (r.Contains(p)) return true;
        return false;
    }

    void Frame()
    {
        var world = World.Current;
        ReadInput();
        painter.Clear();
        for (int pass = 0; pass < 2; pass++)
        {
            current.type = pass == 0 ? GuiEventType.Layout : GuiEventType.Repaint;
            BeginPass();
            world.Lifecycle.RunGui(this);
        }
        DropStaleRoots();
        _frame++;
        windowsShown.Clear();
        windowsShown.AddRange(windows);
        lastCommandCount = painter.commandCount;
        var target = drawer ?? (EngineLoop.Current?.Device.HasWindow == true ? _windowDrawer ??= new RaylibCanvasDrawer() : null);
        if (target is not null)
        {
            try { painter.Flush(target, ScreenWidth, ScreenHeight); }
            catch (Exception e) { Log.Exception(e, "drawing the developers' GUI"); }
        }
        if (current.released)
        {
            activeId = dragScrollId = 0;
            dragWindowId = null;
        }
    }

    void BeginPass()
    {
        exited = false;
        pressUsed = false;
        offset = Vector2.Zero;
        clips.Clear();
        windows.Clear();
        matrix = Matrix3x2.Identity;
        controlNames.Clear();
        pendingControlName = "";
    }

    void ReadInput()
    {
        var mouse = Input.mousePosition;
        var screen = new Vector2(mouse.X, ScreenHeight - mouse.Y);
        current.screenDelta = _firstFrame ? Vector2.Zero : screen - _lastMouse;
        _firstFrame = false;
        _lastMouse = screen;
        current.screenMouse = screen;
        current.pressed = Input.GetMouseButtonDown(0);
        current.released = Input.GetMouseButtonUp(0);
        current.held = Input.GetMouseButton(0);
        current.scrollDelta = Input.scrollDelta;
        current.typedText = Input.inputString;
    }

    /// <summary>Runs one script's GUI in the current pass inside a layout over the whole screen.</summary>
    internal void RunScript(Script s)
    {
        if (exited) return;
        var saved = root;
        if (!_scriptRoots.TryGetValue(s, out var r)) _scriptRoots[s] = r = new LayoutRoot();
        BeginRoot(r, new Rect(0, 0, ScreenWidth, ScreenHeight));
        try { s.OnGUI(); }
        catch (ExitGuiException) { exited = true; }
        catch (Exception e) { Log.Exception(e, $"OnGUI of {s.GetType().Name} on {s.name}"); }
        finally
        {
            EndRoot();
            root = saved;
            offset = Vector2.Zero;
            clips.Clear();
        }
    }

    internal void BeginWindowRoot(int id, Rect area)
    {
        if (!_windowRoots.TryGetValue(id, out var r)) _windowRoots[id] = r = new LayoutRoot();
        BeginRoot(r, area);
    }

    void BeginRoot(LayoutRoot r, Rect area)
    {
        root = r;
        r.lastFrame = _frame;
        r.Begin(current.type, area);
    }

    void DropStaleRoots()
    {
        foreach (var (script, r) in _scriptRoots) if (r.lastFrame != _frame) _staleScripts.Add(script);
        foreach (var (id, r) in _windowRoots) if (r.lastFrame != _frame) _staleWindows.Add(id);
        foreach (var script in _staleScripts) _scriptRoots.Remove(script);
        foreach (var id in _staleWindows) _windowRoots.Remove(id);
        _staleScripts.Clear();
        _staleWindows.Clear();
    }

    internal void EndRoot() => root?.End(current.type);

    public void Dispose()
    {
        _windowDrawer?.Dispose();
        _windowDrawer = null;
    }
}

/// <summary>Raised by <see cref="Gui.ExitGUI"/> to end the current GUI pass at once.</summary>
public sealed class ExitGuiException : Exception
{
    public ExitGuiException() : base("GUI pass ended") { }
}

/// <summary>The layout of one script's screen or one window: groups and entries reused from frame to frame.</summary>
internal sealed class LayoutRoot
{
    readonly List<LayoutGroup> _groups = new();
    readonly List<LayoutEntry> _entries = new();
    readonly Stack<LayoutGroup> _stack = new();
    int _groupsUsed, _entriesUsed;
    LayoutGroup _top = new();
    Rect _area;
    public int controlCounter;
    public int lastFrame;

    public LayoutGroup Current => _stack.Count > 0 ? _stack.Peek() : _top;

    public void Begin(GuiEventType pass, Rect area)
    {
        _stack.Clear();
        controlCounter = 0;
        _area = area;
        if (pass == GuiEventType.Layout)
        {
            _groupsUsed = _entriesUsed = 0;
            _top = NewGroup(true, 0);
        }
        else ResetCursors(_top);
        _stack.Push(_top);
    }

    static void ResetCursors(LayoutGroup g)
    {
        g.cursor = 0;
        foreach (var e in g.entries)
            if (e.group is { } child) ResetCursors(child);
    }

    public void End(GuiEventType pass)
    {
        _stack.Clear();
        if (pass != GuiEventType.Layout) return;
        _top.Measure();
        _top.Place(_area);
    }

    public LayoutGroup NewGroup(bool vertical, float padding)
    {
        if (_groupsUsed == _groups.Count) _groups.Add(new LayoutGroup());
        var g = _groups[_groupsUsed++];
        g.Reset(vertical, padding);
        return g;
    }

    /// <summary>Layout pass: adds an entry to the current group.</summary>
    public LayoutEntry Add(float minWidth, float minHeight, bool expandWidth, bool expandHeight, GuiOption[]? options)
    {
        if (_entriesUsed == _entries.Count) _entries.Add(new LayoutEntry());
        var e = _entries[_entriesUsed++];
        e.Reset();
        e.minWidth = minWidth; e.minHeight = minHeight; e.expandWidth = expandWidth; e.expandHeight = expandHeight;
        if (options is not null)
            foreach (var o in options)
                switch (o.kind)
                {
                    case GuiOption.Kind.Width: e.minWidth = o.value; e.fixedWidth = true; e.expandWidth = false; break;
                    case GuiOption.Kind.Height: e.minHeight = o.value; e.fixedHeight = true; e.expandHeight = false; break;
                    case GuiOption.Kind.ExpandWidth: e.expandWidth = o.value != 0; break;
                    case GuiOption.Kind.ExpandHeight: e.expandHeight = o.value != 0; break;
                }
        Current.entries.Add(e);
        return e;
    }

    /// <summary>Repaint pass: the next entry of the current group, or none when the controls differ from the layout pass.</summary>
    public LayoutEntry? Next()
    {
        var g = Current;
        return g.cursor < g.entries.Count ? g.entries[g.cursor++] : null;
    }

    public void Push(LayoutGroup g) => _stack.Push(g);

    public void Pop()
    {
        if (_stack.Count > 1) _stack.Pop();
    }
}
