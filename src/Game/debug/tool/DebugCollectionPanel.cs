using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using Engine;
using Engine.DevGui;
using Engine.Diagnostics;

namespace Framework;

/// <summary>
/// "Profiler/Collection": on "Refresh Collections", every collection reachable through the fields of the live
/// script components of active objects and through the static fields of the loaded types (the runtime's own
/// System.* and Microsoft.* types are passed over), each listed once under the first path that reached it with its
/// size then; afterwards it shows how each has grown, sorted by a column, at most 100 entries looked at per draw
/// and the emptied or released ones not drawn. Collections are held by weak reference.
/// </summary>
public sealed class DebugCollectionPanel : DebugScrollPanel
{
    public const int MaxEntries = 100;

    /// <summary>One collection found: its access path, a weak reference to it and its size when found.</summary>
    public readonly struct CollectionInfo
    {
        readonly Func<object, int> m_Count;

        public CollectionInfo(string name, object collection, Func<object, int> count)
        {
            this.name = name;
            this.collection = new WeakReference(collection);
            m_Count = count;
            initCount = count(collection);
        }

        public readonly string name;
        public readonly WeakReference collection;
        public readonly int initCount;

        public int currentCount => collection.Target is { } c ? m_Count(c) : 0;
        public int increaseCount => currentCount - initCount;
    }

    public static readonly Type[] IGNORE_TYPES = [typeof(decimal), typeof(string), typeof(DebugCollectionPanel)];

    const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    const BindingFlags Static = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    readonly List<CollectionInfo> m_Collections = new();
    readonly HashSet<object> m_CheckedObjects = new(ReferenceEqualityComparer.Instance);
    readonly HashSet<Type> m_CheckedTypes = new();
    Comparison<CollectionInfo> m_CompareFunc = SortByIncreaseCount;
    readonly Stack<(object? obj, string name, bool isField)> m_Pending = new();
    static readonly ConditionalWeakTable<Type, Func<object, int>?> s_Counters = new();

    public IReadOnlyList<CollectionInfo> collections => m_Collections;

    public override void DrawContent()
    {
        if (GuiLayout.Button("Refresh Collections"))
        {
            RefreshCollections();
            Gui.ExitGUI();
        }
        if (Gui.current.type == GuiEventType.Layout) m_Collections.Sort(m_CompareFunc);
        GuiLayout.BeginHorizontal(Gui.skin.box);
        GuiLayout.Label("<b>Name</b>", GuiOption.ExpandWidth(true));
        if (GuiLayout.Button("<b>Init</b>", Gui.skin.label, GuiOption.Width(100))) m_CompareFunc = SortByInitCount;
        if (GuiLayout.Button("<b>Increase</b>", Gui.skin.label, GuiOption.Width(100))) m_CompareFunc = SortByIncreaseCount;
        if (GuiLayout.Button("<b>Current</b>", Gui.skin.label, GuiOption.Width(100))) m_CompareFunc = SortByCurrentCount;
        GuiLayout.EndHorizontal();
        int n = Math.Min(MaxEntries, m_Collections.Count);
        for (int i = 0; i < n; i++)
        {
            var c = m_Collections[i];
            int current = c.currentCount;
            if (current <= 0) continue;
            GuiLayout.BeginHorizontal(Gui.skin.box);
            GuiLayout.Label(c.name, GuiOption.ExpandWidth(true));
            GuiLayout.Label(c.initCount.ToString(CultureInfo.InvariantCulture), GuiOption.Width(100));
            GuiLayout.Label((current - c.initCount).ToString(CultureInfo.InvariantCulture), GuiOption.Width(100));
            GuiLayout.Label(current.ToString(CultureInfo.InvariantCulture), GuiOption.Width(100));
            GuiLayout.EndHorizontal();
        }
    }

    public void RefreshCollections()
    {
        m_Collections.Clear();
        var scripts = new List<EngineObject>();
        ObjectRegistry.Current?.FindAll(typeof(Script), true, scripts);
        foreach (Script script in scripts)
            if (script.gameObject.IsAlive() && script.gameObject.activeInHierarchy)
                FindObjectCollections(script, script.GetType().Name + "(" + script.gameObject.name + ")");
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.IsDynamic || !IsProgramAssembly(assembly)) continue;
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
            foreach (var type in types)
                if (!IsRuntimeType(type)) FindStaticCollections(type, type.Name);
        }
        m_CheckedObjects.Clear();
        m_CheckedTypes.Clear();
    }

    // Only the program's own modules and the engine's: reading a static field runs its type's initialiser, and those of
    // libraries (native bindings, test runners) may load native code or fail the process.
    static readonly string[] ProgramAssemblies = ["Engine", "Platform", "Game"];

    static bool IsProgramAssembly(System.Reflection.Assembly assembly)
    {
        var name = assembly.GetName().Name ?? "";
        return Array.IndexOf(ProgramAssemblies, name) >= 0 || assembly == System.Reflection.Assembly.GetEntryAssembly();
    }

    static bool IsRuntimeType(Type type) =>
        type.Namespace is { } ns && (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal) || ns == "Microsoft" || ns.StartsWith("Microsoft.", StringComparison.Ordinal));

    /// <summary>The collections reachable through the instance and static fields of <paramref name="obj"/>.</summary>
    public void FindObjectCollections(object? obj, string name)
    {
        if (obj is null) return;
        PushFields(obj, name);
        Drain();
    }

    public void FindFieldCollections(object? obj, string name)
    {
        m_Pending.Push((obj, name, true));
        Drain();
    }

    public void FindStaticCollections(Type type, string name)
    {
        PushStatics(type, name);
        Drain();
    }

    // A type's static fields are walked once per search: a struct with a static field of its own type (a colour's
    // "white") would otherwise box a new value to walk on every visit, without end.
    void PushStatics(Type type, string name)
    {
        if (type.ContainsGenericParameters || type.IsByRefLike || !m_CheckedTypes.Add(type)) return;
        var fields = type.GetFields(Static);
        for (int i = fields.Length - 1; i >= 0; i--)
        {
            var f = fields[i];
            if (IsIgnoreType(f.FieldType) || f.IsLiteral) continue;
            object? value;
            // Reading a static field runs the type's initialiser, which may fail; such a type is passed over.
            try { value = f.GetValue(null); }
            catch (Exception e) when (e is TypeInitializationException or TargetInvocationException or NotSupportedException or FieldAccessException or InvalidOperationException) { continue; }
            m_Pending.Push((value, name + "." + f.Name, true));
        }
    }

    // Walks with a stack of its own rather than by recursion, so a long chain of objects cannot exhaust the thread's stack.
    void Drain()
    {
        while (m_Pending.Count > 0)
        {
            var (obj, name, isField) = m_Pending.Pop();
            if (obj is null) continue;
            if (!isField)
            {
                PushStatics(obj.GetType(), name);
                continue;
            }
            var type = obj.GetType();
            if (!type.IsValueType)
            {
                if (!m_CheckedObjects.Add(obj)) continue;
                if (CounterOf(type) is { } count)
                {
                    m_Collections.Add(new CollectionInfo(name, obj, count));
                    continue;
                }
            }
            PushFields(obj, name);
        }
    }

    void PushFields(object obj, string name)
    {
        var type = obj.GetType();
        // The static fields come after the instance fields, as a last pending step.
        m_Pending.Push((obj, name, false));
        var fields = AllInstanceFields(type);
        for (int i = fields.Count - 1; i >= 0; i--)
        {
            var f = fields[i];
            if (IsIgnoreType(f.FieldType)) continue;
            object? value;
            try { value = f.GetValue(obj); }
            catch (Exception e) when (e is NotSupportedException or FieldAccessException or TargetInvocationException) { continue; }
            m_Pending.Push((value, name + "." + f.Name, true));
        }
    }

    static List<FieldInfo> AllInstanceFields(Type type)
    {
        var fields = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            fields.AddRange(t.GetFields(Instance | BindingFlags.DeclaredOnly));
        return fields;
    }

    /// <summary>How to read the element count of a collection class: non-generic or generic collections; none for anything else.</summary>
    static Func<object, int>? CounterOf(Type type) => s_Counters.GetValue(type, static t =>
    {
        if (typeof(ICollection).IsAssignableFrom(t)) return static o => ((ICollection)o).Count;
        foreach (var i in t.GetInterfaces())
        {
            if (!i.IsGenericType) continue;
            var def = i.GetGenericTypeDefinition();
            if (def != typeof(ICollection<>) && def != typeof(IReadOnlyCollection<>)) continue;
            var count = i.GetProperty("Count")!;
            return o => (int)count.GetValue(o)!;
        }
        return null;
    });

    public static bool IsIgnoreType(Type type) =>
        type.IsPrimitive || type.IsEnum || type.IsPointer || type.IsByRefLike || type.IsFunctionPointer || Array.IndexOf(IGNORE_TYPES, type) >= 0;

    public static int SortByInitCount(CollectionInfo a, CollectionInfo b) => Order(b.initCount.CompareTo(a.initCount), b.increaseCount.CompareTo(a.increaseCount), a, b);
    public static int SortByIncreaseCount(CollectionInfo a, CollectionInfo b) => Order(b.increaseCount.CompareTo(a.increaseCount), b.initCount.CompareTo(a.initCount), a, b);
    public static int SortByCurrentCount(CollectionInfo a, CollectionInfo b) => Order(b.currentCount.CompareTo(a.currentCount), b.increaseCount.CompareTo(a.increaseCount), a, b);

    static int Order(int first, int second, CollectionInfo a, CollectionInfo b) =>
        first != 0 ? first : second != 0 ? second : string.CompareOrdinal(a.name, b.name);
}
