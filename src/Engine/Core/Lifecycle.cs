namespace Engine;

/// <summary>Wakes, enables, starts, updates, disables and tears down scripts in the order the frame asks.</summary>
internal sealed partial class Lifecycle
{
    readonly List<Script?> _scripts = new(256);
    readonly List<Script> _pendingRegistration = new();
    readonly List<Script> _toStart = new();
    readonly List<Component> _batch = new();
    int _batchDepth;
    bool _hasHoles;

    internal int RegisteredCount => _scripts.Count;

    /// <summary>While a batch is open (scene build, instantiate), added components wait and wake together at its end.</summary>
    public void BeginBatch() => _batchDepth++;

    public void EndBatch()
    {
        if (--_batchDepth > 0) return;
        if (_batch.Count == 0) return;
        var woken = _batch.ToArray();
        _batch.Clear();
        var order = new int[woken.Length];
        for (int i = 0; i < woken.Length; i++) order[i] = woken[i] is Script s ? s.Order : 0;
        // Stable: file order within equal execution order.
        var indices = Enumerable.Range(0, woken.Length).OrderBy(i => order[i]).ThenBy(i => i);
        foreach (var i in indices)
        {
            var c = woken[i];
            if (c is Script script && !c.IsDestroyed && c.gameObject.activeInHierarchy) Activate(script);
        }
    }

    public void OnComponentAdded(Component c)
    {
        if (c is not Script s) return;
        s.Order = OrderOf(s.GetType());
        if (_batchDepth > 0) { _batch.Add(c); return; }
        if (s.gameObject.activeInHierarchy) Activate(s);
    }

    static readonly Dictionary<Type, int> _orderCache = new();

    static int OrderOf(Type t)
    {
        lock (_orderCache)
        {
            if (!_orderCache.TryGetValue(t, out var order))
            {
                order = (Attribute.GetCustomAttribute(t, typeof(ExecutionOrderAttribute), true) as ExecutionOrderAttribute)?.Order ?? 0;
                _orderCache[t] = order;
            }
            return order;
        }
    }

    void Activate(Script s)
    {
        if (!s.Woken)
        {
            s.Woken = true;
            Guard(s, static x => x.OnWake(), "OnWake");
            if (s.IsDestroyed || !s.gameObject.activeInHierarchy) return;
        }
        if (s.enabled && !s.EnabledCalled)
        {
            s.EnabledCalled = true;
            _pendingRegistration.Add(s);
            Guard(s, static x => x.OnEnable(), "OnEnable");
        }
    }

    void Deactivate(Script s)
    {
        if (!s.EnabledCalled) return;
        s.EnabledCalled = false;
        Unregister(s);
        Guard(s, static x => x.OnDisable(), "OnDisable");
    }

    void Unregister(Script s)
    {
        if (s.RegistrationIndex >= 0 && s.RegistrationIndex < _scripts.Count && _scripts[s.RegistrationIndex] == s)
        {
            _scripts[s.RegistrationIndex] = null;
            _hasHoles = true;
        }
        s.RegistrationIndex = -1;
        _pendingRegistration.Remove(s);
    }

    public void OnEnabledChanged(Behaviour b)
    {
        if (b is not Script s) return;
        if (s.enabled) Activate(s); else Deactivate(s);
    }

    /// <summary>Recomputes the effective active flag below <paramref name="go"/> and runs the callbacks of what changed.</summary>
    public void RefreshActive(GameObject go)
    {
        var parent = go.transform.parent;
        Refresh(go, parent is null || parent.gameObject.ActiveInHierarchyCache);
    }

    void Refresh(GameObject go, bool parentActive)
    {
        bool now = parentActive && go.activeSelf;
        bool was = go.ActiveInHierarchyCache;
        go.ActiveInHierarchyCache = now;
        if (now != was)
        {
            var comps = go.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Script s || s.IsDestroyed) continue;
                if (now) Activate(s);
                else
                {
                    Deactivate(s);
                    World.Current.Routines.StopAllOf(s);
                }
            }
        }
        var children = go.transform.ChildList;
        for (int i = 0; i < children.Count; i++) Refresh(children[i].gameObject, now);
    }

    public void TearDown(Component c)
    {
        if (c is not Script s) return;
        Deactivate(s);
        World.Current.Routines.StopAllOf(s);
        if (s.Woken) Guard(s, static x => x.OnDestroyed(), "OnDestroyed");
    }

    /// <summary>Moves scripts enabled during the last frame into the update list, keeping execution order, and closes holes.</summary>
    public void MergeRegistrations()
    {
        if (_hasHoles)
        {
            _scripts.RemoveAll(static s => s is null);
            _hasHoles = false;
            for (int i = 0; i < _scripts.Count; i++) _scripts[i]!.RegistrationIndex = i;
        }
        if (_pendingRegistration.Count == 0) return;
        foreach (var s in _pendingRegistration)
        {
            int index = _scripts.Count;
            while (index > 0 && _scripts[index - 1]!.Order > s.Order) index--;
            _scripts.Insert(index, s);
            if (!s.Started) InsertByOrder(_toStart, s);
        }
        _pendingRegistration.Clear();
        for (int i = 0; i < _scripts.Count; i++) _scripts[i]!.RegistrationIndex = i;
    }

    static void InsertByOrder(List<Script> list, Script s)
    {
        int index = list.Count;
        while (index > 0 && list[index - 1].Order > s.Order) index--;
        list.Insert(index, s);
    }

    /// <summary>
    /// Starts every script that joined the update list this frame, in execution order, before any fixed step or
    /// update of the frame; a script enabled during this frame's updates starts at the beginning of the next.
    /// </summary>
    public void RunStarts()
    {
        // A start may enable more scripts; those wait for the next frame's merge.
        for (int i = 0; i < _toStart.Count; i++)
        {
            var s = _toStart[i];
            if (s.Started || s.IsDestroyed || !s.EnabledCalled) continue;
            s.Started = true;
            Guard(s, static x => x.OnStart(), "OnStart");
        }
        _toStart.Clear();
    }

    public void RunFixedUpdate()
    {
        for (int i = 0; i < _scripts.Count; i++)
        {
            var s = _scripts[i];
            if (s is null || !Ready(s)) continue;
            Guard(s, static x => x.OnFixedUpdate(), "OnFixedUpdate");
        }
    }

    public void RunUpdate()
    {
        for (int i = 0; i < _scripts.Count; i++)
        {
            var s = _scripts[i];
            if (s is null || !Ready(s)) continue;
            Guard(s, static x => x.OnUpdate(), "OnUpdate");
        }
    }

    public void RunLateUpdate()
    {
        for (int i = 0; i < _scripts.Count; i++)
        {
            var s = _scripts[i];
            if (s is null || !Ready(s)) continue;
            Guard(s, static x => x.OnLateUpdate(), "OnLateUpdate");
        }
    }

    /// <summary>Tells every enabled script, including those enabled this frame and not yet in the update list.</summary>
    public void Broadcast(Action<Script> callback, string what)
    {
        for (int i = 0; i < _scripts.Count; i++) Tell(_scripts[i], callback, what);
        for (int i = 0; i < _pendingRegistration.Count; i++) Tell(_pendingRegistration[i], callback, what);
    }

    static void Tell(Script? s, Action<Script> callback, string what)
    {
        if (s is null || s.IsDestroyed) return;
        try { callback(s); }
        catch (Exception e) { Log.Exception(e, $"{what} of {s.GetType().Name} on {s.name}"); }
    }

    static bool Ready(Script s) => s.Started && !s.IsDestroyed && s.EnabledCalled;

    static void Guard(Script s, Action<Script> callback, string what)
    {
        try { callback(s); }
        catch (Exception e) { Log.Exception(e, $"{what} of {s.GetType().Name} on {s.name}"); }
    }
}
