using System.Numerics;
using Engine;

namespace Platform.Tweens;

/// <summary>
/// The object's local Euler angles (degrees) go from <see cref="from"/> to <see cref="to"/>, each angle on its own, so a
/// turn past 180° keeps its way round. With <see cref="addAroundLocalAxes"/> the object instead keeps the rotation of
/// <see cref="from"/> and turns by <see cref="to"/> about its own axes: (0, 360, 0) spins it once round its up axis.
/// </summary>
public class RotationTween : BaseTween
{
    public Vector3 from;
    public Vector3 to;
    public bool addAroundLocalAxes;

    protected override void Apply(float t)
    {
        if (addAroundLocalAxes) Target.transform.localRotation = Rotations.Euler(from) * Rotations.Euler(to * t);
        else Target.transform.localEulerAngles = Vector3.Lerp(from, to, t);
    }
}
