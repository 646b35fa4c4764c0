using System.Collections;
using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Animation;
using TQ.Core;
using TQ.Entites;

namespace TQ.FwGame;

/// <summary>
/// The screen-side effects of the main camera rig: it prepares the camera for the custom pipeline, jitters the
/// viewport for a short shake, publishes the player's position and a movement fade ("_MainPlayerPosition",
/// "_MoveAtten") to the shaders, switches the radial blur while its clips play and switches the screen wave. The
/// colour-grading, plug-in and depth-of-field entry points exist for callers and Lua and do nothing.
/// </summary>
public class CameraEffectView : UIPage
{
    public const string MoveAttenName = "_MoveAtten", MainPlayerPositionName = "_MainPlayerPosition";
    public const float NearClip = 0.5f;

    public static readonly string[] msgList =
    [
        "HIDE_LOADING_PANEL_PREPARE", "CAMERA_RADIAL_BLUR", "CAMERA_RADIAL_BLUR_LOOP", "CAMERA_RADIAL_BLUR_STOP",
        "SHOW_SCREEN_EFF_WAVE", "ENTER_BOSS_ROOM", "EXIT_BOSS_ROOM", "MAIN_PLAYER_BORN", "MAIN_PLAYER_DEAD",
        "SWITCH_DEPTH_OF_FILED_TARGET", "ENTER_NERA_PREVIOUS_TWO", "OUT_NEAR_PREVIOUS_TWO", "DISABLE_BLOOM",
        "DISABLE_CMD_SHOT", "CAMERA_SHAKE",
    ];

    /// <summary>The random source of the viewport jitter; tests seed it.</summary>
    public static System.Random random = new();

    public Camera? targetCamera;
    public Animation? cameraEffectAnim;
    public bool editorMode;
    public CustomRenderTarget? renderTarget;
    public ScreenWave? screenWave;
    public RenderQuality? renderQuality;
    public float amplifyColorEffectSpeed;
    public bool isShake;
    public float shakeLv = 3, shakeFps = 45, shakeTime = 0.2f, frameTime = 0.03f, shakeDelta = 0.005f;
    public Vector4 changeRect = new(0, 0, 1, 1);
    public float moveAtten;
    public int moveAttenID = -1, mainPlayerPositionID = -1;
    public Transform? playerRoot;
    public RadialBlurFX? radialBlur;
    public Routine? radialBlurRoutine;

    Vector3 _agentAt;
    bool _hasAgentAt;

    public bool initialized { get; private set; }
    public int qualityLevel { get; private set; }

    public override string[]? messages => msgList;

    public void Initialize()
    {
        initialized = true;
        changeRect = new Vector4(0, 0, 1, 1);
        targetCamera = GetComponentInChildren<Camera>(true);
        if (targetCamera is not null)
        {
            cameraEffectAnim = targetCamera.GetComponent<Animation>();
            targetCamera.nearClipPlane = NearClip;
            renderTarget = CustomRenderTarget.Instance ?? targetCamera.gameObject.AddComponent<CustomRenderTarget>();
            radialBlur ??= targetCamera.GetComponent<RadialBlurFX>();
            screenWave ??= targetCamera.GetComponent<ScreenWave>();
            renderQuality ??= new RenderQuality { renderTarget = renderTarget };
        }
        CustomRenderTarget.UseHDR = RenderQuality.GlobalQualityLevel < 4;
        moveAttenID = MoveAttenName.GetHashCode(StringComparison.Ordinal);
        mainPlayerPositionID = MainPlayerPositionName.GetHashCode(StringComparison.Ordinal);
    }

    /// <summary>The global render quality level, then this camera's quality object is told of it.</summary>
    public void SetQuality(int qualityLevel)
    {
        RenderQuality.GlobalQualityLevel = qualityLevel;
        this.qualityLevel = qualityLevel;
        renderQuality?.SetRenderQuality(qualityLevel);
    }

    bool StartBlurClip(string key)
    {
        if (cameraEffectAnim?.GetClip(key) is null) return false;
        if (radialBlur is not null) radialBlur.enabled = CameraSettings.effectsOn;
        cameraEffectAnim.Stop();
        cameraEffectAnim.Play(key);
        return true;
    }

    public void PlayRadialBlurLoop(string key) => StartBlurClip(key);

    public void KillRadialBlurLoop()
    {
        if (radialBlur is not null) radialBlur.enabled = false;
        cameraEffectAnim?.Stop();
    }

    /// <summary>Plays a blur clip once: the blur is on for the clip's length, then off.</summary>
    public void PlayRadialBlurOnce(string key)
    {
        if (cameraEffectAnim?.GetClip(key) is not { } clip) return;
        if (radialBlurRoutine is not null) StopRoutine(radialBlurRoutine);
        radialBlurRoutine = StartRoutine(BlurOnce(key, clip.length));
    }

    IEnumerator BlurOnce(string key, float length)
    {
        if (!StartBlurClip(key)) yield break;
        yield return new WaitSeconds(length);
        if (radialBlur is not null) radialBlur.enabled = false;
        radialBlurRoutine = null;
    }

    public void LoadLutTexture(string path, float amplify, bool enable) => StartRoutine(OneFrame());

    static IEnumerator OneFrame()
    {
        yield return null;
    }

    public void SetCameraPlugin(NLua.LuaTable? config) { }
    public void BackupAmplifyData() { }
    public void RestoreAmplifyData() { }
    public void SetColorGradingData(NLua.LuaTable? config) { }
    public void SetBloomData(NLua.LuaTable? config) { }
    public void ColorBlendTo(object? lutTexture, float blendSeconds) { }
    public void ResetColorGrading() { }
    public void SetSpecialCameraData(NLua.LuaTable? table) { }
    public void ResetSpecialCameraData() { }
    public void ReSizeScreen() { }
    public void InitSceneData() { }
    public void PlayRadialBlur(string key) { }
    public void KillRadialBlur() { }
    public void SetDepthOfField(DisplayEntity? target, bool changeFromDistance) { }
    public void PlayAmplifyColorEffect(string key, string imageName, float duration) { }
    public void KillAmplifyColorEffect() { }
    public void PlayAmplifyColorEffectLoop(string key, string imageName) { }
    public void KillAmplifyColorEffectLoop() { }

    public override void OnMessage(IMessage message)
    {
        switch (message.name)
        {
            case "HIDE_LOADING_PANEL_PREPARE": AppFacade.uiManager?.ShowChildCanvasAfterLoading(); break;
            case "CAMERA_RADIAL_BLUR" or "CAMERA_RADIAL_BLUR_LOOP" or "CAMERA_RADIAL_BLUR_STOP": message.handled = true; break;
            case "SHOW_SCREEN_EFF_WAVE":
                if (screenWave is not null) screenWave.enabled = true;
                break;
            case "CAMERA_SHAKE": isShake = true; break;
        }
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        Step(Time.deltaTime);
    }

    /// <summary>One frame: the viewport jitter, then the player's shader values.</summary>
    public void Step(float dt)
    {
        ShakeStep(dt);
        if (EntityMainPlayer.p is not { } player || !player.IsAlive()) return;
        // The agent is what walks; the entity root and its position root stay where the entity was made.
        playerRoot ??= player.positionAgent ?? player.positionRoot;
        if (player.positionAgent is { } agent)
        {
            // Moved since the last test: its position differs (a rewrite of the same place is no move).
            var at = agent.position;
            if (_hasAgentAt && at != _agentAt) moveAtten = 1;
            (_agentAt, _hasAgentAt) = (at, true);
        }
        if (moveAtten > 0) moveAtten = Math.Clamp(moveAtten - 2 * dt, 0, 1);
        var globals = ShaderGlobals.current;
        globals.SetFloat(MoveAttenName, moveAtten);
        var p = playerRoot?.position ?? Vector3.Zero;
        globals.SetVector(MainPlayerPositionName, new Vector4(p, 0));
    }

    void ShakeStep(float dt)
    {
        if (!isShake || shakeTime <= 0) return;
        shakeTime -= dt;
        if (shakeTime <= 0)
        {
            changeRect.X = changeRect.Y = 0;
            ApplyRect();
            isShake = false;
            (shakeTime, frameTime, shakeDelta) = (0.2f, 0.03f, 0.005f);
            return;
        }
        frameTime += dt;
        if (frameTime <= 1 / shakeFps) return;
        frameTime = 0;
        changeRect.X = shakeDelta * (shakeLv * (float)random.NextDouble() - 1);
        changeRect.Y = shakeDelta * (shakeLv * (float)random.NextDouble() - 1);
        ApplyRect();
    }

    void ApplyRect()
    {
        if (targetCamera is null) return;
        var r = targetCamera.rect;
        float right = r.X + r.Z, top = r.Y + r.W;
        targetCamera.rect = new Vector4(changeRect.X, changeRect.Y, right - changeRect.X, top - changeRect.Y);
    }
}
