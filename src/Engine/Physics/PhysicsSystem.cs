namespace Engine.Physics;

/// <summary>
/// The colliders of one world. Each fixed step it finds the overlapping pairs that involve a trigger and a
/// rigidbody on at least one side, and tells the scripts of both objects (and of the bodies they belong to) when a
/// pair starts, goes on and stops overlapping. A pair also stops when either side is disabled, deactivated or
/// destroyed; the side that is gone hears nothing.
/// </summary>
public sealed class PhysicsSystem
{
    readonly List<Collider> _colliders = new();
    readonly List<Collider> _active = new();
    readonly List<WorldShape> _shapes = new();
    readonly List<Script> _receivers = new();
    Dictionary<long, (Collider a, Collider b)> _pairs = new(), _previous = new();

    public PhysicsSystem() => World.Current.Hooks.FixedStep.Add(Step);

    internal void Add(Collider collider) => _colliders.Add(collider);

    /// <summary>How many colliders are registered (an upper bound of any query's result).</summary>
    internal int Count => _colliders.Count;

    /// <summary>The colliders that take part now (enabled, on active objects), with their world shapes.</summary>
    internal (List<Collider> colliders, List<WorldShape> shapes) Snapshot()
    {
        _colliders.RemoveAll(static c => c.DestroyCompleted);
        _active.Clear();
        _shapes.Clear();
        foreach (var c in _colliders)
        {
            if (!c.Participates) continue;
            _active.Add(c);
            _shapes.Add(c.Shape());
        }
        return (_active, _shapes);
    }

    internal void Step()
    {
        var (colliders, shapes) = Snapshot();
        (_previous, _pairs) = (_pairs, _previous);
        _pairs.Clear();
        for (int i = 0; i < colliders.Count; i++)
        {
            var ci = colliders[i];
            var bi = ci.bounds;
            for (int j = i + 1; j < colliders.Count; j++)
            {
                var cj = colliders[j];
                if (!ci.isTrigger && !cj.isTrigger) continue;
                var bodyI = ci.attachedRigidbody;
                var bodyJ = cj.attachedRigidbody;
                if (bodyI is null && bodyJ is null) continue;
                if (bodyI is not null && bodyI == bodyJ) continue;
                if (!BoundsTouch(bi, shapes[j].Bounds()) || !Geometry.Overlaps(shapes[i], shapes[j])) continue;
                _pairs[Key(ci, cj)] = (ci, cj);
            }
        }
        foreach (var (key, (a, b)) in _pairs)
        {
            bool stays = _previous.Remove(key);
            Tell(a, b, stays ? TriggerEvent.Stay : TriggerEvent.Enter);
            Tell(b, a, stays ? TriggerEvent.Stay : TriggerEvent.Enter);
        }
        foreach (var (a, b) in _previous.Values)
        {
            Tell(a, b, TriggerEvent.Exit);
            Tell(b, a, TriggerEvent.Exit);
        }
        _previous.Clear();
    }

    static bool BoundsTouch(in Graphics.Bounds x, in Graphics.Bounds y) =>
        x.min.X <= y.max.X && x.max.X >= y.min.X && x.min.Y <= y.max.Y && x.max.Y >= y.min.Y && x.min.Z <= y.max.Z && x.max.Z >= y.min.Z;

    static long Key(Collider x, Collider y)
    {
        long lo = Math.Min(x.InstanceId, y.InstanceId), hi = Math.Max(x.InstanceId, y.InstanceId);
        return (hi << 32) | (uint)lo;
    }

    enum TriggerEvent { Enter, Stay, Exit }

    void Tell(Collider self, Collider other, TriggerEvent what)
    {
        if (!self.IsAlive() || !self.gameObject.activeInHierarchy) return;
        _receivers.Clear();
        self.gameObject.GetComponents(_receivers);
        if (self.attachedRigidbody is { } body && body.gameObject != self.gameObject) body.gameObject.GetComponents(_receivers);
        foreach (var script in _receivers)
        {
            if (!script.isActiveAndEnabled) continue;
            try
            {
                switch (what)
                {
                    case TriggerEvent.Enter: script.OnTriggerEnter(other); break;
                    case TriggerEvent.Stay: script.OnTriggerStay(other); break;
                    default: script.OnTriggerExit(other); break;
                }
            }
            catch (Exception e) { Log.Exception(e, $"OnTrigger{what} of {script.GetType().Name} on {script.name}"); }
        }
    }
}
