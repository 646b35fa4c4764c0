using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Engine;

/// <summary>
/// Copies an object tree with its components. Saved state (public fields, fields marked
/// <see cref="SerializeFieldAttribute"/>, auto-properties with a public setter) is copied; references into
/// the copied tree are pointed at the copies, references outside it are kept.
/// </summary>
internal static class Cloner
{
    public static T Instantiate<T>(T original, Transform? parent, bool keepWorld, Vector3? position, Quaternion? rotation) where T : EngineObject
    {
        var sourceRoot = original switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => null
        };
        if (sourceRoot is null && original is IInstantiable template)
            return template.InstantiateTree(parent, keepWorld, position, rotation) as T
                ?? throw new ArgumentException($"{original.name} instantiates into a GameObject; ask for EngineObject or GameObject");
        if (sourceRoot is null) return original is ICopyable copyable ? (T)copyable.Copy() : throw new ArgumentException($"{original.GetType().Name} cannot be instantiated");
        if (!sourceRoot.IsAlive()) throw new ArgumentException("cannot instantiate a destroyed object");

        var world = World.Current;
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component source, Component copy)>();
        world.Lifecycle.BeginBatch();
        try
        {
            var targetScene = parent?.gameObject.scene ?? world.Scenes.SceneForNewObjects;
            var copyRoot = CopyTree(sourceRoot, targetScene, map, pairs);
            copyRoot.name = sourceRoot.name + "(Clone)";
            foreach (var (source, copy) in pairs) CopyState(source, copy, map);

            if (position is { } pos)
            {
                if (parent is not null) copyRoot.transform.SetParent(parent, false);
                copyRoot.transform.position = pos;
                copyRoot.transform.rotation = rotation ?? Quaternion.Identity;
            }
            else if (parent is not null)
            {
                copyRoot.transform.SetParent(parent, keepWorld);
            }
            foreach (var (_, copy) in pairs) world.Lifecycle.OnComponentAdded(copy);
            world.Lifecycle.RefreshActive(copyRoot);
            return (T)map[original];
        }
        finally
        {
            world.Lifecycle.EndBatch();
        }
    }

    /// <summary>
    /// Adds to <paramref name="target"/> a copy of each component of <paramref name="source"/> whose type it lacks (its
    /// transform and the components it has of the same types stay its own), with their saved state copied; references
    /// to the source object, its transform and its components then point at the target's. The copies wake together.
    /// </summary>
    public static void CopyComponents(GameObject source, GameObject target)
    {
        if (!source.IsAlive() || !target.IsAlive()) throw new ArgumentException("cannot copy components from or onto a destroyed object");
        var world = World.Current;
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance) { [source] = target, [source.transform] = target.transform };
        var pairs = new List<(Component source, Component copy)>();
        world.Lifecycle.BeginBatch();
        try
        {
            foreach (var c in source.Components)
            {
                if (c is Transform || c.IsDestroyed) continue;
                if (target.GetComponent(c.GetType()) is { } own && own.GetType() == c.GetType())
                {
                    map[c] = own;
                    continue;
                }
                var cc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
                if (c is Behaviour b) ((Behaviour)cc).SetEnabledWithoutCallbacks(b.enabled);
                target.AttachComponent(cc, wake: false);
                map[c] = cc;
                pairs.Add((c, cc));
            }
            foreach (var (from, copy) in pairs) CopyState(from, copy, map);
            foreach (var (_, copy) in pairs) world.Lifecycle.OnComponentAdded(copy);
        }
        finally
        {
            world.Lifecycle.EndBatch();
        }
    }

    static GameObject CopyTree(GameObject source, Scene scene, Dictionary<EngineObject, EngineObject> map, List<(Component, Component)> pairs)
    {
        var copy = new GameObject(source.name, source.transform.GetType(), scene)
        {
            layer = source.layer,
            tag = source.tag,
        };
        if (!source.activeSelf) copy.SetActiveWithoutCallbacks(false);
        map[source] = copy;
        map[source.transform] = copy.transform;
        copy.transform.CopyLocalFrom(source.transform);
        pairs.Add((source.transform, copy.transform));

        foreach (var c in source.Components)
        {
            if (c is Transform || c.IsDestroyed) continue;
            var cc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            if (c is Behaviour b) ((Behaviour)cc).SetEnabledWithoutCallbacks(b.enabled);
            copy.AttachComponent(cc, wake: false);
            map[c] = cc;
            pairs.Add((c, cc));
        }
        for (int i = 0; i < source.transform.childCount; i++)
        {
            var child = CopyTree(source.transform.GetChild(i).gameObject, scene, map, pairs);
            child.transform.AttachUnder(copy.transform);
        }
        return copy;
    }

    static void CopyState(Component source, Component copy, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var field in SavedFields.Of(source.GetType()))
            field.SetValue(copy, Remap(field.GetValue(source), map));
        if (source is ICopyHook hook) hook.AfterCopy((Component)copy, o => (EngineObject?)Remap(o, map));
    }

    static object? Remap(object? value, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case null: return null;
            case EngineObject eo: return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case Array array when array.GetType().GetElementType() is { } et && !et.IsPrimitive:
            {
                var copy = Array.CreateInstance(et, array.Length);
                for (int i = 0; i < array.Length; i++) copy.SetValue(Remap(array.GetValue(i), map), i);
                return copy;
            }
            case Array array: return array.Clone();
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list) copy.Add(Remap(item, map));
                return copy;
            }
            default: return value;
        }
    }
}

/// <summary>Engine components whose state is not plain saved fields copy the rest themselves.</summary>
internal interface ICopyHook
{
    void AfterCopy(Component copy, Func<EngineObject?, EngineObject?> remap);
}

/// <summary>Which fields of a component type make up its saved state.</summary>
public static class SavedFields
{
    static readonly Dictionary<Type, FieldInfo[]> _cache = new();

    public static FieldInfo[] Of(Type type)
    {
        lock (_cache)
        {
            if (_cache.TryGetValue(type, out var cached)) return cached;
            var fields = new List<FieldInfo>();
            for (var t = type; t is not null && t != typeof(Component) && t != typeof(Behaviour) && t != typeof(Script) && t != typeof(Transform); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsInitOnly || f.IsDefined(typeof(NonSerializedAttribute))) continue;
                    if (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute)) || IsPublicAutoProperty(t, f)) fields.Add(f);
                }
            }
            return _cache[type] = fields.ToArray();
        }
    }

    static bool IsPublicAutoProperty(Type t, FieldInfo f)
    {
        if (!f.Name.StartsWith('<') || !f.Name.EndsWith(">k__BackingField")) return false;
        var propName = f.Name[1..f.Name.IndexOf('>')];
        var prop = t.GetProperty(propName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly);
        return prop?.SetMethod is { IsPublic: true };
    }
}

/// <summary>Assets that instantiate makes independent copies of (materials, meshes).</summary>
public interface ICopyable
{
    EngineObject Copy();
}
