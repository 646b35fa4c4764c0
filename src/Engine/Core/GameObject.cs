namespace Engine;

/// <summary>A scene object: a transform, a list of components and an active flag.</summary>
public sealed class GameObject : EngineObject
{
    readonly List<Component> _components = new(4);
    bool _activeSelf = true;
    internal bool ActiveInHierarchyCache = true;

    public GameObject(string name = "GameObject") : this(name, null, World.Current.Scenes.SceneForNewObjects) { }

    /// <summary>Builds an object with the given transform type (a UI object takes a rect transform).</summary>
    public GameObject(string name, Transform transformPrototype) : this(name, transformPrototype.GetType(), World.Current.Scenes.SceneForNewObjects) { }

    internal GameObject(string name, Type? transformType, Scene scene) : base(name)
    {
        transform = transformType is null ? new Transform() : (Transform)Activator.CreateInstance(transformType, nonPublic: true)!;
        transform.Attach(this);
        _components.Add(transform);
        this.scene = scene;
        scene.AddRoot(this);
    }

    public Transform transform { get; internal set; }
    public int layer { get; set; }
    public string tag { get; set; } = "Untagged";
    public Scene scene { get; private set; }
    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => ActiveInHierarchyCache && !IsDestroyed;
    public GameObject gameObject => this;

    internal IReadOnlyList<Component> Components => _components;

    internal void SetActiveWithoutCallbacks(bool value)
    {
        _activeSelf = value;
        ActiveInHierarchyCache = value && (transform.parent?.gameObject.ActiveInHierarchyCache ?? true);
        SceneChanges.Placement++;
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        SceneChanges.Placement++;
        World.Current.Lifecycle.RefreshActive(this);
    }

    internal void MoveToScene(Scene target)
    {
        var old = scene;
        if (old == target) return;
        SetSceneRecursive(target);
        if (transform.parent is null)
        {
            old.RemoveRoot(this);
            target.AddRoot(this);
        }
    }

    internal void SetSceneRecursive(Scene s)
    {
        foreach (var t in transform.SelfAndDescendants()) t.gameObject.scene = s;
    }

    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

    /// <summary>
    /// Gives this object a copy of each of <paramref name="source"/>'s components of a type it lacks, state and all, with
    /// references to <paramref name="source"/> and its components pointed at this object's (see <see cref="Cloner"/>).
    /// </summary>
    public void AddComponentCopies(GameObject source) => Cloner.CopyComponents(source, this);

    public Component AddComponent(Type type)
    {
        if (IsDestroyed) throw new InvalidOperationException($"cannot add {type.Name} to destroyed object {name}");
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a component type");
        if (typeof(Transform).IsAssignableFrom(type))
            return transform.GetType() == type ? transform : ReplaceTransform(type);
        var component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        AttachComponent(component, wake: true);
        return component;
    }

    /// <summary>Adds a component named by type name; only types registered with <see cref="ComponentTypes"/> qualify.</summary>
    public Component? AddComponent(string typeName)
    {
        var type = ComponentTypes.Find(typeName);
        if (type is null) { Log.Error($"AddComponent: unknown component type \"{typeName}\""); return null; }
        return AddComponent(type);
    }

    internal void AttachComponent(Component component, bool wake)
    {
        component.Attach(this);
        _components.Add(component);
        SceneChanges.Structure++;
        if (wake) World.Current.Lifecycle.OnComponentAdded(component);
    }

    Transform ReplaceTransform(Type type)
    {
        var old = transform;
        var replacement = (Transform)Activator.CreateInstance(type, nonPublic: true)!;
        replacement.Attach(this);
        replacement.TakeOver(old);
        _components[0] = replacement;
        transform = replacement;
        old.MarkDestroyed();
        old.MarkGone();
        old.Unregister();
        return replacement;
    }

    internal void RemoveComponent(Component c)
    {
        _components.Remove(c);
        SceneChanges.Structure++;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    /// <summary>The first component of an allow-listed type named by its simple or full name (scripts have no types to pass); null for an unknown name.</summary>
    public Component? GetComponent(string typeName) => ComponentTypes.Find(typeName) is { } type ? GetComponent(type) : null;

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        foreach (var t in transform.SelfAndDescendants())
        {
            if (!includeInactive && !t.gameObject.activeInHierarchy) continue;
            var found = t.gameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var t in transform.SelfAndDescendants())
        {
            if (!includeInactive && !t.gameObject.activeInHierarchy) continue;
            t.gameObject.GetComponents(list);
        }
        return list.ToArray();
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var found = t.gameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// Calls a public or private method of that name on every component of this object that declares one. Of
    /// overloads, the one-argument form that takes <paramref name="arg"/> wins (without an argument, the plain form); a
    /// receiver that throws is logged and the others still run.
    /// </summary>
    public void SendMessage(string methodName, object? arg = null)
    {
        foreach (var c in _components.ToArray())
        {
            if (c.IsDestroyed) continue;
            var (method, takesArg) = MessageReceivers.Find(c.GetType(), methodName, arg);
            if (method is null) continue;
            try { method.Invoke(c, takesArg ? [arg] : null); }
            catch (System.Reflection.TargetInvocationException e)
            {
                Log.Exception(e.InnerException ?? e, $"message {methodName} to {c.GetType().Name} on {name}");
            }
        }
    }

    public static GameObject? Find(string name)
    {
        foreach (var scene in World.Current.Scenes.AllScenesWithKept())
            foreach (var root in scene.RootList)
                foreach (var t in root.transform.SelfAndDescendants())
                    if (t.gameObject.activeInHierarchy && t.gameObject.name == name) return t.gameObject;
        return null;
    }

    public static GameObject? FindWithTag(string tag)
    {
        foreach (var go in FindAllWithTag(tag)) return go;
        return null;
    }

    public static GameObject[] FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var scene in World.Current.Scenes.AllScenesWithKept())
            foreach (var root in scene.RootList)
                foreach (var t in root.transform.SelfAndDescendants())
                    if (t.gameObject.activeInHierarchy && t.gameObject.tag == tag) list.Add(t.gameObject);
        return list.ToArray();
    }

    /// <summary>The first live component of that type on an active object in any loaded scene.</summary>
    public static T? FindComponentInScenes<T>() where T : class
    {
        foreach (var scene in World.Current.Scenes.AllScenesWithKept())
            foreach (var root in scene.RootList)
            {
                var found = root.GetComponentInChildren<T>();
                if (found is not null) return found;
            }
        return null;
    }

    internal override void RequestDestroy(World world, bool deferred)
    {
        foreach (var t in transform.SelfAndDescendants())
        {
            t.gameObject.MarkDestroyed();
            foreach (var c in t.gameObject._components) c.MarkDestroyed();
        }
        if (deferred) world.QueueDestroy(this);
        else CompleteDestroy();
    }

    protected override void OnTeardown()
    {
        var lifecycle = World.Current.Lifecycle;
        // Children go first so a parent's destroy callback still finds its own components but no live children.
        TearDownChildren();
        foreach (var c in _components.ToArray())
        {
            try { lifecycle.TearDown(c); }
            catch (Exception e) { Log.Exception(e, $"destroying {c.GetType().Name} of {name}"); }
            c.Unregister();
        }
        // A destroy callback may have put objects under this one: they go with it instead of living on under nothing.
        TearDownChildren();
        if (transform.parent is { } p) p.RemoveChild(transform);
        else scene.RemoveRoot(this);
    }

    /// <summary>
    /// Destroys the children, the last first. A child's destroy callbacks may move its siblings (a script's), so each
    /// step takes the last child still below; one whose teardown fails is logged with its name and let go.
    /// </summary>
    void TearDownChildren()
    {
        while (transform.childCount > 0)
        {
            var child = transform.GetChild(transform.childCount - 1);
            try { child.gameObject.CompleteDestroy(); }
            catch (Exception e) { Log.Exception(e, $"destroying {child.gameObject.name} under {name}"); }
            if (child.parent == transform) transform.RemoveChild(child);
        }
    }
}
