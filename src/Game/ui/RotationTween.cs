using System.Numerics;

namespace TQ.Panel;

/// <summary>How a rotation tween reaches its end: angle by angle from its start (the first three), or by adding the end's turn about the object's own axes.</summary>
public enum RotateMode { Fast = 0, FastBeyond360 = 1, WorldAxisAdd = 2, LocalAxisAdd = 3 }

/// <summary>Turns the object from <see cref="from"/> to <see cref="to"/> (local Euler angles, degrees), or by <see cref="to"/> about its own axes in <see cref="RotateMode.LocalAxisAdd"/>.</summary>
public class RotationTween : BaseTween
{
    public Vector3 from;
    public Vector3 to;
    public RotateMode rotateMode = RotateMode.Fast;

    protected override void BegainPlay()
    {
        var tween = MakeTweener<Platform.Tweens.RotationTween>();
        tween.from = from;
        tween.to = to;
        tween.addAroundLocalAxes = rotateMode == RotateMode.LocalAxisAdd;
        base.BegainPlay();
    }

    public override void ResetTween() => transform.localEulerAngles = from;
}
