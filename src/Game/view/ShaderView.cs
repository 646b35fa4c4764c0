using TQ.Core;
using TQ.Utility;

namespace TQ.FwGame;

/// <summary>
/// The entity's material looks. Class-wide, it keeps the material level-of-detail and shadow-receive distances
/// that the quality switches store.
/// </summary>
public class ShaderView : UIPage
{
    public const string MATERIAL_LOD1_DISTANCE_KEY = "MATERIAL_LOD1_DISTANCE";
    public const string MATERIAL_LOD2_DISTANCE_KEY = "MATERIAL_LOD2_DISTANCE";
    public const string QUALITY_SHADOW_RECIVE_DISTANCE_KEY = "QUALITY_SHADOW_RECIVE_DISTANCE";
    public const float DefaultLod1Distance = 15f;
    public const float DefaultLod2Distance = 40f;
    public const float DefaultShadowReceiveDistance = 10f;

    /// <summary>Reads the three stored distances with their defaults and, when <paramref name="resave"/>, writes them back.</summary>
    public static void InitLODQuality(bool resave)
    {
        float lod1 = PrefsUtil.GetFloat(MATERIAL_LOD1_DISTANCE_KEY, DefaultLod1Distance);
        float lod2 = PrefsUtil.GetFloat(MATERIAL_LOD2_DISTANCE_KEY, DefaultLod2Distance);
        float shadow = PrefsUtil.GetFloat(QUALITY_SHADOW_RECIVE_DISTANCE_KEY, DefaultShadowReceiveDistance);
        if (!resave) return;
        PrefsUtil.SetFloat(MATERIAL_LOD1_DISTANCE_KEY, lod1);
        PrefsUtil.SetFloat(MATERIAL_LOD2_DISTANCE_KEY, lod2);
        PrefsUtil.SetFloat(QUALITY_SHADOW_RECIVE_DISTANCE_KEY, shadow);
    }
}
