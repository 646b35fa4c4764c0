using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Physics;
using Engine.UI;
using NLua;
using TQ.FwGame;
using TQ.Mgr;
using TQ.Utility;

namespace TQ.Entites;

/// <summary>
/// The local player, the one actor the user controls, reachable as <see cref="p"/>. Beyond a player entity it binds
/// the camera rig and its screen and camera effects, connects its motor view to the input manager's stick, tap and
/// fly-drag events, turns taps on the world into click moves, target locks or clicks on booth labels, reports
/// trigger volumes, owns the background music, asks the scripts the skill bar's questions and flies (see the flight
/// and boss-camera parts of this class). A new local player destroys the previous one before it registers.
/// </summary>
public partial class EntityMainPlayer : EntityPlayer
{
    public const string CAMERA_TARGET_NAME = "HP_camera_target", MAIN_CAMERA = "MainCamera", mainCameraPath = "Common/Prefabs/MainCamera.prefab";
    public const string MAIN_PLAYER_CREATE = "MAIN_PLAYER_CREATE", MAIN_PLAYER_DESTROY = "MAIN_PLAYER_DESTROY";
    public const string OfflineBoothTag = "OfflineBoothUI";
    public const int BoothLayer = 8, MainPlayerTriggerLayer = 19;
    public const int GroundLayers = (1 << 4) | (1 << 10);
    public const int TargetLayers = (1 << 18) | (1 << 20) | (1 << 21) | (1 << 22) | (1 << 24);

    /// <summary>How far back along the ray a tap below the map's ground is walked each step, and at most how often.</summary>
    public const float TapWalkStep = 0.25f;
    public const int TapWalkSteps = 100;

    /// <summary>The current local player; a destroyed one stays here until the next, so users check it still lives.</summary>
    public static EntityMainPlayer? p;

    CameraView? _cameraView;
    public PlayerMotorView? playerMotorView;
    public ScreenEffectView? screenEffectView;
    public CameraEffectView? cameraEffectView;
    /// <summary>The look-at view of the player's model, which the avatar loader makes with the skeleton; none before.</summary>
    public LookAtView? lookAtView => modelView?.lookAtView;
    public bool forbidCameraAutoRotate;
    public Transform? cameraTarget;
    public bool inCameraCloseShot;
    public Camera? uiCamera;
    public RectTransform? limitRecta, limitRectb, limitRectc;
    public Vector2 clickPos;
    public readonly RaycastHit[] hitInfos = new RaycastHit[50];
    public PlayerAudioView? playerAudioView;

    InputManager? _input;
    PlayerMotorView? _inputMotor;
    bool _limitsLooked;

    public CameraView? cameraView => _cameraView;

    public override bool isMainPlayer => true;

    public override MotorView? motorView { get => playerMotorView; protected set => playerMotorView = value as PlayerMotorView; }

    protected override AudioView? audioView { get => playerAudioView; set => playerAudioView = value as PlayerAudioView; }

    public override void OnCreateEntity(LuaTable proxy)
    {
        base.OnCreateEntity(proxy);
        cameraTarget ??= positionAgent?.Find(CAMERA_TARGET_NAME);
        if (p.IsAlive() && !ReferenceEquals(p, this)) p.OnDestroyEntity();
        p = this;
        facade?.SendMessageCommand(MAIN_PLAYER_CREATE, positionAgent);
        SubscribeInput();
        if (transform.Find(MAIN_CAMERA) is { } rig) OnCameraViewCreated(rig.gameObject.GetOrAddComponent<CameraView>());
        uiCamera = GameObject.Find("UICanvas")?.transform.Find("Camera")?.GetComponent<Camera>();
        if (positionAgent is null) return;
        var listener = positionAgent.gameObject.GetOrAddComponent<TriggerListener>();
        listener.actionTriggerEnter += OnEntityTriggerEnter;
        listener.actionTriggerExit += OnEntityTriggerExit;
    }

    void SubscribeInput()
    {
        _input = FrameworkFacade.inputManager;
        _inputMotor = playerMotorView;
        if (_input is null) return;
        if (_inputMotor is not null)
        {
            _input.eventInGameNaviMove += _inputMotor.HandleStickMove;
            _input.eventInGameFlyDirectionDrag += _inputMotor.HandleFlyRotate;
        }
        _input.eventInGameNaviClick += OnClickGameWorld;
    }

    void UnsubscribeInput()
    {
        if (_input is null) return;
        if (_inputMotor is not null)
        {
            _input.eventInGameNaviMove -= _inputMotor.HandleStickMove;
            _input.eventInGameFlyDirectionDrag -= _inputMotor.HandleFlyRotate;
        }
        _input.eventInGameNaviClick -= OnClickGameWorld;
        (_input, _inputMotor) = (null, null);
    }

    /// <summary>Binds the rig: look-at node, close-shot callbacks, the world camera everyone projects through, camera-relative sticks.</summary>
    public void OnCameraViewCreated(CameraView? cameraView)
    {
        if (cameraView is null) return;
        cameraTarget ??= positionAgent?.Find(CAMERA_TARGET_NAME);
        _cameraView = cameraView;
        cameraView.Init(cameraTarget ?? positionAgent);
        cameraView.OnEnterCloseShot += OnEnterCloseShot;
        cameraView.OnLeaveCloseShot += OnExitCloseShot;
        SetWorldCamera(cameraView.targetCamera);
        // The template names the rig's effect view; it is prepared here, since no other step of the local player does.
        if (cameraEffectView.IsAlive() && !cameraEffectView!.initialized) cameraEffectView.Initialize();
        if (playerMotorView is not null) playerMotorView.cameraView = cameraView;
        InvokeLater(ChangeCameraPos, 6);
    }

    public void OnDestroyCameraView()
    {
        if (_cameraView is not null)
        {
            // A frozen rig stands outside the player's objects: back under them, it goes with them.
            if (_cameraView.IsAlive()) _cameraView.Thaw();
            _cameraView.OnEnterCloseShot -= OnEnterCloseShot;
            _cameraView.OnLeaveCloseShot -= OnExitCloseShot;
        }
        SetWorldCamera(null);
        if (playerMotorView is not null) playerMotorView.cameraView = null;
    }

    static void SetWorldCamera(Camera? camera)
    {
        if (AppFacade.uiManager is { } ui) ui.worldCamera = camera;
        CameraView.worldCamera = camera;
    }

    public override void OnDestroyEntity()
    {
        StopBossShow(restore: true);
        OnDestroyCameraView();
        UnsubscribeInput();
        facade?.SendMessageCommand(MAIN_PLAYER_DESTROY);
        base.OnDestroyEntity();
    }

    /// <summary>The rig moves under the position root, keeping its world placement, and stops placing itself.</summary>
    public void ChangeCameraPos()
    {
        if (_cameraView is null || !_cameraView.IsAlive()) return;
        if (positionRoot is not null) _cameraView.MoveUnder(positionRoot);
        _cameraView.StopCal();
    }

    protected override void OnPlayerSkeletonLoaded()
    {
        if (_cameraView is not null && skeletonView?.cameraTarget is { } node) _cameraView.lookAtTransform = node;
        base.OnPlayerSkeletonLoaded();
    }

    public override void StartMoveAnim()
    {
        animatorView?.SetBool(AnimatorView.IS_MAIN_PLAYER, true);
        base.StartMoveAnim();
    }

    public override void OnJumpEnd()
    {
        base.OnJumpEnd();
        CallLua("onJumpEnd");
    }

    public void OnLeaveSpace()
    {
        if (playerMotorView?.navAgent is { } agent) agent.enabled = false;
    }

    public void CheckInitState()
    {
        if (p?.positionAgent is not { } agent) return;
        CheckFreeFall(agent.position, -1);
        CheckSwim(agent.position);
    }

    /// <summary>The proxy's "cameraPos" when the screen rotates freely, else "verticalCameraPos".</summary>
    public void SetCameraConfig()
    {
        bool auto = AppFacade.uiManager?.ScreenAutoRotation() ?? false;
        SetCameraPosition(GetField<LuaTable?>(auto ? "cameraPos" : "verticalCameraPos", null), GetField("changeCameraConfigImmediate", true));
    }

    public void SetCameraPosition(LuaTable? cameraPos, bool immediate)
    {
        if (_cameraView is null) return;
        var current = _cameraView.GetCameraTargetPosition();
        if (cameraPos is not null)
        {
            current.X = Platform.Lua.LuaTables.Get(cameraPos, "x", current.X);
            current.Y = Platform.Lua.LuaTables.Get(cameraPos, "y", current.Y);
            current.Z = Platform.Lua.LuaTables.Get(cameraPos, "z", current.Z);
            current.W = Platform.Lua.LuaTables.Get(cameraPos, "w", current.W);
        }
        if (immediate) _cameraView.SetCameraPositionImmediately(current.X, current.Y, current.Z, current.W);
        else _cameraView.SetCameraPosition(current.X, current.Y, current.Z, current.W);
    }

    public Vector3 GetCameraRatationAngle() => _cameraView?.GetCameraRotationAngle() ?? Vector3.Zero;
    public void SetMainPlayerRightPosVec3(Vector3 offset) => _cameraView?.setOffset(offset.X, offset.Y, offset.Z);

    /// <summary>True cuts the world away (far plane 1); false brings it back at 2000 with the global quality.</summary>
    public void SetCameraCullingMask(bool isMask)
    {
        if (_cameraView?.GetComponentInChildren<Camera>(true) is not { } camera) return;
        camera.farClipPlane = isMask ? 1 : 2000;
        if (!isMask) cameraEffectView?.SetQuality(RenderQuality.GlobalQualityLevel);
    }

    public void SetCameraEffectViewQuality(int qualityLevel) => cameraEffectView?.SetQuality(qualityLevel);
    public void ColorBlendTo(object? lutBlendTexture, float blendTimeInSec) => cameraEffectView?.ColorBlendTo(lutBlendTexture, blendTimeInSec);
    public void ResetColorGrading() => cameraEffectView?.ResetColorGrading();
    public void SetCameraPluginData(LuaTable plugin) => cameraEffectView?.SetCameraPlugin(plugin);
    public void SetSpecialCameraData(LuaTable tab) => cameraEffectView?.SetSpecialCameraData(tab);
    public void ResetSpecialCameraData() => cameraEffectView?.ResetSpecialCameraData();
    public LuaTable? GetCameraPluginData() => CallLua<LuaTable>("getCameraPlugin");

    public void SetLookAtCamera(bool active, float angle, float range)
    {
        cameraTarget ??= positionAgent?.Find(CAMERA_TARGET_NAME);
        lookAtView?.SetLookAtCamera(active ? _cameraView?.targetCamera : null, angle, range);
    }

    public void SetLookAtTarget(Transform? target, float angle, float range) => lookAtView?.SetLookAtTarget(target, angle, range);

    public void SetSpeedOffset(Vector2 offset)
    {
        if (playerMotorView is not null) playerMotorView.SpeedOffset = offset;
    }

    public void ResetMotorMove() => playerMotorView?.ResetStickPan();
    public void StopNavi() => playerMotorView?.StopNavi();
    public void SetRotateBeforeRoll() => playerMotorView?.SetRotate();

    public float GetFaceTo() => positionAgent?.eulerAngles.Y ?? 0;

    public void SetFaceTo(float faceTo)
    {
        if (positionAgent is null) return;
        var e = positionAgent.eulerAngles;
        positionAgent.rotation = Rotations.Euler(e.X, faceTo, e.Z);
    }

    public void DeltaFaceTo(float deltaFaceTo) => SetFaceTo(GetFaceTo() + deltaFaceTo);

    public void DevTeleport(int spaceId, Vector3 desPos) => CallLua("devTeleport", spaceId, desPos);
    public void DevTeleport(Vector3 desPos) => DevTeleport(0, desPos);

    public int playerSchool => CallLua<int>("getPlayerSchool");
    public int SkillId(int slotId) => CallLua<int, int>("getSkillId", slotId);
    public string? SkillIcon(int skillId) => CallLua<int, string>("getSkillIcon", skillId);
    public double SkillNt(int skillId) => CallLua<int, double>("getSkillNt", skillId);
    public string? SkillName(int skillId) => CallLua<int, string>("getSkillName", skillId);
    public bool SkillEnable(int skillId) => CallLua<int, bool>("getSkillEnable", skillId);
    public string? SkillDescribe(int skillId) => CallLua<int, string>("getSkillDescribe", skillId);

    [LuaHide]
    public T? GetSkillData<T>(int skillId, string key, T def) => CallLua<int, string, T, T>("getSkillData", skillId, key, def);

    [LuaHide]
    public T? GetQteSkillData<T>(int skillId, string key, T def) => CallLua<int, string, T, T>("getQteSkillData", skillId, key, def);

    /// <summary>
    /// A tap on the world: a booth label is clicked; a tap on actors locks the one (or offers every one) whose
    /// trigger view the ray meets; a tap on the ground outside the limit rectangles walks there, first walked back
    /// along the ray to the map's ground when it lies below it.
    /// </summary>
    public void OnClickGameWorld(Vector2 pos)
    {
        if (GetField("isCameraNearMode", false) || GetField("isJoystickMove", false)) return;
        if (_cameraView?.targetCamera is not { } camera) return;
        var ray = camera.ScreenPointToRay(pos);
        if (Physics.Raycast(ray, out var booth, float.PositiveInfinity, 1 << BoothLayer) && booth.collider.gameObject.tag == OfflineBoothTag)
        {
            CallLua("clickTopLogo", booth.collider.gameObject);
            return;
        }
        if (!Physics.Raycast(ray, out var hit, float.PositiveInfinity, GroundLayers | TargetLayers)) return;
        int layer = hit.collider.gameObject.layer;
        if ((TargetLayers & (1 << layer)) != 0) ClickTargets(ray, hit.distance + 1);
        else if ((GroundLayers & (1 << layer)) != 0) ClickGround(ray, hit.point);
    }

    void ClickTargets(Ray ray, float length)
    {
        int count = Physics.RaycastNonAlloc(ray, hitInfos, length, TargetLayers);
        var ids = new List<string>(count);
        for (int i = 0; i < count; i++)
            if (hitInfos[i].collider.GetComponent<TriggerView>() is { } view) ids.Add(view.entityId.ToString(CultureInfo.InvariantCulture));
        if (ids.Count == 1) CallLua("clickLockTarget", ids[0]);
        else if (ids.Count > 1) CallLua("clickMutiple", ids.ToArray());
    }

    void ClickGround(Ray ray, Vector3 point)
    {
        if (!canClick(point) || AppFacade.gameManager is not { } manager) return;
        if (manager.gameSetting is { } setting && !Platform.Lua.LuaTables.Get(setting, "playerMoveByClick", true)) return;
        float height = point.Y;
        if (TQ.Core.GlobalGenerator.mapCfgMgr is { isInit: true } map)
        {
            var step = ray.direction * TapWalkStep;
            for (int i = 0; i < TapWalkSteps; i++)
            {
                height = map.GetHeight(point.X, point.Y, point.Z);
                if (height <= point.Y) break;
                point -= step;
            }
        }
        playerMotorView?.HandleClickMove(point.X, point.Y, point.Z);
        CallLua("clickMove", point.X, height, point.Z);
    }

    /// <summary>Whether the point's place on screen lies outside the three limit rectangles.</summary>
    public bool canClick(Vector3 tpos)
    {
        if (!_limitsLooked)
        {
            _limitsLooked = true;
            var canvas = GameObject.Find("UICanvas")?.transform;
            limitRecta = canvas?.Find("limitRecta") as RectTransform;
            limitRectb = canvas?.Find("limitRectb") as RectTransform;
            limitRectc = canvas?.Find("limitRectc") as RectTransform;
        }
        var camera = Camera.main ?? _cameraView?.targetCamera;
        if (camera is null) return true;
        var screen = camera.WorldToScreenPoint(tpos);
        clickPos = new Vector2(screen.X, screen.Y);
        foreach (var rect in (ReadOnlySpan<RectTransform?>)[limitRecta, limitRectb, limitRectc])
            if (rect is not null && RectTransformUtility.RectangleContainsScreenPoint(rect, clickPos, uiCamera)) return false;
        return true;
    }

    public void OnEntityTriggerEnter(long entityId, int triggerType) => CallLua("onTriggerEnter", entityId, triggerType);
    public void OnEntityTriggerExit(long entityId, int triggerType) => CallLua("onTriggerExit", entityId, triggerType);

    /// <summary>The local player's trigger objects are on layer 19.</summary>
    protected override TriggerView? CreateTriggerObj(Transform? parent, int triggerType)
    {
        if (parent is not null && parent.Find(TriggerName) is { } existing) return existing.GetComponent<TriggerView>();
        var go = new GameObject(TriggerName) { layer = MainPlayerTriggerLayer };
        if (parent is not null) go.transform.SetParent(parent, false);
        go.transform.ResetValue();
        var view = go.AddComponent<TriggerView>();
        view.Initialize(this, triggerType);
        return view;
    }

    protected override void CreateAudioView()
    {
        if (playerAudioView is not null || positionAgent is null) return;
        playerAudioView = positionAgent.gameObject.AddComponent<PlayerAudioView>();
        playerAudioView.InitAudio();
        playerAudioView.actionBGMStopped = OnBGMStopped;
    }

    public void SetAudioBoundHeight(int id, float srcHeight) => playerAudioView?.SetAudioBoundHeight(id, srcHeight);
    public void PlayBGM(string bgm, LuaTable? bgmParams) => playerAudioView?.PlayBGMusic(bgm, bgmParams);
    public bool StopBGM() => playerAudioView?.StopBGMusic() ?? false;
    public void KillBGM() => playerAudioView?.KillBGMusic();
    public bool IsBGMPlaying() => playerAudioView?.isBGMPlaying ?? false;
    public void OnBGMStopped() => CallLua("onBGMusicStopped");

    protected override void CreateEffectView()
    {
        base.CreateEffectView();
        if (effectView is null) return;
        screenEffectView = effectView.gameObject.GetOrAddComponent<ScreenEffectView>();
        screenEffectView.Initialize();
    }

    public void PlayScreenEffect(string key, LuaTable effect) => screenEffectView?.PlayEffect(key, effect);
    public void StopScreenEffect(string key) => screenEffectView?.StopEffect(key);
    public void KillScreenEffect(string key) => screenEffectView?.KillEffect(key);
    public void PlayTransparent(bool enable) => shaderView?.PlayTransparent(enable);

    /// <summary>Spring bones come with the avatar's dynamic-bone set-up; a model without any has nothing to switch.</summary>
    public void SwitchDynamicBone(bool on) { }

    void OnEnterCloseShot()
    {
        inCameraCloseShot = true;
        if (lookAtView is not null) lookAtView.inCameraCloseShot = true;
        cameraEffectView?.SetDepthOfField(this, true);
        CallLua("onEnterCloseShot");
    }

    void OnExitCloseShot()
    {
        inCameraCloseShot = false;
        if (modelView is not null) foreach (var r in modelView.gameObject.GetComponentsInChildren<Renderer>(true)) r.receiveShadows = false;
        if (lookAtView is not null) lookAtView.inCameraCloseShot = false;
        cameraEffectView?.SetDepthOfField(null, true);
        CallLua("onExitCloseShot");
    }
}
