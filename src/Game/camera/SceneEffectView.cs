using Engine;
using Engine.Graphics;
using TQ.Core;
using EngineAnimation = Engine.Animation.Animation;

namespace TQ.FwGame;

/// <summary>
/// On the scene's "root" object: overrides the scene lighting (main light, ambient colours, reflections, fog) with a
/// preset, animated by a clip of the object's animation, and restores the scene's own values afterwards. The scene's
/// values are backed up once until the next revert, so a second play keeps the first backup. A clip animates the
/// active preset through the <c>anim*</c> properties, which the per-frame apply carries to the scene.
/// </summary>
public class SceneEffectView : UIPage
{
    public const string MainLightPath = "light/mainlight/Directional light";

    public SceneEffectData? sceneEffectData;
    public SceneEffectData[] sceneEffectDatas = [];
    public readonly SceneEffectData _sceneEffectData = new();
    public EngineAnimation? anim;
    public Light? mainLight;
    public bool needUpdate;
    public bool backuped;
    public string animName = "";
    public int index = -1;
    public bool apply;
    public bool revert;

    public override string[]? messages => null;

    protected override void OnWake()
    {
        base.OnWake();
        mainLight = transform.Find(MainLightPath)?.gameObject.GetComponent<Light>();
        anim = gameObject.GetComponent<EngineAnimation>();
        Backup();
    }

    public void Backup()
    {
        if (backuped) return;
        backuped = true;
        var b = _sceneEffectData;
        if (mainLight.IsAlive()) (b.mainLightColor, b.mainLightIntensity) = (mainLight!.color, mainLight.intensity);
        var rs = RenderSettings.current;
        (b.skyColor, b.equatorColor, b.groundColor) = (rs.ambientSkyColor, rs.ambientEquatorColor, rs.ambientGroundColor);
        b.reflectionIntensity = rs.reflectionIntensity;
        (b.fog, b.fogColor, b.fogStart, b.fogEnd) = (rs.fog, rs.fogColor, rs.fogStartDistance, rs.fogEndDistance);
    }

    public void PlayEffect(string animName, int index)
    {
        Backup();
        if (index >= 0 && index < sceneEffectDatas.Length) sceneEffectData = sceneEffectDatas[index].Copy();
        if (!string.IsNullOrEmpty(animName) && anim.IsAlive() && anim!.GetClip(animName) is not null)
        {
            needUpdate = true;
            anim.Play(animName);
        }
        Apply();
    }

    public void Apply()
    {
        if (sceneEffectData is { } d) Set(d, d);
    }

    /// <summary>Restores, from the backup, the groups flagged in the active preset.</summary>
    public void Revert()
    {
        if (!backuped) return;
        backuped = false;
        if (sceneEffectData is { } active) Set(_sceneEffectData, active);
    }

    public void StopEffect()
    {
        Revert();
        needUpdate = false;
    }

    void Set(SceneEffectData values, SceneEffectData flags)
    {
        if (flags.needMainLight && mainLight.IsAlive()) (mainLight!.color, mainLight.intensity) = (values.mainLightColor, values.mainLightIntensity);
        var rs = RenderSettings.current;
        if (flags.needSkyColor) (rs.ambientSkyColor, rs.ambientEquatorColor, rs.ambientGroundColor) = (values.skyColor, values.equatorColor, values.groundColor);
        if (flags.needReflections) rs.reflectionIntensity = values.reflectionIntensity;
        if (flags.needFog) (rs.fog, rs.fogColor, rs.fogStartDistance, rs.fogEndDistance) = (values.fog, values.fogColor, values.fogStart, values.fogEnd);
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (apply)
        {
            apply = false;
            Revert();
            PlayEffect(animName, index);
        }
        if (revert)
        {
            revert = false;
            Revert();
        }
        if (needUpdate) Apply();
    }

    // What a clip animates: the active preset's values.
    public Color animMainLightColor { get => sceneEffectData?.mainLightColor ?? default; set { if (sceneEffectData is { } d) d.mainLightColor = value; } }
    public float animMainLightIntensity { get => sceneEffectData?.mainLightIntensity ?? 0; set { if (sceneEffectData is { } d) d.mainLightIntensity = value; } }
    public Color animFogColor { get => sceneEffectData?.fogColor ?? default; set { if (sceneEffectData is { } d) d.fogColor = value; } }
    public float animFogStart { get => sceneEffectData?.fogStart ?? 0; set { if (sceneEffectData is { } d) d.fogStart = value; } }
    public float animFogEnd { get => sceneEffectData?.fogEnd ?? 0; set { if (sceneEffectData is { } d) d.fogEnd = value; } }
}
