using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Assets;

namespace TQ.Render.Scene;

/// <summary>
/// The record of a map scene's look, one per scene and reachable as <see cref="Instance"/>: character light, bloom,
/// fog and height fog, colour grading, the character ambient colours, shadow settings and the colour light map. It
/// publishes the shadow light's direction ("_ShadowLightDir") every frame; the volumes blend its fog and ambient fields.
/// </summary>
public sealed class GlobalSceneData : Script
{
    public const string ShadowLightDirName = "_ShadowLightDir";

    public Light? shadowLight;
    public bool useCharactorLight;
    public float lightRange = 8;
    public Color lightColor = Color.white;
    public float lightIntensity = 1;
    public float lightHeight = 2;
    public float lightmapScaler;
    public float aoStrength = 1;
    public bool useBloom;
    public float bloomIntensity = 1;
    public float bloomThreshold = 0.5f;
    public bool highQualityBloom;
    public Color fogColor = new(0, 0, 0, 0);
    public Color heightFogColor = new(0, 0, 0, 0);
    public bool useHeightFog;
    public bool fogFollowPlayer;
    public float rootHeight;
    public float heightStart;
    public float heightEnd = -1;
    public bool useGlobalFog;
    public float fogStart;
    public float fogEnd = 100;
    public float fogPow = 1;
    public bool useColorCorrection;
    public ITextureData? lutTexture;
    public bool useRainSmooth;
    public Vector2 rainSmooth = new(1, 1);
    public Color sky = Color.black;
    public Color middle = new(0.5f, 0.5f, 0.5f, 1);
    public Color ground = Color.black;
    public ITextureData? lightmap_RGBM;
    public bool useShadow = true;
    public float shadowStr = 1;
    public float shadowBias = 0.0005f;
    public float shadowDistance = 40;
    public Vector2 orthoZMinMax = new(-100, 100);
    public bool useVignette;

    public int shadowLightDirID = -1;

    /// <summary>The scene's record; set when it wakes, cleared when it goes.</summary>
    public static GlobalSceneData? Instance => World.Current.GetSystem<Holder>().instance;

    public static void SetVeryHighQuality(bool enable) => ShaderGlobals.current.SetKeyword("SOFT_EDGE", enable);

    protected override void OnWake() => World.Current.GetSystem<Holder>().instance = this;

    protected override void OnStart() => shadowLightDirID = Engine.Rendering.ShaderIds.ToId(ShadowLightDirName);

    protected override void OnUpdate()
    {
        if (shadowLight.IsAlive())
            ShaderGlobals.current.SetVector(ShadowLightDirName, new Vector4(Vector3.Normalize(shadowLight!.transform.forward), 0));
    }

    protected override void OnDestroyed()
    {
        var holder = World.Current.GetSystem<Holder>();
        if (holder.instance == this) holder.instance = null;
        lutTexture = null;
        lightmap_RGBM = null;
    }

    // The instance belongs to its world, not to the process.
    sealed class Holder { public GlobalSceneData? instance; }
}
