using Engine;
using TQ.FwGame;
using TQ.Render.Scene;

namespace TQ.Render.Effects;

/// <summary>
/// The login scene's own quality switch, called from Lua with the stored level: below <see cref="QualityLevel.Low"/>
/// the reflection camera, the water plane and the particles are on, otherwise off; the low list is off from
/// <see cref="QualityLevel.Low"/> down and the middle list off at <see cref="QualityLevel.Middle"/> (the lower levels
/// leave it as it is). Each list is switched back on at the levels above, so raising the level brings them back.
/// </summary>
public class LoginSceneQuality : Script
{
    public GameObject? reflectCamera;
    public GameObject? plane;
    public ShadowMappingCamera? shadowMappingCamera;
    public GameObject? particleRoot;
    public GameObject?[]? lowHideGoList;
    public GameObject?[]? middleGoList;

    sealed class Holder { public LoginSceneQuality? instance; }

    /// <summary>The login scene's switch while it lives.</summary>
    public static LoginSceneQuality? loginSceneQuality => World.Current.GetSystem<Holder>().instance;

    protected override void OnWake() => World.Current.GetSystem<Holder>().instance = this;

    protected override void OnDestroyed()
    {
        var holder = World.Current.GetSystem<Holder>();
        if (ReferenceEquals(holder.instance, this)) holder.instance = null;
        reflectCamera = null;
        shadowMappingCamera = null;
        particleRoot = null;
    }

    public void SetQuality(int qualityLevel)
    {
        bool on = qualityLevel < (int)QualityLevel.Low;
        foreach (var go in new[] { reflectCamera, particleRoot, plane })
            if (go.IsAlive()) go!.SetActive(on);
        if (qualityLevel > (int)QualityLevel.Middle) Switch(lowHideGoList, false);
        else
        {
            Switch(lowHideGoList, true);
            Switch(middleGoList, qualityLevel != (int)QualityLevel.Middle);
        }
    }

    static void Switch(GameObject?[]? list, bool on)
    {
        foreach (var go in list ?? [])
            if (go.IsAlive()) go!.SetActive(on);
    }
}
