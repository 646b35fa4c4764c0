using System.Collections;
using System.Numerics;
using Engine;
using NLua;
using TQ.Entites;
using LuaTables = Platform.Lua.LuaTables;

namespace TQ.FwGame;

// The camera's secondary motions: its behaviour while the player flies (follow lag, look-at height, roll, boost field
// of view, turning by drag or tilt), the gyroscope-steered camera of close-up dialogs with its timed yaw adjustment,
// the swing toward a target the scripts choose, and the slow turn behind the player while it navigates.
public partial class CameraView
{
    // Tilt of view 1001
    public float accelerationSpeed, accelerationMin, accelerationMax;

    // Flight
    public float flyDelay = 7, flyBoostDelay = 7, noFlyDelay;
    public float enterFOVTime, enterFOVVal, lerpFOVRatio = 1, backedFOV, revertBoostFOVSpeed = 0.16f;
    public bool enterFOVLerp, exitFOVLerp;
    public float enterFlyTargetYWait = 0.9f, enterFlyTargetYLerp = 0.2f, exitFlyTargetYLerp = 0.2f, flyTargetYRatio = 1.3f, flyTargetY;
    public bool needUpdateEnterFlyTargetY, needUpdateExitFlyTargetY;
    public float flyZRotate = 1, flyZStartLerp = 0.1f, flyZStopLerp = 0.1f, currentRotateZ, targetRotateZ;
    public bool forbidDragOnFly;
    Routine? _enterFlyTargetY;

    // Close-up dialog
    public bool isInCloseUpDialog, isCloseUp;
    public Vector3 rotateCenter;
    public float pitchRestraint = 20, yawRestraint = 20, gyroSensitive = 0.5f, deltaX, deltaY, offsetX, offsetY, curPitch, curYaw, lastPitch, lastYaw;
    public Quaternion baseIdentity = Rotations.Euler(90, 0, 0), baseOrientation = Rotations.Euler(90, 0, 0), cameraBase = Quaternion.Identity;
    public Quaternion calibration = Quaternion.Identity, baseOrientationRotationFix = Quaternion.Identity, referanceRotation = Quaternion.Identity;
    public Quaternion gyroRotation = Quaternion.Identity;
    public float rotProgress;

    // Auto-rotation toward a target
    public Vector3 selfPos, targetPos;
    public bool useCachePos, needAutoRotate;
    public float autoRotateAngle = 30, autoRotateStartAngle = 30, rotateStartTime, rotateSpeedUpTime = 0.2f;

    // Navigation rotation
    public bool needNaviRotate, naviRotateStart, naviRotating, pausedW;
    public float naviRotateStartTime = 1, naviRotateAngle = 30, naviRotateStartAngle = 30, naviW, naviWTime;

    static float RealNow => Time.realtimeSinceStartup;

    static EntityMainPlayer? Player => EntityMainPlayer.p is { } p && p.IsAlive() ? p : null;

    static bool PlayerForbidsAutoRotate => Player is { forbidCameraAutoRotate: true };

    float fieldOfView
    {
        get => targetCamera?.fieldOfView ?? targetFOV;
        set { if (targetCamera is not null) targetCamera.fieldOfView = value; }
    }

    /// <summary>The camera-data keys of the tilt and the two rotations.</summary>
    void ReadRotationData(LuaTable data)
    {
        accelerationSpeed = LuaTables.Get(data, "acceleration", 0f);
        accelerationMin = LuaTables.Get(data, "accelerationMin", 0f);
        accelerationMax = LuaTables.Get(data, "accelerationMax", 0f);
        autoRotateAngle = LuaTables.Get(data, "autoRotateAngle", autoRotateAngle);
        autoRotateStartAngle = LuaTables.Get(data, "autoRotateStartAngle", autoRotateStartAngle);
        naviRotateAngle = LuaTables.Get(data, "naviRotateAngle", naviRotateAngle);
        naviRotateStartAngle = LuaTables.Get(data, "naviRotateStartAngle", naviRotateStartAngle);
        naviRotateStartTime = LuaTables.Get(data, "naviRotateStartTime", naviRotateStartTime);
    }

    /// <summary>The messages of flight, close-up dialog and the two rotations.</summary>
    void OnRotationMessage(string name, object? body)
    {
        var table = body as LuaTable;
        switch (name)
        {
            case "CAMERA_AUTO_ROTATE": if (table is not null) SetCameraAutoRatate(table); break;
            case "CAMERA_AUTO_ROTATE_STOP": StopCameraAutoRatate(); break;
            case "CAMERA_NAVI_ROTATE": OnNaviStart(); break;
            case "CAMERA_NAVI_ROTATE_STOP": OnNaviStop(); break;
            case "ENTER_CLOSE_UP_DIALOG": isInCloseUpDialog = true; break;
            case "EXIT_CLOSE_UP_DIALOG": isInCloseUpDialog = false; break;
            case "SET_CLOSE_UP_DIALOG_CAMERA": SetCloseUpCamera(table); break;
            case "RESUME_CLOSE_UP_DIALOG_CAMERA": isCloseUp = false; break;
            case "ON_FLY_ROTATE": if (body is Vector2 turn) UpdateRotateInFly(turn); break;
            case "ON_FLY_START": OnFlyStart(); break;
            case "ON_FLY_END": OnFlyEnd(); break;
            case "ON_FLY_MODE_CHANGE": OnFlyModeChange(); break;
            case "ON_FLY_BOOST_START": OnFlyBoostStart(); break;
            case "ON_FLY_BOOST_END": OnFlyBoostEnd(); break;
            case "ENTER_FLY_BOOST_MOVE": EnterFlyBoostMove(); break;
            case "EXIT_FLY_BOOST_MOVE": ExitFlyBoostMove(); break;
            case "ADJUST_CAMERA_ROT": AdjustCameraRot(table); break;
            case "STOP_ADJUST_CAMERA_ROT": if (isAdjustRot) ApplyYawAdjust(1); break;
        }
    }

    // ---- flight ----

    public void OnFlyStart()
    {
        noFlyDelay = delaySpeed;
        delaySpeed = flyDelay;
        if (_enterFlyTargetY is { IsDone: false }) StopRoutine(_enterFlyTargetY);
        if (gameObject.activeInHierarchy) _enterFlyTargetY = StartRoutine(EnterFlyTargetY());
    }

    IEnumerator EnterFlyTargetY()
    {
        yield return new WaitSeconds(enterFlyTargetYWait);
        needUpdateEnterFlyTargetY = true;
        flyTargetY = luaTargetY * flyTargetYRatio;
        SetAutoFlyCameraRotation();
    }

    /// <summary>Leaving flight levels the roll and eases the look-at height back; a raise still waiting is dropped with it.</summary>
    public void OnFlyEnd()
    {
        if (_enterFlyTargetY is { IsDone: false }) StopRoutine(_enterFlyTargetY);
        targetRotateZ = 0;
        needUpdateEnterFlyTargetY = false;
        needUpdateExitFlyTargetY = true;
        delaySpeed = noFlyDelay;
        flyTargetY = luaTargetY;
        forbidDragOnFly = false;
        Player?.playerMotorView?.ResetRotateStartCamera();
    }

    public void OnFlyModeChange()
    {
        if (Player is { } p && p.IsAutoFly()) SetAutoFlyCameraRotation();
        else forbidDragOnFly = false;
    }

    public void OnFlyBoostStart() => delaySpeed = flyBoostDelay;
    public void OnFlyBoostEnd() => delaySpeed = flyDelay;

    /// <summary>In auto-flight the camera aims where the player's position agent points.</summary>
    public void SetAutoFlyCameraRotation()
    {
        if (Player is { isFly: true } p && p.IsAutoFly() && p.positionAgent is { } agent) targetRotation = Rotations.Euler(agent.eulerAngles);
    }

    void FlyTargetYStep()
    {
        if (needUpdateEnterFlyTargetY)
        {
            targetY = Lerp(targetY, flyTargetY, enterFlyTargetYLerp);
            if (MathF.Abs(targetY - flyTargetY) < 0.01f) needUpdateEnterFlyTargetY = false;
        }
        else if (needUpdateExitFlyTargetY)
        {
            targetY = Lerp(targetY, flyTargetY, exitFlyTargetYLerp);
            if (MathF.Abs(targetY - flyTargetY) < 0.01f) needUpdateExitFlyTargetY = false;
        }
    }

    void RollStep()
    {
        if (MathF.Abs(targetRotateZ - currentRotateZ) < 0.01f) return;
        currentRotateZ = Lerp(currentRotateZ, targetRotateZ, targetRotateZ == 0 ? flyZStopLerp : flyZStartLerp);
    }

    /// <summary>A flight turn by (yaw x, pitch y) degrees, the pitch held in its range and the rig rolled by x; forward flight aims ahead instead.</summary>
    public void UpdateRotateInFly(Vector2 drag)
    {
        if (Player is not { isFly: true } p) return;
        if (p.IsInForwardFly())
        {
            SetAutoFlyCameraRotation();
            return;
        }
        if (timeScaleMode || changeViewMode) return;
        var e = Rotations.ToEuler(targetRotation * Rotations.Euler(drag.Y, drag.X, 0));
        float pitchNow = e.X >= 180 ? e.X - 360 : e.X;
        targetRotation = Rotations.Euler(Math.Clamp(pitchNow, minPitch, maxPitch), e.Y, 0);
        targetRotateZ = drag.X * flyZRotate;
    }

    /// <summary>
    /// The boost's field of view runs from the current one along <c>enterBoostFOVCurve</c>; the value to return to is
    /// taken at the first boost of a run only.
    /// </summary>
    public void EnterFlyBoostMove()
    {
        if (backedFOV == 0) backedFOV = fieldOfView;
        enterFOVTime = RealNow;
        enterFOVVal = fieldOfView;
        lerpFOVRatio = 1;
        if (cameraData?.enterBoostFOVCurve is { length: > 0 } curve)
        {
            float first = curve.Evaluate(0), last = curve.keys[^1].value;
            // A curve that ends where it starts gives no ratio; the plain one is kept.
            if (MathF.Abs(fieldOfView - first) > 1 && MathF.Abs(last - first) > 1e-6f) lerpFOVRatio = (last - enterFOVVal) / (last - first);
        }
        (enterFOVLerp, exitFOVLerp) = (true, false);
    }

    public void ExitFlyBoostMove() => (enterFOVLerp, exitFOVLerp) = (false, true);

    void BoostFovStep()
    {
        if (Player is not { isFly: true }) return;
        if (enterFOVLerp && cameraData?.enterBoostFOVCurve is { length: > 0 } curve)
        {
            float t = RealNow - enterFOVTime, end = curve.keys[^1].time;
            if (t >= end) (t, enterFOVLerp) = (end, false);
            fieldOfView = enterFOVVal + (curve.Evaluate(t) - curve.Evaluate(0)) * lerpFOVRatio;
        }
        else if (exitFOVLerp)
        {
            fieldOfView = Lerp(fieldOfView, backedFOV, revertBoostFOVSpeed);
            if (MathF.Abs(fieldOfView - backedFOV) < 0.01f) exitFOVLerp = false;
        }
    }

    /// <summary>View 1001 is dragged sideways by the device's tilt beyond its dead zone.</summary>
    void TiltStep()
    {
        if (gameViewMode != 1001) return;
        float ax = Input.acceleration.X;
        if (MathF.Abs(ax) <= accelerationMin) return;
        DragCamera(Math.Clamp(ax, -accelerationMax, accelerationMax) * accelerationSpeed, 0);
    }

    // ---- close-up dialog ----

    public void SetCloseUpCamera(LuaTable? table)
    {
        rotateCenter = table is null ? Vector3.Zero : LuaTables.Get(table, "center", Vector3.Zero);
        yawRestraint = Get(table, "yaw", 20f);
        pitchRestraint = Get(table, "pitch", 20f);
        isCloseUp = true;
        deltaX = deltaY = 0;
        AttachGyro();
        gyroRotation = GyroTarget();
        var e = Rotations.ToEuler(gyroRotation);
        (lastPitch, lastYaw) = (Wrap360(e.X), Wrap360(e.Y));
        gyroSensitive = Get(table, "gyroSensitive", 0.5f);
    }

    /// <summary>Calibrates the gyroscope against the device's attitude now and the rig's heading.</summary>
    public void AttachGyro()
    {
        baseOrientationRotationFix = Quaternion.Identity;
        baseOrientation = baseOrientationRotationFix * baseIdentity;
        var v = Vector3.Transform(-Vector3.UnitZ, Input.gyroAttitude);
        var tilt = new Vector3(v.X, v.Y, 0);
        calibration = tilt.LengthSquared() < 1e-12f ? Quaternion.Identity : FromTo(Vector3.Transform(Vector3.UnitY, baseOrientationRotationFix), tilt);
        var f = transform.forward;
        var heading = new Vector3(f.X, 0, f.Z);
        cameraBase = heading.LengthSquared() < 1e-12f ? Quaternion.Identity : FromTo(Vector3.UnitZ, heading);
        referanceRotation = Quaternion.Inverse(baseOrientation) * Quaternion.Inverse(calibration);
    }

    Quaternion GyroTarget()
    {
        var a = Input.gyroAttitude;
        return cameraBase * (referanceRotation * new Quaternion(a.X, a.Y, -a.Z, -a.W));
    }

    /// <summary>
    /// The rig follows the gyroscope's turns about <see cref="rotateCenter"/>; each offset is summed whatever
    /// happens, and turns the rig only while the sum stays inside its restraint.
    /// </summary>
    void GyroStep()
    {
        if (!isCloseUp) return;
        gyroRotation = Quaternion.Slerp(gyroRotation, GyroTarget(), 0.2f);
        var e = Rotations.ToEuler(gyroRotation);
        (curPitch, curYaw) = (Wrap360(e.X), Wrap360(e.Y));
        offsetX = Wrap180(curPitch - lastPitch) * gyroSensitive;
        offsetY = Wrap180(curYaw - lastYaw) * gyroSensitive;
        (lastPitch, lastYaw) = (curPitch, curYaw);
        if (MathF.Abs(deltaX + offsetX) <= pitchRestraint)
        {
            float yawRad = transform.eulerAngles.Y * MathF.PI / 180;
            RotateRigAround(new Vector3(MathF.Cos(yawRad), 0, -MathF.Sin(yawRad)), offsetX);
        }
        deltaX += offsetX;
        if (MathF.Abs(deltaY + offsetY) <= yawRestraint) RotateRigAround(Vector3.UnitY, offsetY);
        deltaY += offsetY;
        var r = transform.eulerAngles;
        transform.rotation = Rotations.Euler(r.X, r.Y, 0);
    }

    void RotateRigAround(Vector3 axis, float degrees)
    {
        if (degrees == 0) return;
        var q = Quaternion.CreateFromAxisAngle(axis, degrees * MathF.PI / 180);
        transform.position = rotateCenter + Vector3.Transform(transform.position - rotateCenter, q);
        transform.rotation = q * transform.rotation;
    }

    public void AdjustCameraRot(LuaTable? table)
    {
        rotDuration = Get(table, "duration", 0f);
        rotDir = Get(table, "dir", 1f);
        deltaYaw = Get(table, "angles", 0f);
        isAdjustRot = true;
        startYaw = transform.eulerAngles.Y;
        rotStartTime = Now;
    }

    void YawAdjustStep()
    {
        if (!isAdjustRot) return;
        ApplyYawAdjust(rotDuration > 0 ? (Now - rotStartTime) / rotDuration : 1);
    }

    void ApplyYawAdjust(float p)
    {
        if (p >= 1) (p, isAdjustRot) = (1, false);
        rotProgress = p;
        var e = transform.localEulerAngles;
        tempYaw = startYaw + p * rotDir * deltaYaw;
        transform.localRotation = Rotations.Euler(e.X, tempYaw, e.Z);
    }

    // ---- auto-rotation toward a target ----

    /// <summary>The screen angle from "up" to the target as seen from the player, and their distance on the viewport.</summary>
    public float CalcAutoRotateAngle(out float diffLength)
    {
        if (!useCachePos) selfPos = Player?.positionAgent?.position ?? Vector3.Zero;
        diffLength = 0;
        if (targetCamera is not { } camera) return 0;
        var s = camera.WorldToViewportPoint(selfPos);
        var t = camera.WorldToViewportPoint(targetPos);
        var d = new Vector2(t.X - s.X, t.Y - s.Y);
        diffLength = d.Length();
        return Rotations.Angle(new Vector3(0, 1 - s.Y, 0), new Vector3(d, 0));
    }

    /// <summary>A swing toward the scripts' target; a second request only moves the target of one that runs.</summary>
    public void SetCameraAutoRatate(LuaTable table)
    {
        if (isLockedView || inNearMode) return;
        targetPos = new Vector3(Get(table, "targetPosX", 0f), Get(table, "targetPosY", 0f), Get(table, "targetPosZ", 0f));
        useCachePos = LuaTables.Get(table, "useCachePos", false);
        if (useCachePos) selfPos = Player?.positionAgent?.position ?? Vector3.Zero;
        if (needAutoRotate) return;
        float angle = CalcAutoRotateAngle(out float diff);
        if (angle > autoRotateStartAngle && diff > 0.04f) needAutoRotate = true;
    }

    public void StopCameraAutoRatate()
    {
        needAutoRotate = false;
        rotateStartTime = 0;
    }

    bool AutoRotateInProgress => !isStopCal && !cameraDragging && needAutoRotate && !PlayerForbidsAutoRotate;

    void AutoRotateStep(float dt)
    {
        if (isLockedView || !needAutoRotate) return;
        if (cameraDragging)
        {
            rotateStartTime = 0;
            return;
        }
        if (PlayerForbidsAutoRotate) return;
        if (rotateStartTime < 0.01f) rotateStartTime = RealNow;
        float angle = CalcAutoRotateAngle(out float diff);
        if (angle < autoRotateAngle || diff < 0.04f)
        {
            StopCameraAutoRatate();
            return;
        }
        var away = selfPos - targetPos;
        var plane = selfPos + (away.LengthSquared() > 1e-12f ? Vector3.Normalize(away) : Vector3.Zero) * currentDistance;
        DoAotuRotateCamera(plane, angle, dt);
    }

    /// <summary>Swings the rig's yaw toward looking from <paramref name="planePos"/> at the player, faster for a larger angle.</summary>
    public void DoAotuRotateCamera(Vector3 planePos, float angle, float dt)
    {
        var look = selfPos - planePos;
        var e = transform.eulerAngles;
        float yawNow = e.Y;
        float want = look.LengthSquared() > 1e-12f ? Rotations.ToEuler(Rotations.LookRotation(look)).Y : yawNow;
        if (want - yawNow > 180) want -= 360;
        else if (yawNow - want > 180) want += 360;
        float speed = Curve(cameraData?.autoRotateSpeedCurve, angle);
        float since = RealNow - rotateStartTime;
        if (since < rotateSpeedUpTime) speed *= since / rotateSpeedUpTime;
        float k = speed * dt;
        float yawNext = Lerp(yawNow, want, k);
        if (yawNext > 360) yawNext -= 360;
        transform.eulerAngles = new Vector3(e.X, yawNext, e.Z);
        if (lookAtTransform is not null) targetPosition = Vector3.Lerp(targetPosition, lookAtTransform.position, Math.Clamp(delaySpeed * dt, 0, 1));
        transform.position = targetPosition - transform.forward * currentDistance;
        targetRotation = transform.rotation;
    }

    // ---- navigation rotation ----

    public void OnNaviStart()
    {
        if (inNearMode || AppFacade.gameManager?.gameSetting is not { } setting || !LuaTables.Get(setting, "cameraAutoRotate", false)) return;
        (naviRotateStart, naviWTime, needNaviRotate, pausedW) = (false, 0, true, false);
    }

    public void OnNaviStop() => (needNaviRotate, naviRotateStart, naviRotating, pausedW, naviWTime) = (false, false, false, false, 0);

    public void OnNaviPause() => (naviRotateStart, naviWTime, pausedW) = (false, 0, true);

    /// <summary>Once the player has held its heading for <see cref="naviRotateStartTime"/> real seconds, the camera swings behind it.</summary>
    void NaviRotateStep(float dt)
    {
        if (!needNaviRotate || isLockedView || cameraDragging || PlayerForbidsAutoRotate) return;
        if (Player is not { } p || p.positionAgent is not { } agent || p.CallLua<bool>("hasRotateBossTarget")) return;
        if (p.StickInputing())
        {
            (needNaviRotate, naviRotateStart, naviWTime) = (false, false, 0);
            return;
        }
        float h = agent.eulerAngles.Y;
        if (naviWTime == 0) NoteHeading(h);
        else if (pausedW)
        {
            if (MathF.Abs(h - naviW) > 1)
            {
                pausedW = false;
                NoteHeading(h);
            }
        }
        else if (MathF.Abs(h - naviW) >= 180) NoteHeading(h);
        else if (RealNow - naviWTime > naviRotateStartTime) naviRotateStart = true;
        if (!naviRotateStart) return;
        float a = Rotations.Angle(forward, Flat(agent.forward));
        if (a < naviRotateAngle)
        {
            (naviRotateStart, naviWTime) = (false, 0);
            return;
        }
        if (naviRotating ? a > naviRotateAngle : a > naviRotateStartAngle)
        {
            naviRotating = true;
            selfPos = agent.position;
            DoAotuRotateCamera(agent.position - agent.forward * currentDistance, a, dt);
        }
        else naviRotating = false;
    }

    void NoteHeading(float h) => (naviW, naviWTime) = (h, RealNow);

    // ---- helpers ----

    static Vector3 Flat(Vector3 v)
    {
        v.Y = 0;
        return v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : Vector3.UnitZ;
    }

    static float Wrap360(float a) => ((a % 360) + 360) % 360;

    static float Wrap180(float a)
    {
        a = Wrap360(a);
        return a > 180 ? a - 360 : a;
    }

    /// <summary>The shortest rotation that turns direction <paramref name="from"/> onto <paramref name="to"/>.</summary>
    static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        from = Vector3.Normalize(from);
        to = Vector3.Normalize(to);
        float d = Vector3.Dot(from, to);
        if (d > 0.999999f) return Quaternion.Identity;
        if (d < -0.999999f)
        {
            var axis = Vector3.Cross(Vector3.UnitX, from);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitY, from);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(from, to);
        return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1 + d));
    }
}
