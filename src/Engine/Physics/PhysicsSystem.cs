using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// The colliders and bodies of one world. It keeps every taking-part collider's world shape cached and its box in
/// a <see cref="BoundsTree"/>, refreshed only when something in the scene changed since it last looked; queries and
/// the fixed step share that tree. Each fixed step it moves the dynamic bodies, then finds the overlapping pairs
/// that involve a trigger and a body on at least one side and tells the scripts of both objects (and of the bodies
/// they belong to) when a pair starts, goes on and stops overlapping. A pair also stops when either side is
/// disabled, deactivated or destroyed; the side that is gone hears nothing.
/// </summary>
public sealed class PhysicsSystem
{
    /// <summary>The gap dynamic bodies keep to what they rest on.</summary>
    internal const float BodySkin = 0.005f;

    readonly List<Collider> _colliders = new();
    readonly List<Collider> _triggers = new();
    readonly List<Rigidbody> _bodies = new();
    readonly BoundsTree _tree = new();
    readonly List<int> _found = new();
    readonly List<Script> _receivers = new();
    Dictionary<long, (Collider a, Collider b)> _pairs = new(), _previous = new();
    Dictionary<long, ContactRecord> _contacts = new(), _previousContacts = new();
    int _seenPlacement = -1, _seenStructure = -1, _pairsPlacement = -1, _pairsStructure = -1;

    public PhysicsSystem() => World.Current.Hooks.FixedStep.Add(Step);

    public Vector3 gravity { get; set; } = new(0, -9.81f, 0);

    internal BoundsTree Tree => _tree;
    internal int Count => _colliders.Count;
    internal Collider ColliderAt(int slot) => _colliders[slot];

    internal void Add(Collider collider)
    {
        collider.Slot = _colliders.Count;
        _colliders.Add(collider);
        _seenPlacement = -1;
    }

    internal void AddBody(Rigidbody body)
    {
        body.Slot = _bodies.Count;
        _bodies.Add(body);
        _seenStructure = -1;
    }

    /// <summary>Brings the cached shapes, the tree and the body links up to date; nothing to do when the scene did not change.</summary>
    internal void Sync()
    {
        if (SceneChanges.Placement == _seenPlacement && SceneChanges.Structure == _seenStructure) return;
        bool structure = SceneChanges.Structure != _seenStructure;
        _seenPlacement = SceneChanges.Placement;
        _seenStructure = SceneChanges.Structure;
        if (structure) SyncBodies();
        foreach (var body in _bodies) body.Shapes.Clear();
        _triggers.Clear();
        int write = 0;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.IsDestroyed)
            {
                if (c.Leaf >= 0) _tree.Remove(c.Leaf);
                c.Leaf = -1;
                c.Slot = -1;
                continue;
            }
            _colliders[write] = c;
            c.Slot = write++;
            if (!c.Participates)
            {
                if (c.Leaf >= 0) { _tree.Remove(c.Leaf); c.Leaf = -1; }
                continue;
            }
            bool changed = c.Refresh();
            if (!c.BoundsMin.AllFinite() || !c.BoundsMax.AllFinite())
            {
                // A placement or size that is not a number (bad input from a script) would corrupt the tree.
                if (c.Leaf >= 0) { _tree.Remove(c.Leaf); c.Leaf = -1; }
                if (changed) Log.Warning($"collider {c.GetType().Name} on {c.name} has no finite shape (position {c.transform.position}); left out of physics until it has");
                continue;
            }
            if (c.Leaf < 0) c.Leaf = _tree.Add(c.BoundsMin, c.BoundsMax, c.Slot);
            else
            {
                if (changed) _tree.Move(c.Leaf, c.BoundsMin, c.BoundsMax);
                _tree.SetItem(c.Leaf, c.Slot);
            }
            if (structure || !c.BodyKnown)
            {
                c.Body = (Component?)c.GetComponentInParent<Rigidbody>() ?? (c as CharacterController);
                c.BodyKnown = true;
            }
            if (c.isTrigger) _triggers.Add(c);
            else if (c.Body is Rigidbody rb && c.IsConvex) rb.Shapes.Add(c);
        }
        _colliders.RemoveRange(write, _colliders.Count - write);
    }

    void SyncBodies()
    {
        int write = 0;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.IsDestroyed) { b.Slot = -1; continue; }
            _bodies[write] = b;
            b.Slot = write++;
        }
        _bodies.RemoveRange(write, _bodies.Count - write);
    }

    internal void Step()
    {
        Sync();
        float dt = World.Current.Time.fixedDeltaTime;
        (_previousContacts, _contacts) = (_contacts, _previousContacts);
        _contacts.Clear();
        for (int i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            if (!body.IsDynamic) continue;
            if (body.Asleep && StaysAsleep(body)) continue;
            body.Integrate(gravity, dt);
            var before = body.transform.position;
            int contactsBefore = _contacts.Count;
            MoveBody(body, dt);
            TrackRest(body, before, contactsBefore);
        }
        TellContacts();
        Sync();
        // Nothing moved, turned on or off since the last pass: the same pairs overlap.
        bool unchanged = _seenPlacement == _pairsPlacement && _seenStructure == _pairsStructure;
        if (!unchanged)
        {
            FindTriggerPairs();
            _pairsPlacement = _seenPlacement;
            _pairsStructure = _seenStructure;
        }
        TellTriggerPairs(unchanged);
    }

    // ---- dynamic bodies ----

    internal readonly record struct ContactRecord(Collider own, Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity);

    const int StepsBeforeSleep = 10;

    // A body that touched something and hardly moved for a few steps falls asleep on what it touches.
    void TrackRest(Rigidbody body, Vector3 before, int contactsBefore)
    {
        bool resting = _contacts.Count > contactsBefore && body.velocity.LengthSquared() < 0.01f
            && Vector3.DistanceSquared(before, body.transform.position) < 1e-6f;
        if (!resting) { body.StillSteps = 0; return; }
        if (++body.StillSteps < StepsBeforeSleep) return;
        body.Asleep = true;
        body.SleptAtVersion = body.transform.Version;
        body.Supports.Clear();
        foreach (var c in _contacts.Values)
            if (c.own.Body == body) body.Supports.Add((c, c.other.transform.Version));
        body.SetVelocityQuietly(Vector3.Zero);
    }

    /// <summary>Whether a sleeping body sleeps on: nothing moved it or its supports; its resting contacts carry over.</summary>
    bool StaysAsleep(Rigidbody body)
    {
        bool still = body.transform.Version == body.SleptAtVersion && body.Supports.Count > 0;
        foreach (var (c, version) in body.Supports)
            if (!c.other.Participates || c.other.transform.Version != version || !c.own.Participates) still = false;
        if (!still)
        {
            body.Wake();
            return false;
        }
        foreach (var (c, _) in body.Supports) _contacts[Key(c.own, c.other)] = c;
        return true;
    }

    void MoveBody(Rigidbody body, float dt)
    {
        if (body.Shapes.Count == 0)
        {
            body.transform.position += body.velocity * dt;
            return;
        }
        var offset = Vector3.Zero;
        var velocity = body.velocity;
        Depenetrate(body, body.Shapes, ref offset, ref velocity, staticOnly: true);
        var remaining = velocity * dt;
        for (int iteration = 0; iteration < 4; iteration++)
        {
            float length = remaining.Length();
            if (length < 1e-7f) break;
            var direction = remaining / length;
            if (!SweepShapes(body.Shapes, offset, direction, length, BodySkin, body, staticOnly: true, out var hit, out var own))
            {
                offset += remaining;
                break;
            }
            offset += direction * hit.distance;
            var n = hit.normal;
            Record(own!, hit.collider, hit.point, n, velocity - VelocityOf(hit.collider));
            remaining -= direction * hit.distance;
            remaining -= n * MathF.Min(0, Vector3.Dot(remaining, n));
            velocity -= n * MathF.Min(0, Vector3.Dot(velocity, n));
        }
        body.SetVelocityQuietly(velocity);
        if (offset != Vector3.Zero) body.transform.position += offset;
    }

    static Vector3 VelocityOf(Collider c) => c.Body is Rigidbody rb ? rb.velocity : Vector3.Zero;

    void Record(Collider own, Collider other, Vector3 point, Vector3 normal, Vector3 relative)
    {
        long key = Key(own, other);
        if (!_contacts.ContainsKey(key)) _contacts[key] = new ContactRecord(own, other, point, normal, relative);
    }

    /// <summary>The round shape (core segment and radius) standing for a convex collider when it moves: a box moves as the capsule inside it.</summary>
    internal static (Vector3 a, Vector3 b, float radius) RoundOf(in WorldShape s)
    {
        if (s.kind != ShapeKind.Box) return (s.a, s.b, s.radius);
        int longest = s.half.X >= s.half.Y && s.half.X >= s.half.Z ? 0 : s.half.Y >= s.half.Z ? 1 : 2;
        float along = longest == 0 ? s.half.X : longest == 1 ? s.half.Y : s.half.Z;
        float radius = longest == 0 ? MathF.Min(s.half.Y, s.half.Z) : longest == 1 ? MathF.Min(s.half.X, s.half.Z) : MathF.Min(s.half.X, s.half.Y);
        var axis = s.Axis(longest) * MathF.Max(0, along - radius);
        return (s.center - axis, s.center + axis, radius);
    }

    /// <summary>The nearest hit of any of <paramref name="shapes"/> moved along a direction, against the solid colliders of other bodies.</summary>
    internal bool SweepShapes(List<Collider> shapes, Vector3 offset, Vector3 direction, float length, float skin, Component self, bool staticOnly,
        out RaycastHit hit, out Collider? own)
    {
        hit = default;
        own = null;
        bool found = false;
        foreach (var shape in shapes)
        {
            var (a, b, r) = RoundOf(shape.Cached);
            var sweeper = new Sweeper(a + offset, b + offset, r + skin, direction, skin);
            if (!Sweep(sweeper, found ? hit.distance : length, Physics.AllLayers, false, self, staticOnly, out var h)) continue;
            if (found && h.distance >= hit.distance) continue;
            hit = h;
            own = shape;
            found = true;
        }
        return found;
    }

    /// <summary>Pushes round shapes out of the solid colliders they reach into (a body spawned in the ground), removing velocity into them.</summary>
    internal void Depenetrate(Component self, List<Collider> shapes, ref Vector3 offset, ref Vector3 velocity, bool staticOnly)
    {
        for (int pass = 0; pass < 2; pass++)
        {
            bool pushed = false;
            foreach (var shape in shapes)
            {
                var (a, b, r) = RoundOf(shape.Cached);
                a += offset;
                b += offset;
                var rv = new Vector3(r);
                _found.Clear();
                _tree.Query(Vector3.Min(a, b) - rv, Vector3.Max(a, b) + rv, _found);
                foreach (var slot in _found)
                {
                    var other = _colliders[slot];
                    if (!Blocks(other, self, staticOnly)) continue;
                    if (!other.Penetration(a, b, r, out var n, out float depth) || depth < 1e-5f) continue;
                    offset += n * depth;
                    a += n * depth;
                    b += n * depth;
                    velocity -= n * MathF.Min(0, Vector3.Dot(velocity, n));
                    pushed = true;
                }
            }
            if (!pushed) break;
        }
    }

    static bool Blocks(Collider other, Component self, bool staticOnly)
    {
        if (other.isTrigger || other.Body == self || !other.Participates) return false;
        return !staticOnly || other.Body is not Rigidbody { IsDynamic: true };
    }

    void TellContacts()
    {
        foreach (var (key, c) in _contacts)
        {
            if (_previousContacts.Remove(key)) continue;
            TellCollision(c.own, c.other, c.point, c.normal, c.relativeVelocity, enter: true);
            TellCollision(c.other, c.own, c.point, -c.normal, -c.relativeVelocity, enter: true);
        }
        foreach (var c in _previousContacts.Values)
        {
            TellCollision(c.own, c.other, c.point, c.normal, c.relativeVelocity, enter: false);
            TellCollision(c.other, c.own, c.point, -c.normal, -c.relativeVelocity, enter: false);
        }
        _previousContacts.Clear();
    }

    void TellCollision(Collider self, Collider other, Vector3 point, Vector3 normal, Vector3 relative, bool enter)
    {
        if (!Receivers(self)) return;
        // Made only for a script that listens, so bodies jostling in a crowd of scripts that do not cost nothing.
        Collision? collision = null;
        foreach (var script in _receivers)
        {
            if (!script.isActiveAndEnabled || !HearsCollisions(script.GetType())) continue;
            collision ??= new Collision(other, point, normal, relative);
            try
            {
                if (enter) script.OnCollisionEnter(collision);
                else script.OnCollisionExit(collision);
            }
            catch (Exception e) { Log.Exception(e, $"OnCollision{(enter ? "Enter" : "Exit")} of {script.GetType().Name} on {script.name}"); }
        }
    }

    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> _hearsCollisions = new();

    static bool HearsCollisions(Type type) => _hearsCollisions.GetOrAdd(type, static t =>
        Overrides(t, nameof(Script.OnCollisionEnter)) || Overrides(t, nameof(Script.OnCollisionExit)));

    static bool Overrides(Type type, string name) =>
        type.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public)
            is { } method && method.DeclaringType != typeof(Script);

    // ---- queries ----
    // They read the tree as the last Sync left it: callers from outside sync first; the fixed step syncs before
    // moving bodies and does not again while they move, so the bodies' shape lists stay put.

    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int mask, bool triggers, out RaycastHit hit)
    {
        var visitor = new NearestRay(this, origin, direction, mask, triggers);
        _tree.Ray(origin, direction, maxDistance, Vector3.Zero, ref visitor);
        hit = visitor.hit;
        return visitor.found;
    }

    internal int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int mask, bool triggers, RaycastHit[] results)
    {
        var visitor = new AllRay(this, origin, direction, mask, triggers, results);
        _tree.Ray(origin, direction, maxDistance, Vector3.Zero, ref visitor);
        return visitor.count;
    }

    internal bool Sweep(in Sweeper sweeper, float maxDistance, int mask, bool triggers, Component? self, bool staticOnly, out RaycastHit hit)
    {
        var visitor = new NearestSweep(this, sweeper, mask, triggers, self, staticOnly);
        _tree.Ray(sweeper.Middle, sweeper.direction, maxDistance, sweeper.Extent, ref visitor);
        hit = visitor.hit;
        return visitor.found;
    }

    internal int Overlap(in WorldShape probe, int mask, bool triggers, Collider[] results)
    {
        var b = probe.Bounds();
        _found.Clear();
        _tree.Query(b.min, b.max, _found);
        // In the order the colliders were added, so results do not depend on the tree's shape.
        _found.Sort();
        int n = 0;
        foreach (var slot in _found)
        {
            if (n == results.Length) break;
            var c = _colliders[slot];
            if (!Passes(c, mask, triggers) || !BoxesTouch(b.min, b.max, c.BoundsMin, c.BoundsMax) || !c.Overlaps(probe)) continue;
            results[n++] = c;
        }
        return n;
    }

    static bool Passes(Collider c, int mask, bool triggers) => (mask & (1 << c.gameObject.layer)) != 0 && (triggers || !c.isTrigger);

    struct NearestRay(PhysicsSystem system, Vector3 origin, Vector3 direction, int mask, bool triggers) : BoundsTree.IRayVisitor
    {
        public RaycastHit hit;
        public bool found;

        public float Visit(int item, float maxDistance)
        {
            var c = system._colliders[item];
            if (!Passes(c, mask, triggers) || !c.Raycast(origin, direction, maxDistance, out var contact)) return maxDistance;
            hit = RaycastHit.From(c, contact);
            found = true;
            return contact.distance;
        }
    }

    struct AllRay(PhysicsSystem system, Vector3 origin, Vector3 direction, int mask, bool triggers, RaycastHit[] results) : BoundsTree.IRayVisitor
    {
        public int count;

        // The buffer stays sorted by distance; when full, a nearer hit pushes the farthest out and the ray shortens to it.
        public float Visit(int item, float maxDistance)
        {
            var c = system._colliders[item];
            if (results.Length == 0 || !Passes(c, mask, triggers) || !c.Raycast(origin, direction, maxDistance, out var contact)) return maxDistance;
            int at = count < results.Length ? count++ : results.Length - 1;
            while (at > 0 && results[at - 1].distance > contact.distance) { results[at] = results[at - 1]; at--; }
            results[at] = RaycastHit.From(c, contact);
            return count == results.Length ? results[count - 1].distance : maxDistance;
        }
    }

    struct NearestSweep(PhysicsSystem system, Sweeper sweeper, int mask, bool triggers, Component? self, bool staticOnly) : BoundsTree.IRayVisitor
    {
        public RaycastHit hit;
        public bool found;

        public float Visit(int item, float maxDistance)
        {
            var c = system._colliders[item];
            if (!Passes(c, mask, triggers)) return maxDistance;
            if (self is not null && (c.Body == self || c == self || (staticOnly && c.Body is Rigidbody { IsDynamic: true }))) return maxDistance;
            if (!c.Sweep(sweeper, maxDistance, out var contact)) return maxDistance;
            hit = RaycastHit.From(c, contact);
            found = true;
            return contact.distance;
        }
    }

    // ---- triggers ----

    void FindTriggerPairs()
    {
        (_previous, _pairs) = (_pairs, _previous);
        _pairs.Clear();
        foreach (var t in _triggers)
        {
            _found.Clear();
            _tree.Query(t.BoundsMin, t.BoundsMax, _found);
            foreach (var slot in _found)
            {
                var o = _colliders[slot];
                if (o == t || (o.isTrigger && o.InstanceId < t.InstanceId)) continue;
                if (t.Body is null && o.Body is null) continue;
                if (t.Body is not null && t.Body == o.Body) continue;
                if (!BoxesTouch(t.BoundsMin, t.BoundsMax, o.BoundsMin, o.BoundsMax) || !t.Touches(o)) continue;
                _pairs[Key(t, o)] = (t, o);
            }
        }
    }

    void TellTriggerPairs(bool unchanged)
    {
        if (unchanged)
        {
            foreach (var (a, b) in _pairs.Values)
            {
                TellTrigger(a, b, TriggerEvent.Stay);
                TellTrigger(b, a, TriggerEvent.Stay);
            }
            return;
        }
        foreach (var (key, (a, b)) in _pairs)
        {
            bool stays = _previous.Remove(key);
            TellTrigger(a, b, stays ? TriggerEvent.Stay : TriggerEvent.Enter);
            TellTrigger(b, a, stays ? TriggerEvent.Stay : TriggerEvent.Enter);
        }
        foreach (var (a, b) in _previous.Values)
        {
            TellTrigger(a, b, TriggerEvent.Exit);
            TellTrigger(b, a, TriggerEvent.Exit);
        }
        _previous.Clear();
    }

    static bool BoxesTouch(Vector3 aMin, Vector3 aMax, Vector3 bMin, Vector3 bMax) =>
        aMin.X <= bMax.X && aMax.X >= bMin.X && aMin.Y <= bMax.Y && aMax.Y >= bMin.Y && aMin.Z <= bMax.Z && aMax.Z >= bMin.Z;

    static long Key(Collider x, Collider y)
    {
        long lo = Math.Min(x.InstanceId, y.InstanceId), hi = Math.Max(x.InstanceId, y.InstanceId);
        return (hi << 32) | (uint)lo;
    }

    enum TriggerEvent { Enter, Stay, Exit }

    /// <summary>Fills the receiver list with the scripts of the collider's object and of its body's object; false when the side is gone.</summary>
    bool Receivers(Collider self)
    {
        _receivers.Clear();
        if (!self.IsAlive() || !self.gameObject.activeInHierarchy) return false;
        self.gameObject.GetComponents(_receivers);
        if (self.Body is { } body && body.gameObject != self.gameObject && body.IsAlive()) body.gameObject.GetComponents(_receivers);
        return true;
    }

    void TellTrigger(Collider self, Collider other, TriggerEvent what)
    {
        if (!Receivers(self)) return;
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
