using Engine;
using TQ.Render.Pipeline;
using TQ.Utility;

namespace TQ.Render.Post;

/// <summary>
/// The sample's switches of the screen effects of the camera it sits on: <see cref="aoKey"/> steps the ambient
/// occlusion through off, the hemisphere method and the horizon method, <see cref="cloudKey"/> flips the cloud
/// shadows, <see cref="smaaKey"/> flips SMAA, <see cref="taaKey"/>, <see cref="dofKey"/> and <see cref="mirrorKey"/>
/// switch the camera's <see cref="TAA"/> and <see cref="DepthOfFieldSimple"/> and the <see cref="mirror"/> camera. <see cref="skillKey"/> plays the sample skill's screen
/// effects: the screen wave ("SHOW_SCREEN_EFF_WAVE" on the bus) and the rig's radial-blur clip through its camera
/// effect view, and dims this camera's picture for <see cref="dimSeconds"/>. Each switch is logged ("screen effects: ...").
/// </summary>
public sealed class ScreenEffectKeys : Script
{
    public const string BlurClip = "radialblur";

    public Key aoKey = Key.Insert, cloudKey = Key.Home, smaaKey = Key.PageUp, taaKey = Key.Delete, dofKey = Key.End, mirrorKey = Key.PageDown, skillKey = Key.Backslash;
    public float dimSeconds = 0.4f;
    /// <summary>The second camera that shows the scene mirrored, switched on and off as a whole.</summary>
    public MirrorFlipCamera? mirror;

    protected override void OnUpdate()
    {
        if (GetComponent<CameraPostProcess>()?.profile is not { } profile) return;
        if (Input.GetKeyDown(aoKey))
        {
            profile.ssaoType = profile.ssaoType switch { SSAOType.Disabled => SSAOType.LearnOpengl, SSAOType.LearnOpengl => SSAOType.HBAO, _ => SSAOType.Disabled };
            GameLog.Log($"screen effects: ambient occlusion {Describe(profile.ssaoType)}");
        }
        if (Input.GetKeyDown(cloudKey))
        {
            profile.cloudShadowEnable = !profile.cloudShadowEnable;
            GameLog.Log($"screen effects: cloud shadows {(profile.cloudShadowEnable ? "on" : "off")}");
        }
        if (Input.GetKeyDown(smaaKey))
        {
            profile.aaSetting = profile.aaSetting == AASetting.SMAA ? AASetting.Disabled : AASetting.SMAA;
            GameLog.Log($"screen effects: SMAA {(profile.aaSetting == AASetting.SMAA ? "on" : "off")}");
        }
        if (Input.GetKeyDown(taaKey) && GetComponent<TAA>() is { } taa)
        {
            taa.enabled = !taa.enabled;
            GameLog.Log($"screen effects: TAA {(taa.enabled ? "on" : "off")}");
        }
        if (Input.GetKeyDown(dofKey) && GetComponent<DepthOfFieldSimple>() is { } dof)
        {
            dof.enabled = !dof.enabled;
            GameLog.Log($"screen effects: depth of field {(dof.enabled ? "on" : "off")}");
        }
        if (Input.GetKeyDown(mirrorKey) && mirror is not null)
        {
            var go = mirror.gameObject;
            go.SetActive(!go.activeSelf);
            GameLog.Log($"screen effects: mirror {(go.activeSelf ? "on" : "off")}");
        }
        if (Input.GetKeyDown(skillKey))
        {
            TQ.AppFacade.instance?.SendMessageCommand("SHOW_SCREEN_EFF_WAVE");
            TQ.Entites.EntityMainPlayer.p?.cameraView?.GetComponent<TQ.FwGame.CameraEffectView>()?.PlayRadialBlurOnce(BlurClip);
            if (GetComponent<ScreenEffectDarken>() is { } darken)
            {
                darken.enabled = true;
                InvokeLater(() => darken.enabled = false, dimSeconds);
            }
            GameLog.Log("screen effects: skill wave and radial blur");
        }
    }

    static string Describe(SSAOType type) => type switch { SSAOType.LearnOpengl => "hemisphere", SSAOType.HBAO => "horizon", _ => "off" };
}
