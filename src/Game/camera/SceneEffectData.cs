using Engine;

namespace TQ.FwGame;

/// <summary>One preset of scene lighting; only the groups whose flag is set are applied and restored.</summary>
[Serializable]
public sealed class SceneEffectData
{
    public bool needMainLight;
    public Color mainLightColor = Color.white;
    public float mainLightIntensity = 1;
    public bool needSkyColor;
    public Color skyColor, equatorColor, groundColor;
    public bool needReflections;
    public float reflectionIntensity = 1;
    public bool needFog;
    public bool fog;
    public Color fogColor;
    public float fogStart, fogEnd = 300;

    public SceneEffectData Copy() => (SceneEffectData)MemberwiseClone();
}
