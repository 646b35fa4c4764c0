using System.Numerics;
using Engine;
using Engine.Physics;

namespace Framework;

/// <summary>
/// One fish of a <see cref="YuQun"/>: every <see cref="LIMIT_FIX_TIME"/> seconds of physics time it recomputes a
/// horizontal target velocity from the school's weighted terms (food, flight, alignment, pull back, friends' centre,
/// distance to the nearest friend, wander), and every physics step it turns and speeds its body's velocity towards
/// it and faces along it. The friends' list is kept and refilled, so a computation allocates nothing.
/// </summary>
public class Yu : Script
{
    public YuQun? yuqun;
    public Rigidbody? rb;
    public float cd;
    public float t;
    public Vector3 randVelocity;
    public Vector3 curVelocity;
    public float localPosY;
    public float rangeY;
    public GameObject[]? gos;
    public float dis = 9999;
    public float xd;
    public float const_dist = 9999;
    public float escapeDis;
    public float predationDis;
    public float LIMIT_FIX_TIME = 0.3f;
    public float curTime = 99;
    public readonly List<Yu> friendsList = new();
    public Vector3 friendsVel;
    public Vector3 center;

    protected override void OnStart()
    {
        rb = GetComponent<Rigidbody>();
        localPosY = transform.localPosition.Y;
    }

    protected override void OnFixedUpdate()
    {
        float dt = Time.fixedDeltaTime;
        if (LIMIT_FIX_TIME <= curTime)
        {
            CalculateVelocity();
            curTime = 0;
        }
        if (rb is not null)
        {
            var v = Rotations.RotateTowards(rb.velocity, curVelocity, (yuqun?.maxTurnSpeed ?? 0) * dt, (yuqun?.maxAcceleration ?? 0) * dt);
            rb.velocity = v;
            if (v.LengthSquared() > 1e-12f) transform.rotation = Rotations.LookRotation(v);
        }
        curTime += dt;
    }

    static Vector3 Normalized(Vector3 v) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : Vector3.Zero;

    /// <summary>The target velocity of the coming period (see the class summary); nothing without a school.</summary>
    public void CalculateVelocity()
    {
        if (yuqun is not { } school) return;
        // A fixed step per computation, not per second: one unit of the wander period lasts 50 computations.
        t -= 0.02f;
        if (t <= 0)
        {
            t = cd;
            cd = Engine.Random.Range(school.minCD, school.maxCD);
            float rx = Engine.Random.Range(-1f, 1f), ry = Engine.Random.Range(-1f, 1f), rz = Engine.Random.Range(-1f, 1f);
            randVelocity = Normalized(new Vector3(rx, ry, rz)) * school.randWeight;
        }
        var p = transform.position;
        friendsList.Clear();
        if (school.yuqun is { } all)
            foreach (var other in all)
                // The fish itself is no friend of its own: at distance 0 it would always be the nearest.
                if (other != this && other.IsAlive() && Vector3.Distance(other.transform.position, p) < school.findFriendDis) friendsList.Add(other);

        var sum = FoodTerm(school, p) + FlightTerm(school, p);
        if (friendsList.Count > 0)
        {
            friendsVel = Vector3.Zero;
            foreach (var f in friendsList) friendsVel += f.rb?.velocity ?? Vector3.Zero;
            friendsVel /= friendsList.Count;
            sum += Normalized(friendsVel) * school.keepFriendSpeedWeight;
        }
        sum += (school.transform.position - p) * 0.1f * school.keepCreaterWeight;
        if (friendsList.Count > 0)
        {
            center = Vector3.Zero;
            foreach (var f in friendsList) center += f.transform.position;
            center /= friendsList.Count;
            sum += Normalized(center - p) * school.toFriendsCenterWeight;
        }
        sum += DistanceTerm(school, p);
        sum += randVelocity;

        if (school.maxSpeed <= 0)
        {
            // No speed: the division below has nothing to scale by.
            curVelocity = Vector3.Zero;
            return;
        }
        curVelocity = new Vector3(sum.X, 0, sum.Z) / (school.maxSpeed * 7);
        if (curVelocity.Length() > school.maxSpeed) curVelocity = Vector3.Normalize(curVelocity) * school.maxSpeed;
    }

    Vector3 FoodTerm(YuQun school, Vector3 p)
    {
        if (!school.Food.IsAlive()) return Vector3.Zero;
        var at = school.Food!.transform.position;
        float d = Vector3.Distance(at, p);
        if (d >= const_dist) return Vector3.Zero;
        predationDis = d;
        xd = 1.5f;
        return Normalized(at - p) * xd * xd * school.predationWeight;
    }

    Vector3 FlightTerm(YuQun school, Vector3 p)
    {
        if (!school.enemy.IsAlive()) return Vector3.Zero;
        var at = school.enemy!.transform.position;
        float d = Vector3.Distance(at, p);
        if (d >= const_dist) return Vector3.Zero;
        escapeDis = d;
        xd = school.escapeDis > 0 ? Math.Clamp((school.escapeDis - d) / school.escapeDis, 0, 1) * 1.5f : 0;
        return Normalized(p - at) * xd * xd * school.escapeWeight;
    }

    /// <summary>Towards the nearest friend when farther than wished, away when nearer; the search starts afresh each time.</summary>
    Vector3 DistanceTerm(YuQun school, Vector3 p)
    {
        dis = 9999;
        Yu? nearest = null;
        foreach (var f in friendsList)
        {
            float d = Vector3.Distance(f.transform.position, p);
            if (d < dis)
            {
                dis = d;
                nearest = f;
            }
        }
        if (nearest is null) return Vector3.Zero;
        float k = school.keepFriendDis > 0 ? Math.Clamp((dis - school.keepFriendDis) / school.keepFriendDis, -1, 1) : 1;
        return Normalized(nearest.transform.position - p) * k * school.keepFriendDisWeight;
    }
}
