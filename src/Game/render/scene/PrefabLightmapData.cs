using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Graphics;

namespace TQ.Render.Scene;

/// <summary>
/// The light-map record of a scene, as the content tools store it: its light-map texture names, the baked renderers'
/// names and scale-offsets, a copy of the scene's look, its directional lights and its render settings.
/// </summary>
public class PrefabLightmapData
{
    public List<string> mRendererNames = new();
    public List<Vector4> mRendererScaleOffsets = new();
    /// <summary>Texture names under the scene's level folder; the name tells the entry slot it fills.</summary>
    public List<string> lightMapPathes = new();
    public SerializeGlobalSceneData globalSceneData = new();
    public List<DirectLightData> directLightDatas = new();
    public LightSettingData lightSettingData = new();
}

/// <summary>What a baked directional light carries over to the light of the same name in the scene.</summary>
public class DirectLightData
{
    public string name = "";
    public LightType type = LightType.Directional;
    public Color color = Color.white;
    public float intensity = 1f;
    /// <summary>The bake kind's code as the baking tool writes it (1 mixed, 2 baked, 4 real time).</summary>
    public int lightmapBakeType = 4;
    public float bounceIntensity = 1f;

    /// <summary>Copies every field onto the light's property of the same name (the name stays the record's key).</summary>
    public void ApplyTo(Light light)
    {
        light.type = type;
        light.color = color;
        light.intensity = intensity;
        // A code no baker writes leaves the light's kind as it is rather than inventing one.
        if (Enum.IsDefined((LightmapBakeType)lightmapBakeType)) light.lightmapBakeType = (LightmapBakeType)lightmapBakeType;
        light.bounceIntensity = bounceIntensity;
    }
}

/// <summary>The ambient and fog settings a light-map record restores.</summary>
public class LightSettingData
{
    public Color ambientLight = new(0.2f, 0.2f, 0.2f);
    public float ambientIntensity = 1f;
    public Color ambientGroundColor = new(0.05f, 0.05f, 0.05f);
    public Color ambientEquatorColor = new(0.1f, 0.1f, 0.1f);
    public Color ambientSkyColor = new(0.2f, 0.2f, 0.2f);
    public AmbientMode ambientMode = AmbientMode.Flat;
    public float fogDensity = 0.01f;
    public Color fogColor = new(0.5f, 0.5f, 0.5f);
    public FogMode fogMode = FogMode.ExponentialSquared;
    public float fogEndDistance = 300f;
    public float fogStartDistance;
    public bool fog;

    /// <summary>Copies the twelve fields onto the render settings of the same names, in record order.</summary>
    public void ApplyTo(RenderSettings settings)
    {
        settings.ambientLight = ambientLight;
        settings.ambientIntensity = ambientIntensity;
        settings.ambientGroundColor = ambientGroundColor;
        settings.ambientEquatorColor = ambientEquatorColor;
        // The flat ambient and the sky colour are one setting: the later field of the record wins.
        settings.ambientSkyColor = ambientSkyColor;
        settings.ambientMode = ambientMode;
        settings.fogDensity = fogDensity;
        settings.fogColor = fogColor;
        settings.fogMode = fogMode;
        settings.fogEndDistance = fogEndDistance;
        settings.fogStartDistance = fogStartDistance;
        settings.fog = fog;
    }
}

/// <summary>A stored copy of a scene's look settings, kept with its light-map record.</summary>
public class SerializeGlobalSceneData
{
    public Color color;
    public float intensity;
    public bool useCharactorLight;
    public float lightRange = 8;
    public Color lightColor = Color.white;
    public float lightIntensity = 1;
    public float lightHeight = 2;
    public bool useBloom;
    public float bloomIntensity = 1;
    public float bloomThreshold = 0.5f;
    public bool useGodRay;
    public float godRayIntensity;
    public int blurIteration;
    public float godrayThreshold;
    public Vector2 godRayDirection = new(0.5f, 0.5f);
    public bool useDepthOfField;
    public float focusDepth;
    public float blendAtten = 0.05f;
    public Color fogColor;
    public Color heightFogColor;
    public bool useHeightFog;
    public float rootHeight;
    public float heightStart;
    public float heightEnd = -1;
    public bool useHeightFogNoise;
    public Texture2D? heightFogNoiseTex;
    public Vector2 noiseSpeed;
    public bool useGlobalFog;
    public float fogStart;
    public float fogEnd = 100;
    public float fogPow = 1;
    public bool useColorCorrection;
    public Texture2D? lutTexture;
    public bool useAntiAliasing;
    public bool useSoftParticles;
    public float metallicSpecularTerm = 1;
    public bool useRainSmooth;
    public Vector2 rainSmooth = new(1, 1);
    public Color sky = Color.black;
    public Color middle = new(0.5f, 0.5f, 0.5f, 1);
    public Color ground = Color.black;
    public bool useShadow = true;
    public float shadowSoftness = 0.5f;
    public float shadowDistance = 40;
}
