using Engine;
using Engine.Graphics;
using TQ.Core;

namespace TQ.FwGame;

/// <summary>The head and eyes' look-at control: a camera or a target to look at within an angle and range.</summary>
public class LookAtView : UIPage
{
    public bool inCameraCloseShot;
    public Camera? lookAtCamera { get; private set; }
    public Transform? lookAtTarget { get; private set; }
    public float angle { get; private set; }
    public float range { get; private set; }

    public void SetLookAtCamera(Camera? camera, float angle, float range) => (lookAtCamera, this.angle, this.range) = (camera, angle, range);

    public void SetLookAtTarget(Transform? target, float angle, float range) => (lookAtTarget, this.angle, this.range) = (target, angle, range);
}
