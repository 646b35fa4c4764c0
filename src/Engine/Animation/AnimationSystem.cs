namespace Engine.Animation;

/// <summary>
/// The animators and clip players of one world. In the frame's animation phase (after the updates and routines,
/// before the late updates) it advances and poses each one that is enabled on an active object, in the order
/// they were added.
/// </summary>
public sealed class AnimationSystem
{
    readonly List<IAnimated> _items = new();
    readonly Dictionary<string, Type?> _behaviourTypes = new(StringComparer.Ordinal);

    public AnimationSystem() => World.Current.Hooks.Animation.Add(Step);

    internal void Add(IAnimated item) => _items.Add(item);

    void Step()
    {
        float dt = World.Current.Time.deltaTime;
        bool pruned = false;
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if (item.removed) { pruned = true; continue; }
            if (!item.isActiveAndEnabled) continue;
            try { item.Advance(dt); }
            catch (Exception e) { Log.Exception(e, $"animating {item.name}"); }
        }
        if (pruned) _items.RemoveAll(static i => i.removed);
    }

    /// <summary>The state-behaviour type of a simple or full name; only <see cref="StateBehaviour"/> types qualify.</summary>
    internal Type? BehaviourType(string name)
    {
        if (_behaviourTypes.TryGetValue(name, out var found)) return found;
        Type? type = null;
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.IsDynamic) continue;
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (System.Reflection.ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
            type = types.FirstOrDefault(t => (t.Name == name || t.FullName == name) && typeof(StateBehaviour).IsAssignableFrom(t)
                && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) is not null);
            if (type is not null) break;
        }
        return _behaviourTypes[name] = type;
    }
}

/// <summary>What the animation system steps: an animator or a clip player.</summary>
internal interface IAnimated
{
    string name { get; }
    bool isActiveAndEnabled { get; }
    bool removed { get; }
    void Advance(float deltaTime);
}
