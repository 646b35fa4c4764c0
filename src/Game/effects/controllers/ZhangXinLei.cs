using System.Numerics;

namespace TQ;

/// <summary>
/// A jagged lightning bolt between the two anchors: the segment is split at a randomly moved midpoint, halving the
/// displacement each time, until it falls below <see cref="detail"/>; the kinks are drawn anew every frame. The
/// point list is reused from frame to frame.
/// </summary>
public class ZhangXinLei : ZhangXinLeiBase
{
    /// <summary>The smallest displacement that is still split; a value at or below 0 counts as this.</summary>
    public const float MinDetail = 0.01f;
    /// <summary>At most this many halvings (1,025 points), whatever the two values say.</summary>
    public const int MaxDepth = 10;

    public float detail = 1;
    public float displacement = 2;

    public override void CollectLinPos()
    {
        CollectPos(startPos, targetPos, displacement, 0);
        _linePosList.Add(targetPos);
    }

    /// <summary>One step of the bolt: the start point alone once the displacement is below the detail, else both halves.</summary>
    public void CollectPos(Vector3 startPos, Vector3 destPos, float displace) => CollectPos(startPos, destPos, displace, 0);

    void CollectPos(Vector3 a, Vector3 b, float d, int depth)
    {
        if (d < MathF.Max(detail, MinDetail) || depth >= MaxDepth)
        {
            _linePosList.Add(a);
            return;
        }
        var m = (a + b) * 0.5f;
        m.X += (Engine.Random.value - 0.5f) * d;
        m.Y += (Engine.Random.value - 0.5f) * d;
        m.Z += (Engine.Random.value - 0.5f) * d;
        CollectPos(a, m, d / 2, depth + 1);
        CollectPos(m, b, d / 2, depth + 1);
    }
}
