using TQ.Core;

namespace TQ.FwGame;

/// <summary>The effects of a camera of the player's rig: colour grading blends and depth of field.</summary>
public class CameraEffectView : UIPage
{
    public float amplifyColorEffectSpeed;
    public bool initialized { get; private set; }

    public int qualityLevel { get; private set; }

    public void Initialize() => initialized = true;

    /// <summary>The global render quality level, applied to this camera.</summary>
    public void SetQuality(int qualityLevel)
    {
        RenderQuality.GlobalQualityLevel = qualityLevel;
        this.qualityLevel = qualityLevel;
    }

    public void ColorBlendTo(object? lutBlendTexture, float blendTimeInSec) { }
    public void ResetColorGrading() { }
    public void SetCameraPlugin(NLua.LuaTable? plugin) { }
    public void SetSpecialCameraData(NLua.LuaTable? tab) { }
    public void ResetSpecialCameraData() { }
    public void SetDepthOfField(TQ.Entites.DisplayEntity? target, bool enable) { }
}
