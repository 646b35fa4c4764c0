using System.Globalization;
using Engine;
using Engine.DevGui;

namespace Framework;

/// <summary>
/// The "Hierarchy" page: the object tree of every loaded scene and, last, of the scene of objects kept across loads;
/// branches fold open and closed, and each object's own active switch is a button.
/// </summary>
public sealed class DebugHierarchyPanel : DebugScrollPanel
{
    public const float Indent = 20;

    readonly HashSet<GameObject> m_Expends = new(ReferenceEqualityComparer.Instance);
    readonly Scene m_DontDestroyOnLoadScene = Scenes.kept;

    static readonly Color32 Grey = new(128, 128, 128, 255);

    public bool IsExpanded(GameObject go) => m_Expends.Contains(go);

    /// <summary>Where each object's name was drawn in the last repaint, by object, with the colour it had.</summary>
    public readonly Dictionary<GameObject, (Rect rect, Color32 color)> drawnNames = new(ReferenceEqualityComparer.Instance);
    /// <summary>Where each fold and active button was drawn in the last repaint (the fold's place also when no button is drawn).</summary>
    public readonly Dictionary<GameObject, (Rect fold, bool hasFold, Rect active)> drawnButtons = new(ReferenceEqualityComparer.Instance);
    /// <summary>The scene titles of the last repaint, in order.</summary>
    public readonly List<string> drawnScenes = new();

    public override void DrawContent()
    {
        if (Gui.current.type == GuiEventType.Repaint)
        {
            drawnNames.Clear();
            drawnButtons.Clear();
            drawnScenes.Clear();
        }
        for (int i = 0; i < Scenes.loadedCount; i++) DrawScene(Scenes.GetAt(i));
        DrawScene(m_DontDestroyOnLoadScene);
    }

    public void DrawScene(Scene scene)
    {
        var title = string.Format("<b>Scene {0}</b>", scene.name);
        if (Gui.current.type == GuiEventType.Repaint) drawnScenes.Add(title);
        GuiLayout.Label(title);
        GuiLayout.BeginVertical(Gui.skin.box);
        foreach (var root in scene.GetRootObjects()) DrawItem(root, 0);
        GuiLayout.EndVertical();
    }

    public void DrawItem(GameObject go, int deep)
    {
        if (!go.IsAlive()) return;
        bool expanded = m_Expends.Contains(go);
        GuiLayout.BeginHorizontal();
        GuiLayout.Space(deep * Indent);
        var t = go.transform;
        Rect fold;
        bool hasFold = t.childCount > 0;
        if (!hasFold) fold = GuiLayout.GetRect(30, 24, GuiOption.Width(30));
        else
        {
            if (GuiLayout.Button(expanded ? "-" : "+", GuiOption.Width(30)))
            {
                if (expanded) m_Expends.Remove(go);
                else m_Expends.Add(go);
            }
            fold = GuiLayout.lastRect;
        }
        var colour = go.activeInHierarchy ? Color32.white : Grey;
        Gui.color = colour;
        GuiLayout.Label(go.name, GuiOption.ExpandWidth(true));
        var nameRect = GuiLayout.lastRect;
        Gui.color = Color32.white;
        if (GuiLayout.Button(go.activeSelf ? "√" : "×", GuiOption.Width(50))) go.SetActive(!go.activeSelf);
        var active = GuiLayout.lastRect;
        GuiLayout.EndHorizontal();
        if (Gui.current.type == GuiEventType.Repaint)
        {
            drawnNames[go] = (nameRect, colour);
            drawnButtons[go] = (fold, hasFold, active);
        }
        if (!expanded) return;
        for (int i = 0; i < t.childCount; i++) DrawItem(t.GetChild(i).gameObject, deep + 1);
    }
}

/// <summary>
/// The "Profiler/ObjectTransfer" page: the objects the Lua binding layer holds for Lua, grouped by name and type,
/// largest groups first (the first 50 drawn), once by slot and once by the map from object to slot.
/// </summary>
public sealed class DebugObjectTransferPanel : DebugScrollPanel
{
    public const int MaxRows = 50;

    public sealed class ObjectInfo(string name, string type, int count)
    {
        public string name = name;
        public string type = type;
        public int count = count;
    }

    public readonly struct NameAndType(string name, string type) : IEquatable<NameAndType>
    {
        public readonly string name = name;
        public readonly string type = type;

        public bool Equals(NameAndType other) => string.Equals(name, other.name, StringComparison.Ordinal) && string.Equals(type, other.type, StringComparison.Ordinal);
        public override bool Equals(object? obj) => obj is NameAndType o && Equals(o);
        public override int GetHashCode() => StringComparer.Ordinal.GetHashCode(name) * 47 + StringComparer.Ordinal.GetHashCode(type);
    }

    readonly List<ObjectInfo> m_Objects = new();
    int m_ObjectsCount;
    readonly List<ObjectInfo> m_ObjectsBackMap = new();
    int m_ObjectsBackMapCount;
    readonly Dictionary<NameAndType, ObjectInfo> m_ObjectMap = new();

    public IReadOnlyList<ObjectInfo> objects => m_Objects;
    public IReadOnlyList<ObjectInfo> objectsBackMap => m_ObjectsBackMap;
    public int objectsCount => m_ObjectsCount;
    public int objectsBackMapCount => m_ObjectsBackMapCount;

    public override void DrawContent()
    {
        if (Gui.current.type == GuiEventType.Layout) CollectObjects();
        GuiLayout.Label(string.Format(CultureInfo.InvariantCulture, "<b>Objects Count:{0}</b>", m_ObjectsCount));
        DrawTable(m_Objects);
        GuiLayout.Label(string.Format(CultureInfo.InvariantCulture, "<b>ObjectsBackMap Count:{0}</b>", m_ObjectsBackMapCount));
        DrawTable(m_ObjectsBackMap);
    }

    static void DrawTable(List<ObjectInfo> list)
    {
        DrawRow("Name", "Type", "Count");
        for (int i = 0; i < Math.Min(MaxRows, list.Count); i++)
            DrawRow(list[i].name, list[i].type, list[i].count.ToString(CultureInfo.InvariantCulture));
    }

    static void DrawRow(string name, string type, string count)
    {
        GuiLayout.BeginHorizontal(Gui.skin.box);
        GuiLayout.Label(name);
        GuiLayout.Label(type, GuiOption.Width(200));
        GuiLayout.Label(count, GuiOption.Width(100));
        GuiLayout.EndHorizontal();
    }

    public void CollectObjects()
    {
        m_ObjectsCount = 0;
        m_ObjectsBackMapCount = 0;
        m_Objects.Clear();
        m_ObjectsBackMap.Clear();
        if (TQ.AppFacade.luaManager?.lua is not { IsDisposed: false } state) return;
        var table = state.objects;
        m_ObjectsCount = table.count;
        for (int slot = 1; slot < m_ObjectsCount; slot++) Add(table.Get(slot));
        Fill(m_Objects);
        m_ObjectsBackMapCount = table.heldCount;
        foreach (var o in table.heldObjects) Add(o);
        Fill(m_ObjectsBackMap);
    }

    void Add(object? o)
    {
        var key = GetKey(o);
        if (!m_ObjectMap.TryGetValue(key, out var info)) m_ObjectMap[key] = info = new ObjectInfo(key.name, key.type, 0);
        info.count++;
    }

    void Fill(List<ObjectInfo> list)
    {
        list.Clear();
        list.AddRange(m_ObjectMap.Values);
        m_ObjectMap.Clear();
        list.Sort((a, b) => b.count.CompareTo(a.count));
    }

    public static NameAndType GetKey(object? obj)
    {
        if (obj is null) return new NameAndType("null", "null");
        var type = obj.GetType().Name;
        if (obj is EngineObject e) return new NameAndType(e.IsAlive() ? e.name : type + "(Destroyed)", type);
        return new NameAndType(type, type);
    }
}
