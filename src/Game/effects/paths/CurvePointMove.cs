using System.Numerics;
using Engine;

namespace Framework;

/// <summary>
/// On a control point: when the point has moved, its curve line is redrawn on the next frame, at most about ten
/// times a second while it is dragged, and not again once it rests.
/// </summary>
public class CurvePointMove : Script
{
    public const float Interval = 0.1f;

    public CurveDrawLine? line;
    public Vector3 curPos;
    public float timer;
    public bool isUpdate;

    protected override void OnEnable()
    {
        if (line is null) line = GetComponentInParent<CurveDrawLine>();
        curPos = transform.position;
    }

    protected override void OnUpdate()
    {
        timer += Time.deltaTime;
        if (isUpdate)
        {
            line!.Draw();
            isUpdate = false;
        }
        if (timer < Interval) return;
        var now = transform.position;
        if (!CurveVectors.Same(curPos, now))
        {
            timer = 0;
            curPos = now;
            isUpdate = true;
        }
    }
}
