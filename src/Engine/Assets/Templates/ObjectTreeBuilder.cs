using System.Numerics;

namespace Engine.Assets.Templates;

/// <summary>
/// Builds live objects from a template: every object and component first, then the saved fields (so references
/// by local id point into this copy), then the wakes, together and in file order.
/// </summary>
internal sealed class ObjectTreeBuilder : ITemplateReadContext
{
    readonly ObjectTreeTemplate _tree;
    readonly Dictionary<int, EngineObject> _byId = new();
    readonly List<(Component component, IReadOnlyList<FieldTemplate> fields)> _pending = new();

    ObjectTreeBuilder(ObjectTreeTemplate tree) => _tree = tree;

    /// <summary>Builds every root of the tree into <paramref name="scene"/>; returns the roots.</summary>
    public static List<GameObject> Build(ObjectTreeTemplate tree, Scene scene, Transform? parent, bool keepWorld, Vector3? position, Quaternion? rotation)
    {
        var builder = new ObjectTreeBuilder(tree);
        var lifecycle = World.Current.Lifecycle;
        var roots = new List<GameObject>();
        lifecycle.BeginBatch();
        try
        {
            foreach (var r in tree.Roots) roots.Add(builder.Create(r, scene));
            builder.ApplyFields();
            foreach (var root in roots)
            {
                if (position is { } pos)
                {
                    if (parent is not null) root.transform.SetParent(parent, false);
                    root.transform.position = pos;
                    root.transform.rotation = rotation ?? Quaternion.Identity;
                }
                else if (parent is not null) root.transform.SetParent(parent, keepWorld);
            }
            foreach (var (component, _) in builder._pending) lifecycle.OnComponentAdded(component);
            foreach (var root in roots) lifecycle.RefreshActive(root);
            return roots;
        }
        finally { lifecycle.EndBatch(); }
    }

    GameObject Create(ObjectTemplate t, Scene scene)
    {
        var go = new GameObject(t.Name, t.TransformType, scene) { layer = t.Layer, tag = t.Tag };
        if (!t.Active) go.SetActiveWithoutCallbacks(false);
        if (t.Id is { } id) _byId[id] = go;
        if (t.TransformId is { } tid) _byId[tid] = go.transform;
        go.transform.localPosition = t.Position;
        go.transform.localRotation = t.Rotation;
        go.transform.localScale = t.Scale;
        _pending.Add((go.transform, t.TransformFields));
        foreach (var c in t.Components)
        {
            var component = (Component)Activator.CreateInstance(c.Type, nonPublic: true)!;
            if (component is Behaviour b) b.SetEnabledWithoutCallbacks(c.Enabled);
            go.AttachComponent(component, wake: false);
            if (c.Id is { } cid) _byId[cid] = component;
            _pending.Add((component, c.Fields));
        }
        foreach (var child in t.Children) Create(child, scene).transform.AttachUnder(go.transform);
        return go;
    }

    void ApplyFields()
    {
        foreach (var (component, fields) in _pending)
            foreach (var f in fields)
            {
                try { f.Apply(component, this); }
                catch (Exception e) when (e is FormatException or InvalidOperationException or ArgumentException)
                {
                    Log.Error($"{_tree.Source}: {component.GetType().Name}.{FieldCodec.KeyOf(f.Field)} on {component.name}: {e.Message}");
                }
            }
    }

    public EngineObject? ResolveObject(int id, Type fieldType)
    {
        if (!_byId.TryGetValue(id, out var target)) return null;
        var go = target as GameObject ?? ((Component)target).gameObject;
        if (fieldType.IsInstanceOfType(target)) return target;
        if (fieldType == typeof(GameObject)) return go;
        return go.GetComponent(fieldType);
    }

    public Asset? ResolveAsset(string reference, Type type) => _tree.Assets.GetValueOrDefault((reference, type));
}
