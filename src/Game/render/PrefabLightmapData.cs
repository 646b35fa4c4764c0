using System.Numerics;
using Engine;

namespace TQ.Render;

/// <summary>The light-map record of a scene: its light-map textures, its directional lights and its light settings.</summary>
public class PrefabLightmapData
{
    public List<DirectLightData> directLightDatas = new();

    /// <summary>Texture paths under the scene's level folder.</summary>
    public List<string> lightMapPathes = new();

    public LightSettingData lightSettingData = new();
}

/// <summary>What a baked directional light carries over to the light of the same name in the scene.</summary>
public class DirectLightData
{
    public string name = "";
    public Color color = Color.white;
    public float intensity = 1f;
    public Vector3 eulerAngles;
}

/// <summary>The render settings a light-map record restores.</summary>
public class LightSettingData
{
    public Color ambientLight = new(0.2f, 0.2f, 0.2f);
    public float ambientIntensity = 1f;
    public float reflectionIntensity = 1f;
    public Color subtractiveShadowColor = new(0.42f, 0.48f, 0.63f);
}
