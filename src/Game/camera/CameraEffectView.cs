using TQ.Core;

namespace TQ.FwGame;

/// <summary>The effects of a camera of the player's rig: colour grading blends and depth of field.</summary>
public class CameraEffectView : UIPage
{
    public float amplifyColorEffectSpeed;
    public bool initialized { get; private set; }

    public void Initialize() => initialized = true;
}
