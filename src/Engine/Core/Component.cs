namespace Engine;

/// <summary>Something attached to a scene object.</summary>
public abstract class Component : EngineObject
{
    GameObject? _gameObject;

    protected Component() : base("") { }

    /// <summary>The object this component is on; null before it is attached.</summary>
    internal GameObject? attachedObject => _gameObject;

    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");
    public Transform transform => gameObject.transform;

    public override string name { get => _gameObject?.name ?? ""; set => gameObject.name = value; }
    public string tag => gameObject.tag;

    internal virtual void Attach(GameObject owner)
    {
        _gameObject = owner;
    }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    internal override void RequestDestroy(World world, bool deferred)
    {
        if (this is Transform) throw new InvalidOperationException("a transform is destroyed with its object");
        base.RequestDestroy(world, deferred);
    }

    protected override void OnTeardown()
    {
        World.Current.Lifecycle.TearDown(this);
        _gameObject?.RemoveComponent(this);
    }
}

/// <summary>A component that can be switched on and off.</summary>
public abstract class Behaviour : Component
{
    bool _enabled = true;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            SceneChanges.Placement++;
            if (!IsDestroyed && gameObject.activeInHierarchy) World.Current.Lifecycle.OnEnabledChanged(this);
        }
    }

    internal void SetEnabledWithoutCallbacks(bool value)
    {
        _enabled = value;
        SceneChanges.Placement++;
    }

    public bool isActiveAndEnabled => _enabled && !IsDestroyed && gameObject.activeInHierarchy;
}
