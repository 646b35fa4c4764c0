using System.Numerics;
using Engine;
using Engine.Physics;
using NLua;
using TQ.Entites;
using TQ.Utility;
using LuaTables = Platform.Lua.LuaTables;

namespace TQ.FwGame;

/// <summary>
/// The local player's motor view. The stick walks the player relative to the main camera (or its own facing without
/// one) through the character controller of its position object, after the way-ahead, slope, free-fall, swim and
/// ground checks; a click on the ground asks the scripts, then navigates. In the air the stick steers the flight and
/// the scripts call the flight steps each frame: vertical and forward speeds, boost, turning by drag, the ceiling
/// <see cref="sceneMaxY"/> and the high-layer notice above <see cref="HIGH_LAYER_Y"/>.
/// </summary>
public class PlayerMotorView : MotorView
{
    public const int HIGH_LAYER_Y = 30;
    public const string ON_FLY_ROTATE = "ON_FLY_ROTATE", ENTER_FLY_BOOST_MOVE = "ENTER_FLY_BOOST_MOVE", EXIT_FLY_BOOST_MOVE = "EXIT_FLY_BOOST_MOVE";
    public const string CAMERA_SHAKE = "CAMERA_SHAKE", FLY_ENTER_HIGH_LAYER = "FLY_ENTER_HIGH_LAYER", FLY_LEAVE_HIGH_LAYER = "FLY_LEAVE_HIGH_LAYER";

    /// <summary>The longest walking step of a frame.</summary>
    public const float MaxStep = 0.4f;

    /// <summary>Speeds below this count as stopped.</summary>
    const float Still = 0.001f;

    public Transform? cameraViewTrans;
    public bool releaseStick;
    public Vector2 stickPan, _speedOffset, flyPan;

    public float flyRotateSpeedX = 1.15f, flyRotateSpeedY = 0.95f, flyAngularSpeed = 800, flyRotateXMin = 0, flyRotateXMax = 1.15f, flyRotateYMin = 0, flyRotateYMax = 0.95f;
    public float autoFlyRotateSpeedX = 6, autoFlyRotateSpeedY = 5, autoFlyRotateXMin = 0, autoFlyRotateXMax = 6, autoFlyRotateYMin = 0, autoFlyRotateYMax = 5;
    public float verticalFlyMax = 5, verticalFlySpeedUp = 5, verticalFlySpeedDown = 5, verticalBoostMax = 10, verticalBoostSpeedUp = 10, verticalBoostSpeedDown = 10;
    public float forwardFlyMax = 5, forwardFlySpeedUp = 5, forwardFlySpeedDown = 5, forwardBoostMax = 10, forwardBoostSpeedUp = 10, forwardBoostSpeedDown = 10;
    public float boostStraightDegree = 30;
    public string boostCameraShake = "boostFly_camera", boostCameraShakeStraight = "boostFly_camera_straight";
    /// <summary>Stored for the scripts; the flight does not use it.</summary>
    public float flyForwardShift = 12;
    public float flyRevertRatio = 0.85f;

    public bool sendBoostMoveStart, flyRotateRevert, inHighLayer, highLayerInited;
    public Vector3 rotateStartCameraForward, rotateStartCameraRight;
    public float sceneMaxY = 100;
    public float lastOverMaxYWarnTime = float.NegativeInfinity;
    /// <summary>Stored for the scripts; the motor does not use it.</summary>
    public bool TerranceDeath;
    public bool canStickMove;

    CharacterController? _cc;

    /// <summary>The camera view whose transform makes the stick camera-relative; none makes it relative to the player.</summary>
    public CameraView? cameraView { set => cameraViewTrans = value.IsAlive() ? value!.transform : null; }

    public Vector2 SpeedOffset { set => _speedOffset = value; }

    EntityMainPlayer? player => entity as EntityMainPlayer;

    /// <summary>The position object the player moves: the entity's position agent, else this object.</summary>
    Transform body => entity?.positionAgent ?? transform;

    /// <summary>The agent stays off until a click navigates, and never crosses off-mesh links by itself.</summary>
    protected override void OnWake()
    {
        base.OnWake();
        if (navAgent is null) return;
        navAgent.enabled = false;
        navAgent.autoTraverseOffMeshLink = false;
    }

    /// <summary>Keeps the stick; its first return to zero tells the scripts "resetNearRangeChase", once.</summary>
    public void HandleStickMove(Vector2 pan)
    {
        stickPan = pan;
        if (pan != Vector2.Zero) releaseStick = false;
        else if (!releaseStick)
        {
            entity?.CallLua("resetNearRangeChase");
            releaseStick = true;
        }
    }

    public void HandleFlyRotate(Vector2 pan) => flyPan = pan;

    public override bool StickInputing() => stickPan != Vector2.Zero;

    public void ResetStickPan() => stickPan = Vector2.Zero;

    /// <summary>While the stick is held the player faces the stick's direction at once.</summary>
    public override void SetRotate()
    {
        if (StickInputing()) LerpRotation(GetMoveForward(stickPan));
    }

    /// <summary>The stick's world direction: its y along the camera's horizontal forward, its x along the camera's right.</summary>
    public Vector3 GetMoveForward(Vector2 pan)
    {
        Vector3 forward, right;
        if (cameraViewTrans.IsAlive())
        {
            forward = Flat(cameraViewTrans!.forward);
            right = Flat(cameraViewTrans.right);
        }
        else
        {
            forward = body.forward;
            right = body.right;
        }
        var dir = pan.Y * forward + pan.X * right;
        return dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir) : Vector3.Zero;
    }

    public Vector3 GetFlyForward(Vector2 pan) => GetMoveForward(pan);

    static Vector3 Flat(Vector3 v)
    {
        v.Y = 0;
        return v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : Vector3.Zero;
    }

    void LerpRotation(Vector3 direction)
    {
        if (direction.LengthSquared() < 1e-12f) return;
        body.rotation = Rotations.LookRotation(direction);
    }

    /// <summary>
    /// Click-to-move: the scripts' "checkMoveState" (true, tpos) must allow it and the entity enter <c>CLICK_MOVE</c>
    /// on an active object; then the scripts hear "startInputMove" (true, tpos) and the player navigates there.
    /// </summary>
    public void HandleClickMove(float x, float y, float z)
    {
        var tpos = new Vector3(x, y, z);
        if (entity is null || !entity.CallLua<bool, Vector3, bool>("checkMoveState", true, tpos)) return;
        if (!entity.ChangeState(ENTITY_STATE.CLICK_MOVE) || !gameObject.activeInHierarchy) return;
        entity.CallLua("startInputMove", true, tpos);
        NaviToPosition(tpos);
    }

    public void StopNavi()
    {
        if (entity is not null && entity.NaviMoving()) entity.ChangeState(ENTITY_STATE.IDLE);
    }

    /// <summary>The scripts' turning and boost settings; a key that is missing keeps the current value.</summary>
    public void InitFlyParams(LuaTable? table)
    {
        if (table is null) return;
        flyRotateSpeedX = LuaTables.Get(table, "flyRotateSpeedX", flyRotateSpeedX);
        flyRotateSpeedY = LuaTables.Get(table, "flyRotateSpeedY", flyRotateSpeedY);
        flyAngularSpeed = LuaTables.Get(table, "flyAngularSpeed", flyAngularSpeed);
        flyRotateXMin = LuaTables.Get(table, "flyRotateXMin", flyRotateXMin);
        flyRotateXMax = LuaTables.Get(table, "flyRotateXMax", flyRotateXMax);
        flyRotateYMin = LuaTables.Get(table, "flyRotateYMin", flyRotateYMin);
        flyRotateYMax = LuaTables.Get(table, "flyRotateYMax", flyRotateYMax);
        autoFlyRotateSpeedX = LuaTables.Get(table, "autoFlyRotateSpeedX", autoFlyRotateSpeedX);
        autoFlyRotateSpeedY = LuaTables.Get(table, "autoFlyRotateSpeedY", autoFlyRotateSpeedY);
        autoFlyRotateXMin = LuaTables.Get(table, "autoFlyRotateXMin", autoFlyRotateXMin);
        autoFlyRotateXMax = LuaTables.Get(table, "autoFlyRotateXMax", autoFlyRotateXMax);
        autoFlyRotateYMin = LuaTables.Get(table, "autoFlyRotateYMin", autoFlyRotateYMin);
        autoFlyRotateYMax = LuaTables.Get(table, "autoFlyRotateYMax", autoFlyRotateYMax);
        boostStraightDegree = LuaTables.Get(table, "boostStraightDegree", boostStraightDegree);
        boostCameraShake = LuaTables.Get(table, "boostCameraShake", boostCameraShake);
        boostCameraShakeStraight = LuaTables.Get(table, "boostCameraShakeStraight", boostCameraShakeStraight);
        flyForwardShift = LuaTables.Get(table, "flyForwardShift", flyForwardShift);
    }

    /// <summary>The scripts' vertical and forward speed settings; a key that is missing keeps the current value.</summary>
    public void SetFlyProperty(LuaTable? table)
    {
        if (table is null) return;
        verticalFlyMax = LuaTables.Get(table, "verticalFlyMax", verticalFlyMax);
        verticalFlySpeedUp = LuaTables.Get(table, "verticalFlySpeedUp", verticalFlySpeedUp);
        verticalFlySpeedDown = LuaTables.Get(table, "verticalFlySpeedDown", verticalFlySpeedDown);
        verticalBoostMax = LuaTables.Get(table, "verticalBoostMax", verticalBoostMax);
        verticalBoostSpeedUp = LuaTables.Get(table, "verticalBoostSpeedUp", verticalBoostSpeedUp);
        verticalBoostSpeedDown = LuaTables.Get(table, "verticalBoostSpeedDown", verticalBoostSpeedDown);
        forwardFlyMax = LuaTables.Get(table, "forwardFlyMax", forwardFlyMax);
        forwardFlySpeedUp = LuaTables.Get(table, "forwardFlySpeedUp", forwardFlySpeedUp);
        forwardFlySpeedDown = LuaTables.Get(table, "forwardFlySpeedDown", forwardFlySpeedDown);
        forwardBoostMax = LuaTables.Get(table, "forwardBoostMax", forwardBoostMax);
        forwardBoostSpeedUp = LuaTables.Get(table, "forwardBoostSpeedUp", forwardBoostSpeedUp);
        forwardBoostSpeedDown = LuaTables.Get(table, "forwardBoostSpeedDown", forwardBoostSpeedDown);
    }

    public void InitFlyMaxY(float maxY) => sceneMaxY = maxY;

    /// <summary>The up/down button: held up 1, held down −1, released 0.</summary>
    public void OnFlyUpDown(bool pressed, bool isUp)
    {
        if (player is { } p) p.flyVertBtnSt = !pressed ? VerticalBtnState.None : isUp ? VerticalBtnState.Up : VerticalBtnState.Down;
    }

    public bool HasRotateStartCamera() => rotateStartCameraForward != Vector3.Zero || rotateStartCameraRight != Vector3.Zero;

    /// <summary>Keeps the camera's axes at the start of a fly turn; axes already kept stay.</summary>
    public void SetRotateStartCamera()
    {
        if (HasRotateStartCamera() || !cameraViewTrans.IsAlive()) return;
        rotateStartCameraForward = cameraViewTrans!.forward;
        rotateStartCameraRight = cameraViewTrans.right;
    }

    public void ResetRotateStartCamera() => rotateStartCameraForward = rotateStartCameraRight = Vector3.Zero;

    /// <summary>The end of a navigation goes to the scripts instead of the entity.</summary>
    public override void onNaviStopped() => entity?.CallLua("onNaviStopped");

    // ---- per frame ----

    protected override void UpdateMotor()
    {
        if (entity is null) return;
        if (stickPan == Vector2.Zero && _speedOffset == Vector2.Zero)
        {
            StickStop();
            if (entity.isFly) entity.StopFlyMove();
        }
        else if (entity.isFly) StickFly();
        else StickMove();
        base.UpdateMotor();
    }

    void StickStop()
    {
        if (entity!.StickMoving()) entity.ChangeState(ENTITY_STATE.IDLE);
    }

    void StickMove()
    {
        var e = entity!;
        canStickMove = e.CallLua<bool>("canStickMove");
        if (!canStickMove || !e.ChangeState(ENTITY_STATE.STICK_MOVE)) return;
        StopFaceTo();
        e.CallLua("startInputMove");
        if (stickPan == Vector2.Zero)
        {
            e.StopMove();
            e.isSliding = true;
            e.CallLua("setSliding", true);
        }
        else
        {
            e.StartMoveAnim();
            e.CallLua("setSliding", false);
        }
        var direction = GetMoveForward(stickPan);
        LerpRotation(direction);
        Step(direction);
    }

    /// <summary>
    /// One walking or flying step along <paramref name="direction"/> at <see cref="MotorView.speed"/>: at most
    /// <see cref="MaxStep"/> long, shortened or bent by the way ahead, refused on a steep slope, then moved through
    /// the character controller. A walking step lands on the ground (free fall and swimming checked there); a flying
    /// one keeps its height, or the first push of the stick would pull the player out of the sky.
    /// </summary>
    void Step(Vector3 direction, bool flying = false)
    {
        var e = entity!;
        float delta = (direction * speed).Length() * Time.deltaTime;
        float moveDistane = Math.Clamp(delta, 0, MaxStep);
        if (!MoveUtil.CheckCanMoveTo(e, delta, ref direction, ref moveDistane))
        {
            e.StopMove();
            e.isSliding = true;
            return;
        }
        if (MathF.Abs(moveDistane - delta) < 0.1f && !MoveUtil.CheckSlope(e, direction)) return;
        var position = body.position;
        var targetPos = position + (direction.LengthSquared() > 1e-12f ? Vector3.Normalize(direction) : Vector3.Zero) * moveDistane;
        if (flying) targetPos.Y = position.Y;
        else
        {
            e.CheckFreeFall(targetPos, -1);
            e.CheckSwim(targetPos);
            targetPos.Y = e.GetPositionHeight(targetPos.X, targetPos.Y, targetPos.Z);
        }
        if (!_cc.IsAlive()) _cc = body.GetComponent<CharacterController>();
        _cc?.Move(targetPos - position);
    }

    void StickFly()
    {
        var e = entity!;
        if (!e.CallLua<bool>("canStickFly"))
        {
            e.StopFlyMove();
            return;
        }
        var direction = GetFlyForward(stickPan);
        if (e.animatorView is { isRunning: true }) e.StopMoveAnim();
        if (stickPan != Vector2.Zero)
        {
            e.StopMove();
            e.isSliding = true;
            e.StartFlyMove(Vector3.Zero);
            e.CallLua("onStickFlyMove");
            LerpRotation(direction);
            Step(direction, flying: true);
        }
        else
        {
            e.StopFlyMove();
            e.CallLua("onStickFlyStop");
        }
    }

    // ---- flight steps, called by the scripts each frame ----

    /// <summary>The up/down button speeds the vertical flight up to its cap; released, it eases back to 0 without crossing it.</summary>
    public void UpdateFlyVertSpeed()
    {
        if (player is not { } p) return;
        bool boost = p.isFlyBoost;
        float max = boost ? verticalBoostMax : verticalFlyMax;
        float up = boost ? verticalBoostSpeedUp : verticalFlySpeedUp;
        float down = boost ? verticalBoostSpeedDown : verticalFlySpeedDown;
        float dt = Time.deltaTime;
        switch (p.flyVertBtnSt)
        {
            case VerticalBtnState.Up: p.verticalFlySpeed = MathF.Min(p.verticalFlySpeed + up * dt, max); break;
            case VerticalBtnState.Down: p.verticalFlySpeed = MathF.Max(p.verticalFlySpeed - up * dt, -max); break;
            default:
                if (MathF.Abs(p.verticalFlySpeed) > Still)
                    p.verticalFlySpeed = p.verticalFlySpeed > 0 ? MathF.Max(0, p.verticalFlySpeed - down * dt) : MathF.Min(0, p.verticalFlySpeed + down * dt);
                break;
        }
    }

    /// <summary>
    /// Speeds the forward flight along <paramref name="dir"/> up to its cap; a speed left over from a boost above the
    /// plain cap shrinks by <see cref="forwardFlySpeedUp"/> a second instead, down to the cap.
    /// </summary>
    public void AddFlyForwardSpeed(Vector3 dir)
    {
        var e = entity!;
        bool boost = e.isFlyBoost;
        float dt = Time.deltaTime;
        var add = dir * (boost ? forwardBoostSpeedUp : forwardFlySpeedUp) * dt;
        float cap = boost ? forwardBoostMax : forwardFlyMax;
        var next = e.forwardFlySpeed + add;
        float now = e.forwardFlySpeed.Length();
        float length = !boost && now > forwardFlyMax ? MathF.Max(cap, now - forwardFlySpeedUp * dt) : MathF.Min(cap, next.Length());
        e.forwardFlySpeed = next.LengthSquared() > 1e-12f ? Vector3.Normalize(next) * length : Vector3.Zero;
    }

    void Shorten(float by)
    {
        var e = entity!;
        float now = e.forwardFlySpeed.Length();
        if (now <= Still) return;
        e.forwardFlySpeed *= MathF.Max(0, now - by) / now;
    }

    public void UpdateAutoFly()
    {
        if (player is not { } p) return;
        if (p.IsAutoFlyForwad()) AddFlyForwardSpeed(body.forward);
        else Shorten(forwardFlySpeedDown * Time.deltaTime);
    }

    /// <summary>With the stick the forward speed builds along it; without, it decays and the player levels out.</summary>
    public void UpdateFlyForwardSpeed()
    {
        if (entity is not { } e) return;
        if (StickInputing())
        {
            AddFlyForwardSpeed(GetFlyForward(stickPan));
            return;
        }
        Shorten((e.isFlyBoost ? forwardBoostSpeedDown : forwardFlySpeedDown) * Time.deltaTime);
        var euler = body.eulerAngles;
        body.rotation = Rotations.Euler(Level(euler.X), euler.Y, Level(euler.Z));
    }

    /// <summary>An angle, taken in (−180, 180], times <see cref="flyRevertRatio"/>; 0 once below 1 degree.</summary>
    float Level(float angle)
    {
        angle %= 360;
        if (angle > 180) angle -= 360;
        else if (angle <= -180) angle += 360;
        angle *= flyRevertRatio;
        return MathF.Abs(angle) < 1 ? 0 : angle;
    }

    /// <summary>A drag turns the flight ("ON_FLY_ROTATE" with the scaled drag); its release sends one zero turn.</summary>
    public void UpdateFlyRotate()
    {
        if (flyPan == Vector2.Zero)
        {
            if (flyRotateRevert) return;
            flyRotateRevert = true;
            Send(ON_FLY_ROTATE, Vector2.Zero);
            return;
        }
        SetRotateStartCamera();
        flyPan = ScaleTurn(flyPan, flyRotateSpeedX, flyRotateSpeedY, flyRotateXMin, flyRotateXMax, flyRotateYMin, flyRotateYMax);
        flyRotateRevert = false;
        Send(ON_FLY_ROTATE, flyPan);
    }

    /// <summary>As <see cref="UpdateFlyRotate"/> with the auto-flight's settings; nothing while the camera is dragged, and no zero turn.</summary>
    public void UpdateAutoFlyRotate()
    {
        if (flyPan == Vector2.Zero || player?.cameraView is { } c && c.IsCameraDragging()) return;
        SetRotateStartCamera();
        flyPan = ScaleTurn(flyPan, autoFlyRotateSpeedX, autoFlyRotateSpeedY, autoFlyRotateXMin, autoFlyRotateXMax, autoFlyRotateYMin, autoFlyRotateYMax);
        flyRotateRevert = false;
        Send(ON_FLY_ROTATE, flyPan);
    }

    static Vector2 ScaleTurn(Vector2 pan, float speedX, float speedY, float xMin, float xMax, float yMin, float yMax)
    {
        float dt = Time.deltaTime;
        return new Vector2(ClampMagnitude(pan.X * speedX * 30 * dt, xMin, xMax), ClampMagnitude(pan.Y * speedY * -30 * dt, yMin, yMax));
    }

    static float ClampMagnitude(float v, float min, float max) => MathF.CopySign(Math.Clamp(MathF.Abs(v), min, MathF.Max(min, max)), v);

    /// <summary>
    /// The first frame of a boosted move sends "ENTER_FLY_BOOST_MOVE" (whether it is straight) and the camera shake
    /// for it; the first frame after sends "EXIT_FLY_BOOST_MOVE".
    /// </summary>
    public void UpdateBoostFly()
    {
        if (player is not { } p) return;
        bool moving = StickInputing() || p.flyVertBtnSt != VerticalBtnState.None || p.IsAutoFlyForwad();
        if (p.isFlyBoost && moving)
        {
            if (sendBoostMoveStart) return;
            bool straight = IsBoostFlyStraight();
            Send(ENTER_FLY_BOOST_MOVE, straight);
            Send(CAMERA_SHAKE, straight ? boostCameraShakeStraight : boostCameraShake);
            sendBoostMoveStart = true;
        }
        else if (sendBoostMoveStart)
        {
            Send(EXIT_FLY_BOOST_MOVE);
            sendBoostMoveStart = false;
        }
    }

    /// <summary>Whether a boost goes along the camera: within <see cref="boostStraightDegree"/> of its horizontal forward.</summary>
    public bool IsBoostFlyStraight()
    {
        if (player is not { isFlyBoost: true } p || p.forwardFlySpeed.LengthSquared() < 1e-12f || !cameraViewTrans.IsAlive()) return false;
        var camera = Flat(cameraViewTrans!.forward);
        if (p.IsAutoFlyForwad()) return Rotations.Angle(camera, Flat(p.forwardFlySpeed)) < boostStraightDegree;
        if (StickInputing()) return Rotations.Angle(camera, GetFlyForward(stickPan)) < boostStraightDegree;
        return false;
    }

    public void UpdateFlyMoveState()
    {
        if (player is { } p) p.flyMoving = StickInputing() || p.flyVertBtnSt != VerticalBtnState.None;
    }

    /// <summary>Tells the bus, on the first call and on each change, whether the player is above <see cref="HIGH_LAYER_Y"/>.</summary>
    public void UpdateFlyHighLayer()
    {
        bool high = body.position.Y > HIGH_LAYER_Y;
        if (highLayerInited && high == inHighLayer) return;
        highLayerInited = true;
        inHighLayer = high;
        Send(high ? FLY_ENTER_HIGH_LAYER : FLY_LEAVE_HIGH_LAYER);
    }

    /// <summary>
    /// The forward flight's move of a frame at the forward speed, when the way ahead allows it (perhaps shortened);
    /// above <see cref="sceneMaxY"/> the height is held there and the scripts hear "flyOverMaxY" at most once a second.
    /// </summary>
    public void StickAutoFly()
    {
        if (player is not { } p || p.flyForbidMove) return;
        float speedNow = p.forwardFlySpeed.Length();
        if (!p.CallLua<bool>("canStickFly") || !p.ChangeState(ENTITY_STATE.STICK_MOVE) || speedNow < Still)
        {
            p.StopFlyMove();
            return;
        }
        float step = speedNow * Time.deltaTime;
        p.ChangeFlyAnimDir(0, 0, 0);
        var direction = p.forwardFlySpeed / speedNow;
        var move = direction * step;
        if (!MoveUtil.CheckCanFlyForward(p, direction, step, ref move)) return;
        var next = body.position + move;
        if (next.Y > sceneMaxY)
        {
            next.Y = sceneMaxY;
            WarnFlyOverMaxY();
        }
        body.position = next;
    }

    void WarnFlyOverMaxY()
    {
        float now = Time.realtimeSinceStartup;
        if (now - lastOverMaxYWarnTime < 1) return;
        lastOverMaxYWarnTime = now;
        entity?.CallLua("flyOverMaxY");
    }

    void Send(string name, object? body = null) => entity?.facade?.SendMessageCommand(name, body);
}
