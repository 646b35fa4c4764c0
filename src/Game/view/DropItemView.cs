using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using TQ.Entites;
using TQ.Utility;

namespace TQ.FwGame;

/// <summary>
/// One ground drop through its life, in the physics step: the drop from where it appeared to its landing point
/// (staying, a parabola, a fall or an animation), the wait on the ground, and once picked up a short float and a
/// homing flight to its target, after which it reports that it was acquired. The drop-item manager creates it,
/// hears its four events and owns the objects it shows.
/// </summary>
public class DropItemView : Entity
{
    public enum DropPhase { Init = 0, Droping = 1, StayGrond = 2, Float = 3, FollowTarget = 4 }
    public enum DropType { Stay = 0, Parabola = 1, Fall = 2, Animation = 3 }

    /// <summary>The ground and the move steps look for layers 0 and 10.</summary>
    public const int GroundMask = 1025;
    public const float RaycastDistance = 3, RaycastLift = 1;

    public Transform? target, toplogo;
    /// <summary>The item's model under the drop (the entity's own <c>model</c> is its position agent, which a drop has none of).</summary>
    public new GameObject? model;
    public GameObject? groundFx, followFx, triggerFx;
    public string gbId = "";
    public int modelId;

    public float maxMoveSpeed = 15, minVerticalSpeed = 5, maxVerticalSpeed = 10, minRotateSpeed = 360, maxRotateSpeed = 720;
    public float gravityFactor = 1.5f;
    /// <summary>How long a drop waits on the ground before it disappears; the shipped value, in seconds as the physics step counts.</summary>
    public float stayGroundTime = 3000;
    public float floatGravityFactor = 1, floatVerticalSpeed = 1, floatTime = 0.2f, followAcceleration = 10, followMaxSpeed = 20;
    public float maxFollowRotateSpeed = 100, dropTimeMax = 1, dropTimeMin = 0.5f, rotateSpeed = 360, dropTime = 0.5f;
    public bool hideModel;

    public event Action<DropItemView>? OnAcquire, OnStartFollow, OnStayGround, OnDisappear;

    public DropPhase dropPhase;
    public DropType dropType = DropType.Parabola;
    public Vector3 MoveSpeed, vertialSpeed, endPosition;
    public float dTime, hThreshold, followSpeed, groundY, inGroundTime;
    public bool isFixedEnd, followTarget, isAutoGet, inGround;
    public string spawnAniName = "spawn";
    public AnimatorLoader? animatorLoader;

    /// <summary>Where the random drop times, speeds and directions come from; tests fix it.</summary>
    public System.Random random = System.Random.Shared;

    static readonly Vector3 DefaultColliderCenter = new(0, 1, 0);

    public CapsuleCollider capsuleCollider
    {
        get
        {
            if (GetComponent<CapsuleCollider>() is { } c) return c;
            c = gameObject.AddComponent<CapsuleCollider>();
            (c.center, c.radius, c.height) = (DefaultColliderCenter, 0.5f, 2f);
            return c;
        }
    }

    public BoxCollider boxCollider
    {
        get
        {
            if (GetComponent<BoxCollider>() is { } b) return b;
            b = gameObject.AddComponent<BoxCollider>();
            b.center = DefaultColliderCenter;
            return b;
        }
    }

    /// <summary>The drop's id, as the scripts gave it and as a number.</summary>
    public void SetDropId(string text, long number) => (gbId, id) = (text, number);

    public void SetEndPosition(bool isFixed, Vector3 position) => (isFixedEnd, endPosition) = (isFixed, position);
    public void SetSpawnAni(string name) => spawnAniName = name;
    public void SetFollowTarget(bool follow) => followTarget = follow;
    public void SetAutoGet(bool auto) => isAutoGet = auto;
    public void SetLayer(int layer) => gameObject.layer = layer;
    public void SetCapsuleRadius(float radius) => capsuleCollider.radius = radius;

    public void SetCapsuleHeight(float height)
    {
        var c = capsuleCollider;
        c.height = height;
        c.center = new Vector3(c.center.X, height * 0.5f, c.center.Z);
    }

    public void SetBoxSize(Vector3 size)
    {
        var b = boxCollider;
        b.size = size;
        b.center = new Vector3(b.center.X, size.Y * 0.5f, b.center.Z);
    }

    public void Reset()
    {
        MoveSpeed = vertialSpeed = Vector3.Zero;
        dTime = inGroundTime = followSpeed = 0;
        isFixedEnd = isAutoGet = inGround = false;
    }

    /// <summary>The ground below a point: a ray from 1 above it, 3 long, on layers 0 and 10; the point's own height without a hit.</summary>
    public static float GetDropHeight(Vector3 at) =>
        Physics.Raycast(at + Vector3.UnitY * RaycastLift, -Vector3.UnitY, out var hit, RaycastDistance, GroundMask) ? hit.point.Y : at.Y;

    /// <summary>The move along <paramref name="move"/>, cut where a ray along it meets layers 0 or 10.</summary>
    public static Vector3 GetMoveStep(Vector3 from, Vector3 move)
    {
        float length = move.Length();
        if (length < 1e-9f) return move;
        var dir = move / length;
        return Physics.Raycast(from, dir, out var hit, length, GroundMask) ? dir * hit.distance : move;
    }

    float RandomRange(float min, float max) => min + (float)random.NextDouble() * (max - min);

    float Gravity => Physics.gravity.Y * gravityFactor;

    public void StartDrop(int showType)
    {
        dropType = (DropType)showType;
        dTime = 0;
        dropPhase = DropPhase.Droping;
        switch (dropType)
        {
            case DropType.Stay: StayOnGround(); break;
            case DropType.Parabola: StartParabola(); break;
            case DropType.Fall: StartFall(); break;
            case DropType.Animation: StartAnimation(); break;
            default: StayOnGround(); break;
        }
    }

    void StayOnGround()
    {
        groundY = GetDropHeight(endPosition);
        transform.position = new Vector3(endPosition.X, groundY, endPosition.Z);
        dropPhase = DropPhase.StayGrond;
        MoveSpeed = Vector3.Zero;
        dTime = stayGroundTime;
        inGround = true;
        inGroundTime = Time.time;
        OnStayGround?.Invoke(this);
    }

    /// <summary>
    /// A fixed end is reached at <see cref="dropTime"/>: the horizontal speed covers the way, and the vertical start
    /// speed (h_end − h_here) / T − ½ g T lands on the end's ground at that time. Without a fixed end the drop flies off
    /// at random.
    /// </summary>
    void StartParabola()
    {
        var here = transform.position;
        if (isFixedEnd)
        {
            dropTime = RandomRange(dropTimeMin, dropTimeMax);
            var way = endPosition - here;
            float rise = GetDropHeight(endPosition) - GetDropHeight(here);
            MoveSpeed = new Vector3(way.X / dropTime, rise / dropTime - 0.5f * Gravity * dropTime, way.Z / dropTime);
        }
        else
        {
            Vector3 v;
            do v = new Vector3(RandomRange(-1, 1), RandomRange(-1, 1), RandomRange(-1, 1));
            while (v.LengthSquared() > 1);
            MoveSpeed = v * maxMoveSpeed;
            MoveSpeed.Y = RandomRange(minVerticalSpeed, maxVerticalSpeed);
        }
        rotateSpeed = RandomRange(minRotateSpeed, maxRotateSpeed);
    }

    void StartFall()
    {
        dropType = DropType.Fall;
        groundY = GetDropHeight(endPosition);
        dropTime = RandomRange(dropTimeMin, dropTimeMax);
        transform.position = new Vector3(endPosition.X, groundY + Gravity * dropTime * -0.5f, endPosition.Z);
        MoveSpeed = Vector3.Zero;
    }

    void StartAnimation()
    {
        if (!model.IsAlive())
        {
            StartFall();
            return;
        }
        dropTime = RandomRange(dropTimeMin, dropTimeMax);
        if (model!.GetComponentInChildren<Animator>(true) is not { } controller) return;
        groundY = GetDropHeight(endPosition);
        transform.position = new Vector3(endPosition.X, groundY, endPosition.Z);
        animatorView = controller.gameObject.GetOrAddComponent<AnimatorView>();
        animatorView.InitAnimatorView(id);
        animatorLoader ??= gameObject.GetOrAddComponent<AnimatorLoader>();
        animatorLoader.animatorController = controller;
        animatorLoader.onAnimatorChanged = PlaySpawn;
        animatorLoader.LoadAnimator(modelId, null, true, false);
    }

    void PlaySpawn()
    {
        if (animatorView is null) return;
        animatorView.InitAnimatorView(id);
        if (!string.IsNullOrEmpty(spawnAniName)) animatorView.anim?.Play(spawnAniName);
    }

    /// <summary>Picked up: it turns to face its target, floats up and starts the homing flight.</summary>
    public void PickUp()
    {
        dTime = 0;
        if (target.IsAlive())
        {
            var offset = target!.position - transform.position;
            offset.Y = 0;
            if (offset.LengthSquared() > 1e-12f)
            {
                transform.rotation = Rotations.LookRotation(offset);
                transform.Rotate(new Vector3(-90, 0, 0));
                transform.Rotate(new Vector3(0, 90, 0));
            }
        }
        MoveSpeed = new Vector3(0, floatVerticalSpeed, 0);
        dropPhase = DropPhase.Float;
        OnStartFollow?.Invoke(this);
    }

    protected override void OnFixedUpdate()
    {
        base.OnFixedUpdate();
        PhysicsStep(Time.fixedDeltaTime);
    }

    /// <summary>One physics step of the current phase.</summary>
    public void PhysicsStep(float dt)
    {
        switch (dropPhase)
        {
            case DropPhase.Droping when dropType == DropType.Parabola: ParabolaStep(dt); break;
            case DropPhase.Droping when dropType == DropType.Fall: FallStep(dt); break;
            case DropPhase.Droping when dropType == DropType.Animation:
                dTime += dt;
                if (dTime >= dropTime) StayOnGround();
                break;
            case DropPhase.StayGrond:
                dTime -= dt;
                if (dTime < 0)
                {
                    dropPhase = DropPhase.Init;
                    OnDisappear?.Invoke(this);
                }
                break;
            case DropPhase.Float:
                dTime += dt;
                transform.position += MoveSpeed * dt;
                if (dTime >= floatTime)
                {
                    dropPhase = DropPhase.FollowTarget;
                    followSpeed = floatVerticalSpeed;
                }
                break;
            case DropPhase.FollowTarget: FollowStep(dt); break;
        }
    }

    void ParabolaStep(float dt)
    {
        dTime += dt;
        vertialSpeed = new Vector3(0, Gravity * dTime, 0);
        var here = transform.position;
        transform.position = here + GetMoveStep(here, MoveSpeed * dt) + vertialSpeed * dt;
        hThreshold = GetDropHeight(transform.position);
        if (model.IsAlive()) model!.transform.Rotate(new Vector3(0, 0, rotateSpeed * dt));
        if (MoveSpeed.Y + vertialSpeed.Y < 0 && transform.position.Y < hThreshold)
        {
            if (model.IsAlive()) model!.transform.localRotation = Quaternion.Identity;
            // A free drop lands where it came down; a fixed one on its end.
            if (!isFixedEnd) endPosition = transform.position;
            StayOnGround();
        }
    }

    void FallStep(float dt)
    {
        if (transform.position.Y <= groundY)
        {
            StayOnGround();
            return;
        }
        var here = transform.position;
        transform.position = here + GetMoveStep(here, MoveSpeed * dt);
        MoveSpeed += Physics.gravity * gravityFactor * dt;
    }

    /// <summary>
    /// The homing flight: speeding up to <see cref="followMaxSpeed"/>, turning toward a point 1 above the target at
    /// most at <see cref="FollowTurnRate"/> (per step, so the turn does not grow with the flight's age) and moving
    /// along its forward, until the aim lies within the step.
    /// </summary>
    void FollowStep(float dt)
    {
        if (!target.IsAlive() || !followFx.IsAlive())
        {
            Acquire();
            return;
        }
        dTime += dt;
        var aim = target!.position + Vector3.UnitY;
        followSpeed = MathF.Min(followSpeed + followAcceleration * dt, followMaxSpeed);
        var toAim = aim - transform.position;
        float distance = toAim.Length();
        if (distance > 1e-6f)
        {
            var want = Rotations.LookRotation(toAim);
            float angle = Rotations.Angle(transform.rotation, want);
            float limit = FollowTurnRate(distance) * dt;
            transform.rotation = angle <= limit ? want : Quaternion.Slerp(transform.rotation, want, limit / angle);
        }
        var step = transform.forward * followSpeed * dt;
        if (distance > step.Length()) transform.position += step;
        else
        {
            transform.position = aim;
            Acquire();
        }
    }

    /// <summary>
    /// The turning rate of the homing flight, in degrees a second: <see cref="maxFollowRotateSpeed"/>, raised near the
    /// aim just enough that the drop's turning circle (diameter 2 × speed / rate) fits inside the distance left, so a
    /// fast drop cannot circle its target for ever.
    /// </summary>
    public float FollowTurnRate(float distance) =>
        MathF.Max(maxFollowRotateSpeed, 2 * followSpeed / MathF.Max(distance, 1e-3f) * (180 / MathF.PI));

    void Acquire()
    {
        dropPhase = DropPhase.Init;
        OnAcquire?.Invoke(this);
    }
}
