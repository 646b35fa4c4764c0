using System.Numerics;
using Engine;
using Engine.Graphics;

namespace TQ.FwGame;

/// <summary>
/// A spring chain over a bone and its descendants (hair, cloth, tails): each bone below the root is a verlet particle
/// pulled back toward its animated rest place by <see cref="stiffness"/>, slowed by <see cref="damping"/>, pulled by
/// <see cref="gravity"/>, kept at its rest length from its parent and pushed out of <see cref="colliders"/> by
/// <see cref="radius"/>. The pose is reset to rest before the animation of each frame and simulated after it, in
/// the late update; "ResetParticlesPosition" snaps every particle back to the current rest pose. Bones under an
/// entry of <see cref="exclusions"/> are left out; <see cref="force"/> pulls like gravity; with
/// <see cref="distantDisable"/> the chain rests while <see cref="referenceObject"/> (else the main camera) is farther
/// than <see cref="distanceToObject"/>.
/// </summary>
public class SpringBone : Script
{
    public Transform? root;
    public float stiffness = 0.1f;
    public float damping = 0.1f;
    public Vector3 gravity = Vector3.Zero;
    public Vector3 force = Vector3.Zero;
    public float radius = 0.05f;
    public List<SpringBoneCollider> colliders = new();
    public List<Transform> exclusions = new();
    public bool distantDisable;
    public Transform? referenceObject;
    public float distanceToObject = 20;

    sealed class Particle
    {
        public Transform transform = null!;
        public int parent;
        public int firstChild = -1;
        public Vector3 restLocalPosition;
        public Quaternion restLocalRotation;
        public float length;
        public Vector3 position, previous;
    }

    readonly List<Particle> _particles = new();

    Transform Root => root ?? transform;

    protected override void OnStart() => Build();

    /// <summary>Takes the chain below the root again (after the root changed).</summary>
    protected void Build()
    {
        _particles.Clear();
        Add(Root, -1);
        ResetParticlesPosition();
    }

    void Add(Transform t, int parent)
    {
        if (parent >= 0 && exclusions.Contains(t)) return;
        int index = _particles.Count;
        _particles.Add(new Particle
        {
            transform = t, parent = parent, restLocalPosition = t.localPosition, restLocalRotation = t.localRotation,
            length = t.localPosition.Length(),
        });
        if (parent >= 0 && _particles[parent].firstChild < 0) _particles[parent].firstChild = index;
        for (int i = 0; i < t.childCount; i++) Add(t.GetChild(i), index);
    }

    /// <summary>Every particle goes to its bone's rest place and stops.</summary>
    public void ResetParticlesPosition()
    {
        RestorePose();
        foreach (var p in _particles) p.position = p.previous = p.transform.position;
    }

    protected override void OnUpdate() => RestorePose();

    void RestorePose()
    {
        foreach (var p in _particles)
        {
            if (!p.transform.IsAlive()) continue;
            if (p.parent >= 0) p.transform.localPosition = p.restLocalPosition;
            if (p.firstChild >= 0) p.transform.localRotation = p.restLocalRotation;
        }
    }

    protected override void OnLateUpdate()
    {
        if (distantDisable && (referenceObject ?? Camera.main?.transform) is { } reference && reference.IsAlive()
            && Vector3.Distance(reference.position, Root.position) > distanceToObject) return;
        Step(Time.deltaTime);
    }

    /// <summary>One simulation step of <paramref name="dt"/> seconds from the pose the animation left.</summary>
    public void Step(float dt)
    {
        if (_particles.Count == 0 || !Root.IsAlive()) return;
        float keep = 1 - Math.Clamp(damping, 0, 1);
        float pull = Math.Clamp(stiffness, 0, 1);
        _particles[0].position = _particles[0].previous = _particles[0].transform.position;
        for (int i = 1; i < _particles.Count; i++)
        {
            var p = _particles[i];
            if (!p.transform.IsAlive()) continue;
            var parent = _particles[p.parent];
            var velocity = (p.position - p.previous) * keep;
            p.previous = p.position;
            p.position += velocity + (gravity + force) * (dt * dt);
            // The rest place: where the animated pose puts the bone, hung from the parent's simulated place.
            var rest = parent.position + (p.transform.position - parent.transform.position);
            p.position += (rest - p.position) * pull;
            var offset = p.position - parent.position;
            float length = offset.Length();
            if (length > 1e-6f && p.length > 1e-6f) p.position = parent.position + offset / length * p.length;
            foreach (var c in colliders)
            {
                if (!c.IsAlive()) continue;
                var away = p.position - c.transform.position;
                float min = c.radius + radius, d = away.Length();
                if (d < min && d > 1e-6f) p.position = c.transform.position + away / d * min;
            }
        }
        Apply();
    }

    /// <summary>Each bone with a child turns so that the child's bone points at the child's particle.</summary>
    void Apply()
    {
        foreach (var p in _particles)
        {
            if (p.firstChild < 0 || !p.transform.IsAlive()) continue;
            var child = _particles[p.firstChild];
            if (!child.transform.IsAlive()) continue;
            var from = child.transform.position - p.transform.position;
            var to = child.position - p.transform.position;
            if (from.LengthSquared() < 1e-12f || to.LengthSquared() < 1e-12f) continue;
            p.transform.rotation = FromTo(from, to) * p.transform.rotation;
        }
    }

    /// <summary>The shortest rotation that turns direction <paramref name="from"/> into <paramref name="to"/>.</summary>
    static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        from = Vector3.Normalize(from);
        to = Vector3.Normalize(to);
        float dot = Vector3.Dot(from, to);
        if (dot > 0.999999f) return Quaternion.Identity;
        var axis = Vector3.Cross(from, to);
        if (axis.LengthSquared() < 1e-12f)
        {
            axis = Vector3.Cross(from, MathF.Abs(from.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        return Quaternion.Normalize(new Quaternion(axis, 1 + dot));
    }
}
