using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Graphics;
using Engine.Physics;
using NLua;
using TQ.Core;
using TQ.Entites;
using TQ.Mgr;
using TQ.Utility;
using LuaTables = Platform.Lua.LuaTables;

namespace TQ.FwGame;

/// <summary>
/// The third-person camera of the local player, on the root of its rig "MainCamera". Every frame it looks at a
/// look-at point from a distance, eases rotation, distance and field of view toward targets, pulls the camera in
/// front of walls, fades occluding roofs and plays shake; it runs the animated change between camera-data sets,
/// the close near (photo) mode and a slow-motion sweep. Lua steers it through the bus messages of
/// <see cref="msgList"/>, whose bodies are Lua tables.
/// </summary>
public partial class CameraView : UIPage
{
    public enum NearModeStep { ToStepOne = 0, StepOne = 1, OneToTwo = 2, StepTwo = 3, StepThree = 4 }

    public const string CAMERA_SHAKE = "CAMERA_SHAKE", CAMERA_SHAKE_STOP = "CAMERA_SHAKE_STOP";
    public const string CAMERA_BITE_START = "CAMERA_BITE_START", CAMERA_BITE_END = "CAMERA_BITE_END";
    public const string MAINPLAYER_ISIN_OCCLUDER = "MAINPLAYER_ISIN_OCCLUDER", CHECK_ENTER_NEAR_MODE = "CHECK_ENTER_NEAR_MODE";
    public const string ENTER_NERA_PREVIOUS_TWO = "ENTER_NERA_PREVIOUS_TWO", OUT_NEAR_PREVIOUS_TWO = "OUT_NEAR_PREVIOUS_TWO";
    public const string CAMERA_BACK_LAST_MODE = "CAMERA_BACK_LAST_MODE", OUT_NEAR_MODE = "OUT_NEAR_MODE";
    public const string HideObjTag = "HideObj", NewHideObjTag = "NewHideObj", MainCameraTag = "MainCamera", ShakeTargetName = "ShakeTarget";
    /// <summary>Layers 4 and 10 stop the camera; layer 12 holds the roofs it fades.</summary>
    public const int CollisionMask = (1 << 4) | (1 << 10), OccluderMask = 1 << 12;
    public const int HitBufferSize = 30;

    /// <summary>The 51 messages in their table order.</summary>
    public static readonly string[] msgList =
    [
        CAMERA_SHAKE, CAMERA_SHAKE_STOP, "CAMERA_SET_POSTION", "TIME_SCALE_MODE", "MAIN_PLAYER_DEAD", "MAIN_PLAYER_BORN",
        "CHANGE_VIEW_MODE", "CAMERA_AUTO_ROTATE", "CAMERA_AUTO_ROTATE_STOP", "CAMERA_NAVI_ROTATE", "CAMERA_NAVI_ROTATE_STOP",
        CAMERA_BITE_START, CAMERA_BITE_END, "CAMERA_DELAY", "CAMERA_DELAY_RESET", "TOGGLE_BACKBROUND", "APPLICATION_QUIT",
        "RESET_CAMERA", "DISABLE_MAIN_CAMERA", "CAMERA_UNFREEZE", "CAMERA_FREEZE", "CAMERA_SET_FREEZE", "ENTER_CLOSE_UP_DIALOG",
        "EXIT_CLOSE_UP_DIALOG", "SET_CLOSE_UP_DIALOG_CAMERA", "RESUME_CLOSE_UP_DIALOG_CAMERA", OUT_NEAR_MODE, "ON_FLY_ROTATE",
        "ON_FLY_START", "ON_FLY_END", "ON_FLY_MODE_CHANGE", "ON_FLY_BOOST_START", "ON_FLY_BOOST_END", "ENTER_FLY_BOOST_MOVE",
        "EXIT_FLY_BOOST_MOVE", "ADJUST_CAMERA_FOV", "STOP_ADJUST_CAMERA_FOV", "ADJUST_CAMERA_ROT", "STOP_ADJUST_CAMERA_ROT",
        "CAMERA_MODE_DATA_SET", "CAMERA_CHANGE_MODE", "cameraDistanceLock", CAMERA_BACK_LAST_MODE,
        "CAMERA_FORBID_TOUCH_CHANGE_MODE", "RESET_ROOF_ISHIDE_VALUE", CHECK_ENTER_NEAR_MODE, "CAMERA_SET_TEMP_MODE",
        "CAMERA_RESET_TEMP_MODE", "CAMERA_FORBID_PHOTO_MODEL", "CAMERA_SET_LOOK_AT_TRANSFORM", "PLAYER_GO_START_STOP_TO_FOV",
    ];

    /// <summary>
    /// The camera that renders the world; none before the local player binds one. It belongs to the engine world that
    /// bound it, so a new world (a restart, the next test) starts without the last one's camera.
    /// </summary>
    public static Camera? worldCamera
    {
        get => World.HasCurrent ? World.Current.GetSystem<BoundCamera>().camera : null;
        set
        {
            if (World.HasCurrent) World.Current.GetSystem<BoundCamera>().camera = value;
        }
    }

    sealed class BoundCamera { public Camera? camera; }

    // View
    public int gameViewMode = 1003;
    public bool isLockedView = true;
    public CameraData? cameraData;
    public Camera? targetCamera { get; set; }
    public Transform? cachedTransform, cameraTransform, lookAtTransform, originLookAtTransform, shakeTarget, playerBody;
    public Animation? shakeAni;
    public float playerEuler;

    // Placement
    public float positionOffset, positionOffsetY;
    public Vector3 defaultAngle = new(40, 0, 0);
    public Quaternion defaultRotation = Quaternion.Identity;
    public float defaultDistance = 10, minDistance = 1.6f, maxDistance = 15, minDistanceMoveCamera = 0.8f, cameraRadius = 0.2f;
    public Quaternion targetRotation = Quaternion.Identity;
    public float currentDistance = 6, targetDistance;
    public Vector3 targetPosition;
    public float targetY, luaTargetY, originEulerX, curveDistance;
    public Vector3 rightPopVec3;

    // Input
    public float pitchSensitivity = -0.18f, yawSensitivity = 0.5f, minPitch = -30, maxPitch = 60, dragDelayTime = 0.1f;
    public float lastDragStartTime;
    public bool cameraDragging;
    public float curScaleSpeed;
    public int scaleDirection = 1;
    public bool isLockCameraMode, isForbidChangeMode, isForbidPhotoModel;

    // Saved distance
    float? _distance;

    // Change between camera data
    public bool changeViewMode;
    public float startTimeInCVM, disScaleTimeInCVM = 1, posScaleTimeInCVM = 1, rotateAngleScaleTimeInCVM = 1, fovScaleTimeInCVM = 1;
    public float startDisInCVM;
    public Vector3 startPosInCVM;
    public Quaternion startRotationInCVM = Quaternion.Identity;
    public float startFOV, targetFOV = 60;
    public readonly List<LuaTable> cameraDataList = new();
    public int currentDataIndex;

    // Near mode
    public bool inNearMode;
    public NearModeStep nearStep = NearModeStep.StepThree;
    public float enterNearModeDist = 6, nearModeDist1 = 1.5f, nearModeHeight1 = 1.7f, nearModeDist2 = 3, nearModeHeight2 = 1.46f;
    public float nearModeMaxDistance = 8, changeTotalTime = 0.7f, outNearResetSpeed = 6;
    public float startDist, changeTime;
    public Quaternion startRot = Quaternion.Identity;
    public Vector3 changeTargetPos;
    public Action? OnEnterCloseShot, OnLeaveCloseShot;

    // Slow-motion sweep
    public bool timeScaleMode;
    public float timeScaleStartTime, timeScaleDutation, timeScaleStartY, timeScaleAngle = 90;
    public Vector3 timeScaleModeTargetMonsterPosition;
    public float delaySpeed = 8, delaySpeedBackup = 8;

    // Shake and stop
    public bool forbidShake, isStopCal;
    // A frozen rig stands out of its parent, which would otherwise carry it along with the player, and goes back under
    // this one when it thaws.
    public bool isFrozen;
    Transform? frozenParent;
    // The map's own camera this rig draws in place of (TakeOverSceneCamera), whose shakes the rig's camera takes on.
    Camera? takenFrom;

    // Occluders
    public readonly RaycastHit[] hits = new RaycastHit[HitBufferSize];
    public List<GameObject> collideredObjects = new(), bufferOfCollideredObjects = new();
    public List<GameObject>? needObjList;
    public bool roofIsHide, lastRoofIsHide, updateObjAlpha;
    public float roofAlpha;

    // FOV and yaw adjustment
    public bool isAdjustFov, isPlayerGo, isAdjustRot;
    public float fovStartTime, fovDuration, rotDuration, rotStartTime, rotDir, startYaw, tempYaw, deltaYaw;

    // Tunables of the camera-tuning window, without effect on the motion
    public float maxRotateAngle = 720, moveSmoothTime = 0.1f, maxScaleSpeed, closeShotDistance = 5, nearModeScaleDistance = 10;
    public float normalModeScaleDistance = 8, scaleDistance;
    public bool isChangedMode;

    public override string[]? messages => msgList;

    static float Now => Time.time;

    /// <summary>The saved distance: locked, not near mode and not views 1001 or 1003 give the default; otherwise the stored one.</summary>
    public float distance
    {
        get
        {
            if (_distance is null)
            {
                if (isLockedView && !inNearMode && gameViewMode != 1001 && gameViewMode != 1003) _distance = defaultDistance;
                else _distance = StoredSettings.GetFloat(CameraSettings.CAMERA_DISTANCE, defaultDistance);
            }
            return _distance.Value;
        }
        set
        {
            _distance = value;
            StoredSettings.SetFloat(CameraSettings.CAMERA_DISTANCE, value);
        }
    }

    // ---- set-up ----

    /// <summary>Binds the look-at point, finds the rig's parts and places the rig behind the point at the default angle.</summary>
    public void Init(Transform? cameraLookAt)
    {
        cachedTransform = transform;
        lookAtTransform = cameraLookAt;
        cameraData = GetComponent<CameraData>() ?? gameObject.AddComponent<CameraData>();
        targetCamera = GetComponentInChildren<Camera>(true);
        cameraTransform = targetCamera?.transform;
        shakeAni = GetComponent<Animation>();
        shakeTarget = transform.Find(ShakeTargetName);
        isLockedView = CameraSettings.cameraMode == 1;
        if (targetCamera is not null) targetFOV = startFOV = targetCamera.fieldOfView;
        defaultRotation = Rotations.Euler(defaultAngle);
        targetRotation = defaultRotation;
        originEulerX = defaultAngle.X;
        currentDistance = targetDistance = Math.Clamp(distance, minDistance, maxDistance);
        if (lookAtTransform is not null)
        {
            targetY = luaTargetY = lookAtTransform.localPosition.Y;
            targetPosition = lookAtTransform.position;
        }
        transform.rotation = targetRotation;
        PlaceRig();
    }

    /// <summary>
    /// The rig's camera takes the view from a map's own camera, so that one camera draws the world: it clears, culls,
    /// sees as far and carries the tag of that camera, and gets copies of that camera's components (effect profile,
    /// water reflection, layer distances, screen effects and their keys); the map camera's object is then switched off.
    /// </summary>
    public void TakeOverSceneCamera(Camera? sceneCamera)
    {
        if (!sceneCamera.IsAlive() || targetCamera is not { } lens || !lens.IsAlive() || sceneCamera == lens) return;
        lens.clearFlags = sceneCamera!.clearFlags;
        lens.backgroundColor = sceneCamera.backgroundColor;
        lens.cullingMask = sceneCamera.cullingMask;
        lens.farClipPlane = sceneCamera.farClipPlane;
        lens.gameObject.tag = sceneCamera.gameObject.tag;
        lens.gameObject.AddComponentCopies(sceneCamera.gameObject);
        takenFrom = sceneCamera;
        sceneCamera.gameObject.SetActive(false);
        lens.enabled = true;
        GameLog.Log($"camera: the rig draws the map from now on, in place of \"{sceneCamera.gameObject.name}\"");
    }

    // ---- entry points of the main player ----

    public Vector4 GetCameraTargetPosition() => new(Rotations.ToEuler(targetRotation), targetDistance);

    public void SetCameraPosition(float x, float y, float z, float distance)
    {
        targetRotation = Rotations.Euler(x, y, z);
        targetDistance = Math.Clamp(distance, minDistance, Math.Max(maxDistance, distance));
    }

    public void SetCameraPositionImmediately(float x, float y, float z, float distance)
    {
        SetCameraPosition(x, y, z, distance);
        currentDistance = targetDistance;
        transform.rotation = targetRotation;
        if (lookAtTransform is not null) targetPosition = lookAtTransform.position;
        PlaceRig();
    }

    public Vector3 GetCameraRotationAngle() => transform.localEulerAngles;

    public void setOffset(float x, float y, float z)
    {
        rightPopVec3 = new Vector3(x, y, z);
        ShakeStep();
    }

    /// <summary>
    /// Stops the rig's automatic placing: from now on it no longer swings itself behind the player (auto-rotation and
    /// the navigation turn). What the player and the scripts ask for, drag, zoom, keys and messages, still acts.
    /// </summary>
    public void StopCal()
    {
        isStopCal = true;
        StopCameraAutoRatate();
        OnNaviStop();
    }

    /// <summary>Puts the rig under <paramref name="parent"/>, keeping its world placement; while frozen, under it once it thaws.</summary>
    public void MoveUnder(Transform parent)
    {
        if (isFrozen) frozenParent = parent;
        else transform.SetParent(parent, true);
    }

    void Freeze()
    {
        if (isFrozen) return;
        isFrozen = true;
        frozenParent = transform.parent;
        transform.SetParent(null, true);
    }

    /// <summary>Ends a freeze: the rig goes back under the parent it left (or was given meanwhile).</summary>
    public void Thaw()
    {
        if (!isFrozen) return;
        isFrozen = false;
        if (frozenParent.IsAlive()) transform.SetParent(frozenParent, true);
        frozenParent = null;
    }

    public bool IsCameraDragging() => Rotations.Angle(transform.rotation, targetRotation) > 4;

    public void StopShake()
    {
        if (cameraTransform is not null)
        {
            cameraTransform.localPosition = Vector3.Zero;
            cameraTransform.localRotation = Quaternion.Identity;
        }
        forbidShake = true;
    }

    public void ResumeShake() => forbidShake = false;

    public Vector3 forward
    {
        get
        {
            var f = transform.forward;
            f.Y = 0;
            return f.LengthSquared() > 1e-12f ? Vector3.Normalize(f) : Vector3.UnitZ;
        }
    }

    public float yaw
    {
        get => transform.eulerAngles.Y;
        set
        {
            var e = Rotations.ToEuler(targetRotation);
            targetRotation = Rotations.Euler(e.X, value, e.Z);
            transform.rotation = targetRotation;
        }
    }

    public float pitch
    {
        get => transform.eulerAngles.X;
        set
        {
            if (value >= 180) value -= 360;
            var e = Rotations.ToEuler(targetRotation);
            targetRotation = Rotations.Euler(Math.Clamp(value, minPitch, maxPitch), e.Y, 0);
            transform.rotation = targetRotation;
        }
    }

    /// <summary>Re-sorts the head labels at once; the labels' order needs nothing here yet.</summary>
    public void ResetTopLogo() { }

    public void SetCameraRotation(float dx, float dy) { }

    public void SetChangeModeState(bool state) => (isChangedMode, scaleDistance) = (state, 0);

    // ---- input ----

    public void OnDragCameraStart()
    {
        lastDragStartTime = Time.realtimeSinceStartup;
        cameraDragging = true;
    }

    public void OnDragCamera(float dx, float dy)
    {
        if (Time.realtimeSinceStartup - lastDragStartTime <= dragDelayTime) return;
        DragCamera(dx, dy);
        OnNaviPause();
        StopCameraAutoRatate();
        EntityMainPlayer.p?.playerMotorView?.ResetRotateStartCamera();
    }

    public void OnDragCameraEnd() => cameraDragging = false;

    public void DragCamera(float dx, float dy)
    {
        if (isLockedView || timeScaleMode || changeViewMode || forbidDragOnFly) return;
        var q = targetRotation * Rotations.Euler(dy * pitchSensitivity, dx * yawSensitivity, 0);
        var e = Rotations.ToEuler(q);
        float p = e.X >= 180 ? e.X - 360 : e.X;
        targetRotation = Rotations.Euler(Math.Clamp(p, minPitch, maxPitch), e.Y, currentRotateZ);
    }

    /// <summary>A zoom gesture: positive is farther. It is applied in one step by the next distance step.</summary>
    public void ScaleCamera(float delta)
    {
        if (timeScaleMode || changeViewMode) return;
        if (inNearMode && (nearStep is NearModeStep.ToStepOne or NearModeStep.OneToTwo || (nearStep == NearModeStep.StepOne && delta <= 0))) return;
        if (isLockedView && isLockCameraMode) return;
        scaleDirection = delta > 0 ? 1 : -1;
        curScaleSpeed = Curve(cameraData?.scaleCameraDistance2Speed, MathF.Abs(delta));
        if (inNearMode) NearZoomCheck();
    }

    // ---- per frame ----

    protected override void OnLateUpdate()
    {
        base.OnLateUpdate();
        if (EntityMainPlayer.p is { } player && player.IsAlive() && player.IsInGyroFly() && player.GyroSteer(Input.acceleration, out var drag))
            UpdateRotateInFly(drag);
        Step(Time.deltaTime);
    }

    InputManager? _input;

    /// <summary>The drag and zoom gestures come from the input manager's events while the camera is enabled.</summary>
    protected override void OnEnable()
    {
        base.OnEnable();
        _input = FrameworkFacade.inputManager;
        if (_input is null) return;
        _input.eventInGameCameraDragStart += OnInputDragStart;
        _input.eventInGameCameraDrag += OnInputDrag;
        _input.eventInGameCameraDragEnd += OnInputDragEnd;
        _input.eventInGameCameraZoom += OnInputZoom;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (_input is null) return;
        _input.eventInGameCameraDragStart -= OnInputDragStart;
        _input.eventInGameCameraDrag -= OnInputDrag;
        _input.eventInGameCameraDragEnd -= OnInputDragEnd;
        _input.eventInGameCameraZoom -= OnInputZoom;
        _input = null;
    }

    void OnInputDragStart()
    {
        OnDragCameraStart();
    }

    void OnInputDrag(Vector2 delta)
    {
        if (cameraDragging) OnDragCamera(delta.X, delta.Y);
    }

    void OnInputDragEnd()
    {
        if (cameraDragging) OnDragCameraEnd();
    }

    /// <summary>A positive delta (the wheel turned towards the user) moves the camera away.</summary>
    void OnInputZoom(float delta)
    {
        ScaleCamera(delta);
    }

    /// <summary>One frame of the camera.</summary>
    public void Step(float dt)
    {
        OccluderStep(dt);
        isLockedView = CameraSettings.cameraMode == 1;
        if (timeScaleMode)
        {
            TimeScaleStep(dt);
            if (Now - timeScaleStartTime >= timeScaleDutation)
            {
                timeScaleMode = false;
                Time.timeScale = 1;
                if (EntityMainPlayer.p.IsAlive()) EntityMainPlayer.p!.LockMove(false);
            }
        }
        else if (changeViewMode) ChangeStep();
        else if (isInCloseUpDialog)
        {
            GyroStep();
            YawAdjustStep();
            FovStep();
            ShakeStep();
        }
        else
        {
            FollowStep(dt);
            FovStep();
        }
    }

    void FollowStep(float dt)
    {
        if (lookAtTransform is null) return;
        if (currentDistance < enterNearModeDist && !inNearMode && curScaleSpeed > 0 && scaleDirection < 0)
        {
            // Held with its target too, or the distance step would glide straight back below the threshold.
            if (isForbidChangeMode || isForbidPhotoModel) currentDistance = targetDistance = enterNearModeDist;
            else Send(CHECK_ENTER_NEAR_MODE);
            curScaleSpeed = 0;
        }
        if (inNearMode && nearStep is NearModeStep.ToStepOne or NearModeStep.OneToTwo)
        {
            NearTransitionStep(dt);
            return;
        }
        TiltStep();
        FlyTargetYStep();
        DistanceStep(dt);
        LookAtHeightStep();
        if (!AutoRotateInProgress)
        {
            targetPosition = lookAtTransform.position;
            float a = Rotations.Angle(transform.rotation, targetRotation);
            if (a > 0)
            {
                float s = Curve(cameraData?.dragCameraAngle2Time, a);
                transform.rotation = s > 0 ? Quaternion.Slerp(transform.rotation, targetRotation, Math.Min(1, s * dt / a)) : targetRotation;
            }
            RollStep();
            var e = transform.localEulerAngles;
            float roll = e.Z > 180 ? e.Z - 360 : e.Z;
            if (MathF.Abs(roll - currentRotateZ) > 1e-4f) transform.localRotation = Rotations.Euler(e.X, e.Y, currentRotateZ);
            PlaceRig();
            if (Player is { isFly: true } flyer && flyer.IsAutoFly() && flyer.positionAgent is { } flyAgent) flyAgent.localRotation = transform.localRotation;
        }
        if (!isStopCal)
        {
            AutoRotateStep(dt);
            if (!AutoRotateInProgress) NaviRotateStep(dt);
        }
        ShakeStep();
        BoostFovStep();
        CollisionStep();
    }

    /// <summary>The rig at the target position, back along its forward by the current distance, with the offsets.</summary>
    void PlaceRig()
    {
        if (lookAtTransform is null) return;
        var f = transform.forward;
        transform.position = targetPosition - f * currentDistance - new Vector3(f.X * positionOffset, positionOffsetY, f.Z * positionOffset);
    }

    void DistanceStep(float dt)
    {
        float gap = targetDistance - currentDistance;
        if (MathF.Abs(gap) > 0.0001f)
        {
            float move = Math.Min(MathF.Abs(gap), Curve(cameraData?.scaleCameraDistance2Speed, MathF.Abs(gap)) * dt);
            currentDistance += MathF.Sign(gap) * move;
            return;
        }
        if (curScaleSpeed <= 0.0001f) return;
        float k = Curve(cameraData?.scaleSpeed2DecTime, curScaleSpeed);
        if (k < 0.0001f) return;
        currentDistance = targetDistance = Math.Clamp(currentDistance + k * scaleDirection * 10, minDistance, maxDistance);
        curScaleSpeed = 0;
        if (inNearMode && nearStep == NearModeStep.StepTwo && scaleDirection > 0)
        {
            nearStep = NearModeStep.StepThree;
            OnLeaveCloseShot?.Invoke();
            Send(OUT_NEAR_PREVIOUS_TWO);
        }
    }

    void LookAtHeightStep()
    {
        if (lookAtTransform is null) return;
        AnimationCurve? curve;
        if (currentDistance > curveDistance)
        {
            SetLookAtHeight(targetY);
            if (gameViewMode == 1001 || (isLockedView && !inNearMode)) SetTargetPitch(originEulerX);
            return;
        }
        if (inNearMode) curve = cameraData?.threeDYCurve;
        else if (gameViewMode == 1001)
        {
            SetLookAtHeight(targetY * Curve(cameraData?.portaitYCurve, currentDistance));
            SetTargetPitch(Curve(cameraData?.portaitEulerCurve, currentDistance));
            return;
        }
        else if (gameViewMode == 1003) curve = cameraData?.threeDYCurve;
        else if (isLockedView) curve = cameraData?.twoPFiveYCurve;
        else return;
        SetLookAtHeight(targetY * Curve(curve, currentDistance));
    }

    void SetLookAtHeight(float y)
    {
        var p = lookAtTransform!.localPosition;
        lookAtTransform.localPosition = new Vector3(p.X, y, p.Z);
    }

    void SetTargetPitch(float x)
    {
        var e = Rotations.ToEuler(targetRotation);
        targetRotation = Rotations.Euler(x, e.Y, e.Z);
    }

    void CollisionStep()
    {
        if (isLockedView || lookAtTransform is null) return;
        var look = lookAtTransform.position;
        var toLook = look - transform.position;
        float length = toLook.Length();
        if (length < 1e-6f) return;
        var dir = toLook / length;
        if (!Physics.SphereCast(look, cameraRadius, -dir, out var hit, length, CollisionMask)) return;
        if (hit.collider.gameObject.tag == MainCameraTag) return;
        float d = hit.distance < minDistanceMoveCamera ? minDistanceMoveCamera : hit.distance;
        transform.position = look - dir * d;
    }

    void OccluderStep(float dt)
    {
        if (lookAtTransform is null) return;
        (bufferOfCollideredObjects, collideredObjects) = (collideredObjects, bufferOfCollideredObjects);
        collideredObjects.Clear();
        var look = lookAtTransform.position;
        var toRig = transform.position - look;
        float length = toRig.Length();
        if (length > 1e-6f)
        {
            int n = Physics.RaycastNonAlloc(new Ray(look, toRig / length), hits, length, OccluderMask);
            for (int i = 0; i < n; i++)
            {
                var go = hits[i].collider.gameObject;
                if (go.tag is HideObjTag or NewHideObjTag) collideredObjects.Add(go);
            }
        }
        if (collideredObjects.Count == 0)
        {
            roofIsHide = false;
            foreach (var go in bufferOfCollideredObjects) StartFade(go);
        }
        else if (!roofIsHide)
        {
            roofIsHide = true;
            foreach (var go in collideredObjects) StartFade(go);
        }
        if (!updateObjAlpha) return;
        if (roofAlpha >= 1) updateObjAlpha = false;
        if (roofIsHide != lastRoofIsHide) Send(MAINPLAYER_ISIN_OCCLUDER, roofIsHide);
        lastRoofIsHide = roofIsHide;
        roofAlpha += dt;
        if (needObjList is null) return;
        float a = Math.Clamp(roofIsHide ? 1 - roofAlpha : roofAlpha, 0, 1);
        foreach (var go in needObjList)
            if (go.IsAlive() && go.GetComponentInChildren<Renderer>(true) is { } r && r.materials is [Engine.Assets.Material m, ..])
                m.SetColor("_Color", new Color(1, 1, 1, a));
    }

    void StartFade(GameObject go)
    {
        if (go.GetComponent<NeedHideObjList>() is not { } list) return;
        needObjList = list.hideList;
        updateObjAlpha = true;
        roofAlpha = 0;
    }

    void ShakeStep()
    {
        if (forbidShake || shakeTarget is null || cameraTransform is null) return;
        float k = Curve(cameraData?.shakeScaleCurve, currentDistance);
        var p = shakeTarget.localPosition * k;
        var r = Quaternion.Slerp(Quaternion.Identity, shakeTarget.localRotation, k);
        // The map's shake helper still shakes the camera this rig took the view from; its pose goes on this camera
        // over the rig's own, so that the map's shakes (a skill's landing) show in the view.
        if (takenFrom is not null && ShakeHelper.instance is { shakeTarget: { } map, cameraTransform: { } shaken } && shaken == takenFrom.transform)
        {
            p += map.localPosition * k;
            r *= Quaternion.Slerp(Quaternion.Identity, map.localRotation, k);
        }
        float x = p.X, z = p.Z;
        if (playerBody is not null)
        {
            var v = ShakeCompensation(p, playerEuler, transform.localEulerAngles.Y);
            x = v.X;
            z = v.Y;
        }
        cameraTransform.localPosition = new Vector3(x, p.Y, z) + rightPopVec3;
        cameraTransform.localRotation = r;
    }

    /// <summary>
    /// The shake's sideways motion turned by the player's yaw against the rig's: gives the camera's local (x, z).
    /// </summary>
    public static Vector2 ShakeCompensation(Vector3 p, float playerYaw, float rigYaw)
    {
        var v = Vector3.Transform(new Vector3(p.X, 0, 0), Rotations.Euler(0, playerYaw - rigYaw, 0));
        float x = v.X == 0 ? p.X / 2 : p.X * v.X > 0 ? p.X / 2 + v.X / 2 : v.X / 2 - p.X / 2;
        return new Vector2(x, p.Z + v.Z);
    }

    void TimeScaleStep(float dt)
    {
        float elapsed = Now - timeScaleStartTime;
        float y = timeScaleStartY - (timeScaleDutation > 0 ? elapsed / timeScaleDutation : 1) * timeScaleAngle;
        var e = Rotations.ToEuler(targetRotation);
        targetRotation = Rotations.Euler(e.X, y, e.Z);
        transform.rotation = targetRotation;
        targetPosition = Vector3.Lerp(targetPosition, timeScaleModeTargetMonsterPosition, Math.Clamp(delaySpeed * 15 * dt, 0, 1));
        transform.position = targetPosition - transform.forward * currentDistance;
    }

    public void SetTimeScale(float duration, Vector3 position, float timeScale, float angle)
    {
        timeScaleMode = true;
        timeScaleStartTime = Now;
        Time.timeScale = timeScale;
        timeScaleDutation = duration;
        timeScaleModeTargetMonsterPosition = position;
        timeScaleStartY = Rotations.ToEuler(targetRotation).Y;
        timeScaleAngle = angle;
        if (EntityMainPlayer.p.IsAlive()) EntityMainPlayer.p!.LockMove(true);
    }

    void ChangeStep()
    {
        if (lookAtTransform is null || cameraData is null) return;
        float e = Now - startTimeInCVM;
        if (targetCamera is not null) targetCamera.fieldOfView = Lerp(startFOV, targetFOV, Eval(cameraData.fov2TimeInCVM, e * fovScaleTimeInCVM));
        currentDistance = Lerp(startDisInCVM, targetDistance, Eval(cameraData.dis2TimeInCVM, e * disScaleTimeInCVM));
        var look = lookAtTransform.position;
        targetPosition = Vector3.Lerp(startPosInCVM, look, Eval(cameraData.pos2TimeInCVM, e * posScaleTimeInCVM));
        LookAtHeightStep();
        look = lookAtTransform.position;
        var rot = Quaternion.Slerp(startRotationInCVM, targetRotation, Eval(cameraData.rotateAngle2TimeInCVM, e * rotateAngleScaleTimeInCVM));
        var eu = Rotations.ToEuler(rot);
        transform.rotation = Rotations.Euler(eu.X, eu.Y, 0);
        PlaceRig();
        CollisionStep();
        if (MathF.Abs(currentDistance - targetDistance) < 0.0001f && Vector3.DistanceSquared(targetPosition, look) < 1e-10f
            && MathF.Abs(Quaternion.Dot(transform.rotation, targetRotation)) > 0.999999f)
        {
            currentDistance = targetDistance;
            targetPosition = look;
            changeViewMode = false;
        }
    }

    /// <summary>A curve at t, t held at its last key.</summary>
    static float Eval(AnimationCurve curve, float t) => curve.length == 0 ? 1 : curve.Evaluate(Math.Min(t, curve.keys[^1].time));

    void FovStep()
    {
        if (targetCamera is null) return;
        if (isAdjustFov) isAdjustFov = FovTo();
        if (isPlayerGo) isPlayerGo = FovTo();
    }

    bool FovTo()
    {
        float p = fovDuration > 0 ? (Now - fovStartTime) / fovDuration : 1;
        bool running = p < 1;
        if (!running) p = 1;
        targetCamera!.fieldOfView = startFOV + p * (targetFOV - startFOV);
        return running;
    }

    // ---- camera data ----

    /// <summary>Applies a camera-data body: its "cameraData" table, then "isMoveTo", "realTargetY" and "immediate".</summary>
    public void SetCameraParameter(LuaTable body)
    {
        var data = LuaTables.Get<LuaTable?>(body, "cameraData", null);
        if (data is not null)
        {
            gameViewMode = LuaTables.Get(data, "id", gameViewMode);
            positionOffset = LuaTables.Get(data, "positionOffset", positionOffset);
            positionOffsetY = LuaTables.Get(data, "positionOffsetY", positionOffsetY);
            pitchSensitivity = LuaTables.Get(data, "pitchSensitivity", pitchSensitivity);
            yawSensitivity = LuaTables.Get(data, "yawSensitivity", yawSensitivity);
            minPitch = LuaTables.Get(data, "minPitch", minPitch);
            maxPitch = LuaTables.Get(data, "maxPitch", maxPitch);
            defaultDistance = LuaTables.Get(data, "defaultDistance", defaultDistance);
            minDistance = LuaTables.Get(data, "minDistance", minDistance);
            maxDistance = LuaTables.Get(data, "maxDistance", maxDistance);
            minDistanceMoveCamera = LuaTables.Get(data, "minDistanceMoveCamera", minDistanceMoveCamera);
            maxRotateAngle = LuaTables.Get(data, "maxRotateAngle", maxRotateAngle);
            moveSmoothTime = LuaTables.Get(data, "moveSmoothTime", moveSmoothTime);
            defaultAngle = LuaTables.Get(data, "defaultAngle", Vector3.Zero);
            defaultRotation = Rotations.Euler(defaultAngle);
            targetFOV = LuaTables.Get(data, "FOV", targetCamera?.fieldOfView ?? targetFOV);
            curveDistance = LuaTables.Get(data, "curveDistance", 0f);
            nearModeMaxDistance = LuaTables.Get(data, "nearModeMaxDistance", nearModeMaxDistance);
            dragDelayTime = LuaTables.Get(data, "dragDelayTime", 0f);
            nearModeDist1 = LuaTables.Get(data, "nearModeDefaultDistance", 2.6f);
            disScaleTimeInCVM = LuaTables.Get(data, "disScaleTimeInCVM", 1f);
            posScaleTimeInCVM = LuaTables.Get(data, "posScaleTimeInCVM", 1f);
            rotateAngleScaleTimeInCVM = LuaTables.Get(data, "rotateAngleScaleTimeInCVM", 1f);
            ReadRotationData(data);
        }
        var changeAngle = data is null ? Vector3.Zero : LuaTables.Get(data, "changeAngle", Vector3.Zero);
        bool isMoveTo = LuaTables.Get(body, "isMoveTo", false);
        if (lookAtTransform is not null)
        {
            float y = LuaTables.Get(body, "realTargetY", lookAtTransform.localPosition.Y);
            targetY = luaTargetY = y;
            SetLookAtHeight(y);
        }
        bool immediate = LuaTables.Get(body, "immediate", false);
        Vector3 angles;
        if (isMoveTo) angles = defaultAngle;
        else
        {
            angles = Rotations.ToEuler(targetRotation);
            if (changeAngle.X != 0) angles.X = changeAngle.X;
            if (changeAngle.Y != 0) angles.Y = changeAngle.Y;
            if (changeAngle.Z != 0) angles.Z = changeAngle.Z;
        }
        originEulerX = angles.X;
        float d = isLockedView ? defaultDistance : distance;
        d = Math.Clamp(d, minDistance, maxDistance);
        distance = d;
        if (immediate)
        {
            changeViewMode = false;
            SetCameraPositionImmediately(angles.X, angles.Y, angles.Z, d);
        }
        else
        {
            SetCameraPosition(angles.X, angles.Y, angles.Z, d);
            if (isMoveTo) (changeViewMode, isAdjustFov) = (false, true);
            else changeViewMode = true;
        }
        startTimeInCVM = Now;
        startDisInCVM = currentDistance;
        startPosInCVM = targetPosition;
        startRotationInCVM = transform.rotation;
        startFOV = targetCamera?.fieldOfView ?? startFOV;
    }

    public void ChangeCameraMode()
    {
        if (currentDataIndex >= 0 && currentDataIndex < cameraDataList.Count) SetCameraParameter(cameraDataList[currentDataIndex]);
    }

    void SetCameraModeData(LuaTable table)
    {
        cameraDataList.Clear();
        // The array part in order, as Lua's own enumeration gives it; a gap ends the list.
        for (long i = 1; table[i] is { } value; i++)
            if (value is LuaTable t) cameraDataList.Add(t);
        currentDataIndex = StoredSettings.GetInt(CameraSettings.cameraDistanceMode, currentDataIndex);
        isLockCameraMode = StoredSettings.GetInt(CameraSettings.cameraDistanceLock, 0) == 1;
        ChangeCameraMode();
    }

    // ---- near mode ----

    public void EnterNearMode()
    {
        StopCameraAutoRatate();
        OnNaviStop();
        if (cameraDataList.Count > 0) SetCameraParameter(cameraDataList[0]);
        Send(ENTER_NERA_PREVIOUS_TWO);
        inNearMode = true;
        nearStep = NearModeStep.ToStepOne;
        maxDistance = nearModeMaxDistance;
        AimAtStep();
    }

    public void OutNearMode()
    {
        inNearMode = false;
        OnLeaveCloseShot?.Invoke();
        if (EntityMainPlayer.p.IsAlive()) targetRotation = defaultRotation;
        scaleDirection = currentDistance < defaultDistance ? 1 : -1;
        curScaleSpeed = MathF.Abs(currentDistance - defaultDistance) * outNearResetSpeed;
        Send(CAMERA_BACK_LAST_MODE, currentDataIndex);
    }

    (float d, float h) StepTarget => nearStep == NearModeStep.ToStepOne ? (nearModeDist1, nearModeHeight1) : (nearModeDist2, nearModeHeight2);

    float NearLookHeight(Transform agent, float d) => agent.position.Y + targetY * Curve(cameraData?.threeDYCurve, d);

    void AimAtStep()
    {
        if (EntityMainPlayer.p is not { } player || !player.IsAlive() || player.positionAgent is not { } agent || lookAtTransform is null) return;
        curScaleSpeed = 0;
        changeTime = 0;
        startDist = currentDistance;
        startRot = transform.rotation;
        var (d, h) = StepTarget;
        changeTargetPos = agent.position + agent.forward * d + Vector3.UnitY * h;
        var look = lookAtTransform.position;
        var aim = new Vector3(look.X, NearLookHeight(agent, d), look.Z) - changeTargetPos;
        if (aim.LengthSquared() < 1e-12f) return;
        var e = Rotations.ToEuler(Rotations.LookRotation(aim));
        targetRotation = Rotations.Euler(e.X, e.Y, 0);
    }

    void NearTransitionStep(float dt)
    {
        changeTime += dt;
        float t = Math.Clamp(changeTime / changeTotalTime, 0, 1);
        var e = Rotations.ToEuler(Quaternion.Slerp(startRot, targetRotation, t));
        transform.rotation = Rotations.Euler(e.X, e.Y, 0);
        var (d, _) = StepTarget;
        currentDistance = Lerp(startDist, d, t);
        if (EntityMainPlayer.p?.positionAgent is { } agent && lookAtTransform is not null)
        {
            var p = lookAtTransform.position;
            lookAtTransform.position = new Vector3(p.X, NearLookHeight(agent, currentDistance), p.Z);
        }
        if (lookAtTransform is not null) transform.position = lookAtTransform.position - transform.forward * currentDistance;
        if (changeTime <= changeTotalTime) return;
        if (lookAtTransform is not null) targetPosition = lookAtTransform.position;
        if (nearStep == NearModeStep.ToStepOne)
        {
            nearStep = NearModeStep.StepOne;
            targetDistance = currentDistance;
            OnEnterCloseShot?.Invoke();
        }
        else nearStep = NearModeStep.StepTwo;
    }

    void NearZoomCheck()
    {
        switch (nearStep)
        {
            case NearModeStep.StepOne when scaleDirection > 0:
                curScaleSpeed = 0;
                nearStep = NearModeStep.StepTwo;
                AimAtStep();
                break;
            case NearModeStep.StepTwo when scaleDirection < 0:
                if (curScaleSpeed >= 10)
                {
                    nearStep = NearModeStep.ToStepOne;
                    AimAtStep();
                }
                else curScaleSpeed = 0;
                break;
            case NearModeStep.StepThree when scaleDirection < 0 && currentDistance < nearModeDist2:
                nearStep = NearModeStep.ToStepOne;
                AimAtStep();
                Send(ENTER_NERA_PREVIOUS_TWO);
                break;
        }
    }

    // ---- messages ----

    public override void OnMessage(IMessage message)
    {
        var body = message.body;
        var table = body as LuaTable;
        switch (message.name)
        {
            case CAMERA_SHAKE:
                // Left unhandled so the camera effect view's viewport shake hears the same message.
                if (body is string { Length: > 0 } clip && shakeAni is not null)
                {
                    if (playerBody is null && EntityMainPlayer.p.IsAlive()) playerBody = EntityMainPlayer.p!.transform.Find("PlayerBody");
                    if (playerBody is not null) playerEuler = playerBody.eulerAngles.Y;
                    if (shakeAni.GetClip(clip) is not null) shakeAni.Play(clip);
                }
                break;
            case CAMERA_SHAKE_STOP:
                shakeAni?.Stop();
                message.handled = true;
                break;
            case "CAMERA_SET_POSTION":
                {
                    var angle = table is null ? defaultAngle : LuaTables.Get(table, "angle", defaultAngle);
                    float d = table is null ? defaultDistance : LuaTables.Get(table, "distance", defaultDistance);
                    if (table is not null && LuaTables.Get(table, "immediate", false)) SetCameraPositionImmediately(angle.X, angle.Y, angle.Z, d);
                    else SetCameraPosition(angle.X, angle.Y, angle.Z, d);
                }
                break;
            case "TIME_SCALE_MODE":
                {
                    var pos = table is null ? Vector4.Zero : LuaTables.Get(table, "position", Vector4.Zero);
                    SetTimeScale(Get(table, "duration", 0.5f), new Vector3(pos.X, pos.Y, pos.Z), Get(table, "timeScale", 0.1f), Get(table, "angle", 10f));
                }
                break;
            case "CHANGE_VIEW_MODE":
                if (table is not null) SetCameraParameter(table);
                break;
            case CAMERA_BITE_START:
                originLookAtTransform ??= lookAtTransform;
                lookAtTransform = body as Transform;
                break;
            case CAMERA_BITE_END:
                lookAtTransform = originLookAtTransform;
                break;
            case "CAMERA_DELAY":
                if (ToFloat(body) is { } delay) (delaySpeedBackup, delaySpeed) = (delaySpeed, delay);
                break;
            case "CAMERA_DELAY_RESET": delaySpeed = delaySpeedBackup; break;
            case "RESET_CAMERA": ResetCamera(table); break;
            case "DISABLE_MAIN_CAMERA": gameObject.SetActive(false); break;
            case "CAMERA_UNFREEZE":
                if (originLookAtTransform is not null) lookAtTransform = originLookAtTransform;
                Thaw();
                break;
            case "CAMERA_FREEZE":
                originLookAtTransform = lookAtTransform;
                lookAtTransform = null;
                Freeze();
                break;
            case "CAMERA_SET_FREEZE":
                transform.eulerAngles = table is null ? Vector3.Zero : LuaTables.Get(table, "angle", Vector3.Zero);
                transform.position = table is null ? Vector3.Zero : LuaTables.Get(table, "pos", Vector3.Zero);
                break;
            case OUT_NEAR_MODE:
                OutNearMode();
                ChangeCameraMode();
                break;
            case "ADJUST_CAMERA_FOV":
                isAdjustFov = true;
                BeginFov(table);
                break;
            case "STOP_ADJUST_CAMERA_FOV":
                if (targetCamera is not null) targetCamera.fieldOfView = targetFOV;
                isAdjustFov = false;
                break;
            case "CAMERA_MODE_DATA_SET":
                if (table is not null) SetCameraModeData(table);
                break;
            case "CAMERA_CHANGE_MODE": ChangeMode(body); break;
            case "cameraDistanceLock":
                if (body is bool locked) isLockCameraMode = locked;
                break;
            case "CAMERA_FORBID_TOUCH_CHANGE_MODE":
                if (body is bool forbid)
                {
                    if (forbid != isForbidChangeMode && inNearMode) Send(OUT_NEAR_MODE);
                    isForbidChangeMode = forbid;
                }
                break;
            case "RESET_ROOF_ISHIDE_VALUE": roofIsHide = false; break;
            case CHECK_ENTER_NEAR_MODE: EnterNearMode(); break;
            case "CAMERA_SET_TEMP_MODE":
                if (table is null) break;
                if (LuaTables.Get<LuaTable?>(table, "cameraData", null) is not null) SetCameraParameter(table);
                else SetCameraPosition(defaultAngle.X, defaultAngle.Y, defaultAngle.Z, LuaTables.Get(table, "distance", maxDistance));
                break;
            case "CAMERA_RESET_TEMP_MODE": ChangeCameraMode(); break;
            case "CAMERA_FORBID_PHOTO_MODEL":
                if (body is bool photo) isForbidPhotoModel = photo;
                break;
            case "CAMERA_SET_LOOK_AT_TRANSFORM":
                originLookAtTransform = lookAtTransform;
                if (body is Transform t) lookAtTransform = t;
                break;
            case "PLAYER_GO_START_STOP_TO_FOV":
                isPlayerGo = true;
                BeginFov(table);
                break;
            default: OnRotationMessage(message.name, body); break;
        }
    }

    void BeginFov(LuaTable? table)
    {
        fovStartTime = Now;
        fovDuration = Get(table, "duration", 0f);
        startFOV = targetCamera?.fieldOfView ?? startFOV;
        targetFOV = Get(table, "fov", 25f);
    }

    void ResetCamera(LuaTable? table)
    {
        bool immediate = table is not null && LuaTables.Get(table, "immediate", false);
        if (table is not null && LuaTables.Get(table, "defaultDis", false))
        {
            targetDistance = defaultDistance;
            if (immediate) currentDistance = defaultDistance;
            distance = defaultDistance;
        }
        if (!EntityMainPlayer.p.IsAlive()) return;
        targetRotation = defaultRotation;
        if (!immediate) return;
        transform.rotation = targetRotation;
        if (lookAtTransform is null) return;
        targetPosition = lookAtTransform.position;
        transform.position = targetPosition - transform.forward * targetDistance;
    }

    /// <summary>"0" asks for near mode; another number selects that camera-data entry. Text that is no number is logged and dropped.</summary>
    void ChangeMode(object? body)
    {
        var text = Convert.ToString(body, CultureInfo.InvariantCulture);
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int mode))
        {
            Log.Warning($"CameraView.OnMessage: CAMERA_CHANGE_MODE needs a whole number, got \"{Clip(text)}\"; ignored");
            return;
        }
        if (mode == 0)
        {
            Send(CHECK_ENTER_NEAR_MODE);
            return;
        }
        currentDataIndex = mode;
        ChangeCameraMode();
    }

    static string Clip(string? s) => s is null ? "" : s.Length > 32 ? s[..32] + "…" : s;

    static float? ToFloat(object? body) => body switch
    {
        double d => (float)d,
        float f => f,
        long l => l,
        int i => i,
        _ => null,
    };

    static float Get(LuaTable? table, string key, float def) => table is null ? def : LuaTables.Get(table, key, def);

    static float Curve(AnimationCurve? curve, float x) => curve is null ? 1 : curve.Evaluate(x);

    static float Lerp(float a, float b, float t) => a + (b - a) * t;

    void Send(string name, object? body = null) => facade?.SendMessageCommand(name, body);
}
