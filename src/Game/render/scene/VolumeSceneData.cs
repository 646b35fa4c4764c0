using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Physics;

namespace TQ.Render.Scene;

/// <summary>The values a volume blends: scene and character light, both sets of ambient colours, fog and height fog.</summary>
public struct VariableSceneData
{
    public Color sceneLightColor;
    public float sceneLightIntensity;
    public Color charactorLightColor;
    public float charactorLightIntensity;
    public Color sceneAmbientSky, sceneAmbientEquater, sceneAmbientGround;
    public Color charactorAmbientSky, charactorAmbientEquater, charactorAmbientGround;
    public float fogStart, fogEnd, fogPow;
    public Color fogColor;
    public float heightFogStart, heightFogEnd, heightFogRoot;
    public Color heightFogColor;
}

/// <summary>How far a blend has run: its length and the time run so far, in seconds.</summary>
public struct VolumeChangeProgress
{
    public float total;
    public float now;
}

/// <summary>
/// A box of scene look: while the player (read from "_MainPlayerPosition") stands inside it, the scene light, the
/// character light, the engine's ambient colours and the fog and ambient fields of <see cref="GlobalSceneData"/>
/// blend over <see cref="transitionTime"/> to the box's values, and back to the scene's own when the player leaves
/// every box. Of overlapping boxes the one that started first wins. The blend runs once a frame, from the first box
/// whose update runs; every step moves each value by the fraction t = (now + frame time) ÷ total of what is left, so
/// the values land on the target on the step that reaches the total and stay there.
/// </summary>
public sealed class VolumeSceneData : Script
{
    public Light? sceneLight;
    public Light? charactorLight;
    public float transitionTime = 5;
    public Color sceneLightColor;
    public float sceneLightIntensity;
    public Color charactorLightColor;
    public float charactorLightIntensity;
    public Color sceneAmbientSky, sceneAmbientEquater, sceneAmbientGround;
    public Color charactorAmbientSky, charactorAmbientEquater, charactorAmbientGround;
    public float fogStart = 15, fogEnd = 30, fogPow = 1;
    public Color fogColor = new(0.5f, 0.5f, 0.5f, 1);
    public float heightFogStart, heightFogEnd, heightFogRoot;
    public Color heightFogColor = Color.black;

    public BoxCollider? collider;
    public VariableSceneData curVariableSceneData;

    /// <summary>The state every box of the world shares.</summary>
    public sealed class Shared
    {
        public int mainPlayerPositionID = -1;
        public Vector3 playerPos;
        public bool updateData;
        public bool inited;
        public VariableSceneData toData;
        public VariableSceneData globalData;
        public readonly List<VolumeSceneData> volumeSceneDatas = new();
        public VolumeSceneData? lastVolume;
        public VolumeChangeProgress volumeChangeProgress;
        public GlobalSceneData? globalSceneData;
    }

    public static Shared shared => World.Current.GetSystem<Shared>();

    /// <summary>Captures the scene's own values once per scene: the first box to start after the state was cleared.</summary>
    public static void Init(VolumeSceneData volume)
    {
        var s = shared;
        if (s.inited) return;
        var g = new VariableSceneData();
        s.volumeChangeProgress = default;
        s.globalSceneData = GlobalSceneData.Instance;
        if (volume.sceneLight.IsAlive()) { g.sceneLightColor = volume.sceneLight!.color; g.sceneLightIntensity = volume.sceneLight.intensity; }
        if (volume.charactorLight.IsAlive()) { g.charactorLightColor = volume.charactorLight!.color; g.charactorLightIntensity = volume.charactorLight.intensity; }
        var rs = RenderSettings.current;
        g.sceneAmbientSky = rs.ambientSkyColor;
        g.sceneAmbientEquater = rs.ambientEquatorColor;
        g.sceneAmbientGround = rs.ambientGroundColor;
        if (s.globalSceneData is { } d)
        {
            g.charactorAmbientSky = d.sky;
            g.charactorAmbientEquater = d.middle;
            g.charactorAmbientGround = d.ground;
            g.fogStart = d.fogStart; g.fogEnd = d.fogEnd; g.fogPow = d.fogPow; g.fogColor = d.fogColor;
            g.heightFogStart = d.heightStart; g.heightFogEnd = d.heightEnd; g.heightFogRoot = d.rootHeight; g.heightFogColor = d.heightFogColor;
        }
        s.globalData = g;
        s.mainPlayerPositionID = Engine.Rendering.ShaderIds.ToId(TQ.FwGame.CameraEffectView.MainPlayerPositionName);
        s.volumeSceneDatas.Clear();
        s.volumeChangeProgress = default;
        s.inited = true;
    }

    protected override void OnStart()
    {
        Init(this);
        curVariableSceneData = new VariableSceneData
        {
            sceneLightColor = sceneLightColor, sceneLightIntensity = sceneLightIntensity,
            charactorLightColor = charactorLightColor, charactorLightIntensity = charactorLightIntensity,
            sceneAmbientSky = sceneAmbientSky, sceneAmbientEquater = sceneAmbientEquater, sceneAmbientGround = sceneAmbientGround,
            charactorAmbientSky = charactorAmbientSky, charactorAmbientEquater = charactorAmbientEquater, charactorAmbientGround = charactorAmbientGround,
            fogStart = fogStart, fogEnd = fogEnd, fogPow = fogPow, fogColor = fogColor,
            heightFogStart = heightFogStart, heightFogEnd = heightFogEnd, heightFogRoot = heightFogRoot, heightFogColor = heightFogColor,
        };
        collider = GetComponent<BoxCollider>() ?? gameObject.AddComponent<BoxCollider>();
        collider.enabled = false;
        collider.size = transform.localScale;
        transform.localScale = Vector3.One;
        shared.volumeSceneDatas.Add(this);
    }

    protected override void OnUpdate()
    {
        if (!shared.updateData) RefreshAllDatas();
    }

    protected override void OnLateUpdate() => shared.updateData = false;

    protected override void OnDestroyed()
    {
        var s = shared;
        s.inited = false;
        s.updateData = false;
    }

    /// <summary>The player stands inside the box: an axis-aligned box round the collider's world centre (its rotation plays no part).</summary>
    public bool CheckInBox()
    {
        if (collider is null) return false;
        var centre = transform.TransformPoint(collider.center);
        var half = collider.size * 0.5f;
        var d = Vector3.Abs(shared.playerPos - centre);
        return d.X <= half.X && d.Y <= half.Y && d.Z <= half.Z;
    }

    public static void RefreshAllDatas()
    {
        var s = shared;
        var p = ShaderGlobals.current.GetVector(TQ.FwGame.CameraEffectView.MainPlayerPositionName);
        s.playerPos = new Vector3(p.X, p.Y, p.Z);
        s.toData = s.globalData;
        VolumeSceneData? found = null;
        foreach (var v in s.volumeSceneDatas)
        {
            if (!v.IsAlive() || !v.CheckInBox()) continue;
            s.toData = v.curVariableSceneData;
            found = v;
            break;
        }
        s.updateData = true;
        if (found != s.lastVolume)
        {
            s.volumeChangeProgress.total = (found ?? s.lastVolume)?.transitionTime ?? 0;
            s.volumeChangeProgress.now = 0;
            s.lastVolume = found;
        }
        if (s.volumeSceneDatas.Count > 0) Changing(s.volumeSceneDatas[0]);
    }

    /// <summary>One blend step towards the target (see the class summary).</summary>
    public static void Changing(VolumeSceneData volume)
    {
        var s = shared;
        ref var progress = ref s.volumeChangeProgress;
        if (progress.total <= 0 || progress.now >= progress.total) return;
        float dt = Time.deltaTime;
        float t = Math.Clamp((progress.now + dt) / progress.total, 0, 1);
        ref readonly var to = ref s.toData;
        if (volume.sceneLight.IsAlive())
        {
            volume.sceneLight!.color = Color.Lerp(volume.sceneLight.color, to.sceneLightColor, t);
            volume.sceneLight.intensity = Lerp(volume.sceneLight.intensity, to.sceneLightIntensity, t);
        }
        if (volume.charactorLight.IsAlive())
        {
            volume.charactorLight!.color = Color.Lerp(volume.charactorLight.color, to.charactorLightColor, t);
            volume.charactorLight.intensity = Lerp(volume.charactorLight.intensity, to.charactorLightIntensity, t);
        }
        var rs = RenderSettings.current;
        rs.ambientSkyColor = Color.Lerp(rs.ambientSkyColor, to.sceneAmbientSky, t);
        rs.ambientEquatorColor = Color.Lerp(rs.ambientEquatorColor, to.sceneAmbientEquater, t);
        rs.ambientGroundColor = Color.Lerp(rs.ambientGroundColor, to.sceneAmbientGround, t);
        if (s.globalSceneData.IsAlive())
        {
            var g = s.globalSceneData!;
            g.sky = Color.Lerp(g.sky, to.charactorAmbientSky, t);
            g.middle = Color.Lerp(g.middle, to.charactorAmbientEquater, t);
            g.ground = Color.Lerp(g.ground, to.charactorAmbientGround, t);
            g.fogStart = Lerp(g.fogStart, to.fogStart, t);
            g.fogEnd = Lerp(g.fogEnd, to.fogEnd, t);
            g.fogPow = Lerp(g.fogPow, to.fogPow, t);
            g.fogColor = Color.Lerp(g.fogColor, to.fogColor, t);
            g.heightStart = Lerp(g.heightStart, to.heightFogStart, t);
            g.heightEnd = Lerp(g.heightEnd, to.heightFogEnd, t);
            g.rootHeight = Lerp(g.rootHeight, to.heightFogRoot, t);
            g.heightFogColor = Color.Lerp(g.heightFogColor, to.heightFogColor, t);
        }
        progress.now += dt;
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
