/*
 * Draws an in-game window that lists the scene's path tools and lets a developer run and edit
 * them. OnUpdate refreshes the shared _tools list through Scan and then lets Drag move a control
 * point chosen by Pick; OnGUI draws the same list, where Operations gives a tool its buttons and
 * fields and Run guards the exporting ones. Because the list can be about a second old, its users
 * check IsAlive before touching an entry. A new kind of tool needs a place both in Scan's type
 * test and in Operations' switch.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.DevGui;
using Engine.Graphics;
using TQ.PathEditor;
using TQ.Utility;

namespace Framework;

/// <summary>
/// The developers' window of the path tools in the open scene (development builds): the curve lines, builders,
/// collectors, exporters and bakers with their operations as buttons, node and control-point positions as numbers,
/// and control points dragged with the mouse on the ground plane through their height. The scene is read again
/// once a second, not every frame.
/// </summary>
public sealed class PathToolsWindow : Script
{
    public const string Title = "路径工具 PATH TOOLS";
    public const int WindowId = 9069;
    /// <summary>How near, in pixels, the pointer must come to a control point to pick it up.</summary>
    public const float PickRadius = 14;

    /// <summary>
    /// Keeps 10 pixels free at the right and, on low screens, at the bottom: at 480 high the height
    /// is 360, ending at 470, while from 540 up it is 420. The screen size is read once, when the
    /// component is created.
    /// </summary>
    public Rect windowRect = new(Screen.width - 310, 110, 300, Math.Min(420, Screen.height - 120));
    Vector2 _scroll;
    /// <summary>
    /// Negative infinity makes the first update scan at once, whatever the clock says.
    /// </summary>
    float _scannedAt = float.NegativeInfinity;
    readonly List<Script> _tools = new();
    /// <summary>
    /// What the number fields show, kept between passes. The key uses the tool's instance and not
    /// its name, as names may repeat.
    /// </summary>
    readonly Dictionary<(int id, int index, int axis), string> _texts = new();
    /// <summary>
    /// The control point held by the mouse, or null; it is set by a press near a point and cleared
    /// when the button is up.
    /// </summary>
    Transform? _dragged;
    bool _told;

    // A scene opened straight from the command line has had no boot to set the texts' font.
    protected override void OnWake() => TQ.Mgr.UIFonts.EnsureDefault();

    /// <summary>Opens the window on <paramref name="host"/>, or closes the open one.</summary>
    public static void Toggle(GameObject host)
    {
        var window = host.GetComponent<PathToolsWindow>();
        if (window.IsAlive())
        {
            // Closing disables the component and does not destroy it, so the window's place,
            // scroll position and texts are still there when it is opened again.
            window.enabled = !window.enabled;
            return;
        }
        host.AddComponent<PathToolsWindow>();
        Log.Info("path tools opened");
    }

    /// <summary>The tool components of the loaded scenes, in scene and hierarchy order.</summary>
    public IReadOnlyList<Script> tools => _tools;

    public void Scan()
    {
        // Rebuilt from empty, so tools that have been destroyed or unloaded drop out and none is
        // listed twice.
        _tools.Clear();
        for (int i = 0; i < Scenes.loadedCount; i++)
            foreach (var root in Scenes.GetAt(i).GetRootObjects())
                foreach (var s in root.GetComponentsInChildren<Script>())
                    if (s is CurveDrawLine or CurveDrawLineManager or CurveMeshBuilder or Curve3DMeshBuilder or CurveAllBuilder_MovePath
                        or Curve3DAllBuilder_MovePath or CustomExportPath or CurveAllBuilder or CurveAllBuilder_Youhun or mapEditor)
                        _tools.Add(s);
        _scannedAt = Time.realtimeSinceStartup;
    }

    protected override void OnUpdate()
    {
        if (Time.realtimeSinceStartup - _scannedAt >= 1) Scan();
        Drag();
    }

    void Drag()
    {
        var camera = Camera.main;
        if (camera is null) return;
        var mouse = Input.mousePosition;
        // The mouse counts Y from the bottom and the window from the top, hence the flip: 900 of
        // 1080 becomes 180. The window is tested at the press alone, so a drag that has begun may
        // pass over it.
        if (Input.GetMouseButtonDown(0) && !windowRect.Contains(new Vector2(mouse.X, Screen.height - mouse.Y))) _dragged = Pick(camera, mouse);
        if (!Input.GetMouseButton(0)) _dragged = null;
        if (_dragged is null || !_dragged.IsAlive()) return;
        var ray = camera.ScreenPointToRay(mouse);
        float height = _dragged.position.Y;
        // A ray almost level with the plane meets it extremely far away or not at all, so the
        // point stays put; this also keeps the division below away from zero.
        if (MathF.Abs(ray.direction.Y) < 1e-5f) return;
        // How far along the ray the point's own height is reached: from Y 20 with direction Y -0.5
        // down to 0.1 it is 39.8. A negative result lies behind the ray's start and is ignored.
        float t = (height - ray.origin.Y) / ray.direction.Y;
        if (t < 0) return;
        var at = ray.origin + ray.direction * t;
        _dragged.SetPosition(at.X, height, at.Z);
    }

    Transform? Pick(Camera camera, Vector2 mouse)
    {
        Transform? best = null;
        // Starting from the radius makes it the limit: a point exactly 14 pixels away is not
        // picked, and of two equally near ones the first found wins.
        float bestDistance = PickRadius;
        foreach (var tool in _tools)
        {
            if (tool is not CurveDrawLine line || !line.IsAlive()) continue;
            foreach (var c in line.controlList)
            {
                if (!c.IsAlive()) continue;
                var s = camera.WorldToScreenPoint(c.position);
                float d = Vector2.Distance(new Vector2(s.X, s.Y), mouse);
                // A point behind the camera can also project close to the pointer, so a positive
                // depth is required.
                if (s.Z > 0 && d < bestDistance)
                {
                    best = c;
                    bestDistance = d;
                }
            }
        }
        return best;
    }

    protected override void OnGUI()
    {
        // The returned rectangle is stored, since it carries the place the user has dragged the
        // window to.
        windowRect = Gui.Window(WindowId, windowRect, Draw, Title);
        // OnGUI runs for several kinds of event, so the place and size are logged at the first
        // Repaint, and _told stops repeats.
        if (!_told && Gui.current.type == GuiEventType.Repaint)
        {
            _told = true;
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"path tools: window at {windowRect.x:0},{windowRect.y:0} size {windowRect.width:0}x{windowRect.height:0}"));
        }
    }

    void Draw(int id)
    {
        _scroll = GuiLayout.BeginScrollView(_scroll);
        if (_tools.Count == 0) GuiLayout.Label("no path tools in this scene");
        foreach (var tool in _tools)
        {
            if (!tool.IsAlive()) continue;
            GuiLayout.BeginVertical(Gui.skin.box);
            GuiLayout.Label($"{tool.GetType().Name}: {tool.name}");
            Operations(tool);
            GuiLayout.EndVertical();
        }
        GuiLayout.EndScrollView();
        Gui.DragWindow();
    }

    void Operations(Script tool)
    {
        switch (tool)
        {
            case CurveDrawLine line:
                if (GuiLayout.Button("Draw")) line.Draw();
                for (int i = 0; i < line.controlList.Count; i++)
                {
                    var c = line.controlList[i];
                    if (!c.IsAlive()) continue;
                    var p = c.position;
                    var edited = PointFields(tool, i, p);
                    if (edited != p) c.SetPosition(edited.X, edited.Y, edited.Z);
                }
                break;
            case CurveDrawLineManager manager:
                if (GuiLayout.Button("Export")) Run(tool, manager.ExportLua);
                break;
            case CurveMeshBuilder builder:
                for (int i = 0; i < builder.nodeList.Count; i++)
                {
                    var n = builder.nodeList[i];
                    // A 2D node passes through the 3D helper with Z 0, and the axis count 2 keeps
                    // a Z field from being shown. The edit changes the node list alone; Rebuild is
                    // the button that calls BuildMesh.
                    var edited = PointFields(tool, i, new Vector3(n, 0), 2);
                    builder.nodeList[i] = new Vector2(edited.X, edited.Y);
                }
                GuiLayout.BeginHorizontal();
                if (GuiLayout.Button("Export")) Run(tool, builder.ExportMovePathLuaData);
                if (GuiLayout.Button("Rebuild")) builder.BuildMesh();
                GuiLayout.EndHorizontal();
                break;
            case Curve3DMeshBuilder builder3D:
                for (int i = 0; i < builder3D.nodeList.Count; i++) builder3D.nodeList[i] = PointFields(tool, i, builder3D.nodeList[i]);
                break;
            case CurveAllBuilder_MovePath collector:
                if (GuiLayout.Button("ExportAllPath")) Run(tool, collector.ExportAllPath);
                break;
            case Curve3DAllBuilder_MovePath collector3D:
                if (GuiLayout.Button("ExportAllPath")) Run(tool, collector3D.ExportAllPath);
                break;
            case CustomExportPath animals:
                if (GuiLayout.Button("ExportAllPath")) Run(tool, animals.ExportAllPath);
                break;
            case CurveAllBuilder baker:
                if (GuiLayout.Button("bake")) Run(tool, baker.ExportAllPath);
                break;
            case CurveAllBuilder_Youhun soulBaker:
                if (GuiLayout.Button("bake")) Run(tool, soulBaker.ExportAllPath);
                break;
            case mapEditor map:
                GuiLayout.BeginHorizontal();
                if (GuiLayout.Button("Capture")) Run(tool, map.Capture);
                if (GuiLayout.Button("Test")) Run(tool, map.Test);
                GuiLayout.EndHorizontal();
                break;
        }
    }

    /// <summary>A point's coordinates as text fields; a field that does not read as a number keeps the old value until it does.</summary>
    Vector3 PointFields(Script owner, int index, Vector3 value, int axes = 3)
    {
        GuiLayout.BeginHorizontal();
        GuiLayout.Label(index.ToString(CultureInfo.InvariantCulture), GuiOption.Width(24));
        for (int axis = 0; axis < axes; axis++)
        {
            var key = (owner.InstanceId, index, axis);
            float current = axis == 0 ? value.X : axis == 1 ? value.Y : value.Z;
            // The typed text is kept while it still means the current value: with 2 stored, "2."
            // reads as 2 and survives, so "2.5" can be typed through it. When the value was
            // changed elsewhere, by a drag for instance, the two differ and the field is
            // refreshed.
            if (!_texts.TryGetValue(key, out var text) || !float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var shown) || shown != current)
                text = LuaText.Float(current);
            text = GuiLayout.TextField(text, GuiOption.Width(90));
            _texts[key] = text;
            // Reads the text as edited in this very pass, so a valid number takes effect at once.
            if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var typed))
                value = axis == 0 ? value with { X = typed } : axis == 1 ? value with { Y = typed } : value with { Z = typed };
        }
        GuiLayout.EndHorizontal();
        return value;
    }

    /// <summary>A tool's operation from a button: a failure is logged with the tool's name and the window goes on.</summary>
    static void Run(Script tool, Action operation)
    {
        // Exception types outside the filter pass on to the GUI code. The "done" line tells that
        // the operation returned; CustomExportPath, for one, logs its own write errors and returns
        // normally.
        try
        {
            operation();
            GameLog.Log($"path tools: {tool.GetType().Name} {tool.name} done");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException or IndexOutOfRangeException)
        {
            GameLog.LogError($"path tools: {tool.GetType().Name} {tool.name} failed: {e.Message}");
        }
    }
}
