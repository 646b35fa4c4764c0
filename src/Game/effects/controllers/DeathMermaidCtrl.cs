using System.Numerics;
using Engine;
using TQ.Panel;

namespace TQ;

/// <summary>
/// A smooth chain between the two anchors: a quadratic Bezier curve of <see cref="segmentNum"/> segments whose control
/// point lies at ±<see cref="centerOffsetPos"/> in the start anchor's frame, on the side of the target that the start
/// lies on (by the target's forward direction alone; exactly on the line counts as the + side). A zero height of the
/// offset means half the height difference of the ends, taken on the first frame of each play and kept in working
/// state, so the template's value stays as configured and a pooled chain bows the same on every play.
/// </summary>
public class DeathMermaidCtrl : ZhangXinLeiBase
{
    public Vector3 centerOffsetPos = new(8, 0, 0);
    public int segmentNum = 10;
    public Vector3 centerPos;

    Vector3 _playOffset;
    bool _hasPlayOffset;

    public override void OnSelfOnEnable()
    {
        base.OnSelfOnEnable();
        _hasPlayOffset = false;
    }

    public override void CollectLinPos()
    {
        var forward = target!.forward;
        float side = Vector3.Cross(forward, startPos - targetPos).Y;
        if (!_hasPlayOffset)
        {
            _playOffset = centerOffsetPos;
            if (_playOffset.Y == 0) _playOffset.Y = (startPos - targetPos).Y / 2;
            _hasPlayOffset = true;
        }
        centerPos = start!.TransformPoint(side >= 0 ? _playOffset : -_playOffset);
        int n = Math.Max(0, segmentNum);
        _linePosList.Add(startPos);
        for (int i = 1; i <= n; i++)
            _linePosList.Add(i == n ? targetPos : BezierUtil.CalculateCubicBezierPoint(i / (float)n, startPos, centerPos, targetPos));
    }
}
