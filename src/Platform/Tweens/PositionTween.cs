using System.Numerics;

namespace Platform.Tweens;

/// <summary>A slide: the target's local position goes from <see cref="from"/> to <see cref="to"/>.</summary>
public class PositionTween : BaseTween
{
    public Vector3 from;
    public Vector3 to;

    public void SetPosition(Vector3 start, Vector3 end)
    {
        from = start;
        to = end;
    }

    protected override void Apply(float t) => Target.transform.localPosition = Vector3.Lerp(from, to, t);
}
