using System.Numerics;

namespace Platform.Tweens;

/// <summary>The object's local scale goes from <see cref="from"/> to <see cref="to"/>.</summary>
public class ScaleTween : BaseTween
{
    public Vector3 from = Vector3.One;
    public Vector3 to = Vector3.One;

    protected override void Apply(float t) => Target.transform.localScale = Vector3.Lerp(from, to, t);
}
