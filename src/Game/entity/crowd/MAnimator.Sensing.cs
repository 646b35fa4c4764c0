using System.Numerics;
using Engine;
using Engine.Physics;

namespace TQ.Mowing;

/// <summary>
/// Neighbour sensing: the monster's trigger lists the other crowd colliders it overlaps, and the behaviour asks
/// whether one blocks the way in front, whether one is so close in front that the monster must back off, and
/// which side to step to in a stay phase.
/// </summary>
public sealed partial class MAnimator
{
    public const float cdistance = 1.0f;
    public const float angle = 60.0f;
    public const float blockDistance = 2.0f;

    [NonSerialized] public Vector3 direction;
    [NonSerialized] public bool boolr, booll;
    [NonSerialized] public bool right;
    public float blockAngle = 120;
    [NonSerialized] public readonly List<Collider> colliders = new();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.IsAlive() && other.gameObject.layer == CrowdLayer.Register() && !colliders.Contains(other)) colliders.Add(other);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.IsAlive() && other.gameObject.layer == CrowdLayer.Register()) colliders.Remove(other);
    }

    /// <summary>Drops listed neighbours that no longer exist.</summary>
    public void oncllider()
    {
        for (int i = colliders.Count - 1; i >= 0; i--)
            if (!colliders[i].IsAlive()) colliders.RemoveAt(i);
    }

    /// <summary>True when the direction from <paramref name="t"/> to <paramref name="point"/> is less than <paramref name="limit"/> degrees off its forward.</summary>
    public static bool inangle(Transform t, Vector3 point, float limit)
    {
        var to = point - t.position;
        if (to.LengthSquared() < 1e-12f) return false;
        return Rotations.Angle(t.forward, to) < limit;
    }

    /// <summary>A neighbour within 2 (included) and inside <see cref="blockAngle"/> of the forward direction.</summary>
    public bool isBlocked
    {
        get
        {
            oncllider();
            var t = transform;
            foreach (var c in colliders)
            {
                var p = c.transform.position;
                if (Vector3.Distance(p, t.position) <= blockDistance && inangle(t, p, blockAngle)) return true;
            }
            return false;
        }
    }

    /// <summary>A neighbour closer than 1 and inside 60 degrees of the forward direction.</summary>
    public bool blockAway
    {
        get
        {
            oncllider();
            var t = transform;
            foreach (var c in colliders)
            {
                var p = c.transform.position;
                if (Vector3.Distance(p, t.position) < cdistance && inangle(t, p, angle)) return true;
            }
            return false;
        }
    }

    /// <summary>
    /// The direction of a stay phase: now and then none (stand idle); away from neighbours in front when they are all
    /// on one side; otherwise a random side, right one time in three. <see cref="right"/> tells which side was taken.
    /// </summary>
    public Vector3 stay_dir
    {
        get
        {
            if (Engine.Random.Range(0, 20) > 18) return Vector3.Zero;
            var t = transform;
            if (colliders.Count > 0)
            {
                boolr = booll = false;
                var forward = t.forward;
                var side = t.right;
                foreach (var c in colliders)
                {
                    if (!c.IsAlive()) continue;
                    var rel = c.transform.position - t.position;
                    if (Vector3.Dot(rel, forward) < 0) continue;
                    float across = Vector3.Dot(rel, side);
                    if (across > 0) boolr = true;
                    else if (across < 0) booll = true;
                }
                if (booll && !boolr) { right = true; return side; }
                if (boolr && !booll) { right = false; return -side; }
            }
            if (Engine.Random.Range(0, 3) > 1) { right = true; return t.right; }
            right = false;
            return -t.right;
        }
    }
}
