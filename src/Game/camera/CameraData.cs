using Engine;
using Engine.Animation;
using TQ.Core;

namespace TQ.Utility;

/// <summary>
/// The settings of the main camera rig: sixteen keyframed curves the camera reads for shake, look-at height, the
/// change between camera-data sets, zoom and rotation easing. The shake scale starts as one key (0, 1); the other
/// fifteen are the template's values, and their defaults here are the sample rig's.
/// </summary>
public class CameraData : Script
{
    public AnimationCurve shakeScaleCurve = new(new Keyframe(0, 1));
    public AnimationCurve threeDYCurve = AnimationCurve.Constant(0, 20, 1);
    public AnimationCurve twoPFiveYCurve = AnimationCurve.Constant(0, 20, 1);
    public AnimationCurve twoPFiveEulerCurve = AnimationCurve.Constant(0, 20, 40);
    public AnimationCurve portaitYCurve = AnimationCurve.Constant(0, 20, 1);
    public AnimationCurve portaitEulerCurve = AnimationCurve.Constant(0, 20, 40);
    public AnimationCurve zoomSpeedCurve = AnimationCurve.Constant(0, 20, 1);
    public AnimationCurve dis2TimeInCVM = AnimationCurve.Linear(0, 0, 1, 1);
    public AnimationCurve pos2TimeInCVM = AnimationCurve.Linear(0, 0, 1, 1);
    public AnimationCurve rotateAngle2TimeInCVM = AnimationCurve.Linear(0, 0, 1, 1);
    public AnimationCurve fov2TimeInCVM = AnimationCurve.Linear(0, 0, 1, 1);
    /// <summary>Zoom delta, or distance gap, to speed in units per second.</summary>
    public AnimationCurve scaleCameraDistance2Speed = AnimationCurve.Linear(0, 0, 1, 10);
    /// <summary>Angle to the target rotation (degrees) to turning speed (degrees per second).</summary>
    public AnimationCurve dragCameraAngle2Time = AnimationCurve.Linear(0, 90, 180, 720);
    /// <summary>Zoom speed to the factor of one zoom step (× 10 units).</summary>
    public AnimationCurve scaleSpeed2DecTime = AnimationCurve.Constant(0, 100, 0.1f);
    public AnimationCurve enterBoostFOVCurve = AnimationCurve.Constant(0, 1, 60);
    public AnimationCurve autoRotateSpeedCurve = AnimationCurve.Constant(0, 180, 1);
}
