using System.Numerics;
using Engine;

namespace Platform.Tweens;

/// <summary>The object's local Euler angles (degrees) go from <see cref="from"/> to <see cref="to"/>, each angle on its own, so a turn past 180° keeps its way round.</summary>
public class RotationTween : BaseTween
{
    public Vector3 from;
    public Vector3 to;

    protected override void Apply(float t) => Target.transform.localEulerAngles = Vector3.Lerp(from, to, t);
}
