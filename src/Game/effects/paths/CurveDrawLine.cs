using System.Numerics;
using Engine;

namespace Framework;

/// <summary>
/// A hand-laid curve: control-point child objects, kept at <see cref="MaxCount"/> every frame (new ones copied from
/// <see cref="controlItem"/> at the last one's local position), and the polyline through them of the derived kind.
/// <see cref="curvePoint"/> holds the control points' world positions as of the last <see cref="InitCurve"/>.
/// </summary>
public class CurveDrawLine : Script
{
    public int MaxCount;
    public GameObject? controlItem;
    public List<Transform> controlList = new();
    public Color curveColor = new(0, 1, 0, 1);
    public List<Vector3> curvePoint = new();
    public List<Vector3> points = new();
    [NonSerialized] public ILinerPath? line;
    public float speed = 2;
    public int pathIndex;
    public float timer;

    public virtual void InitCurve() { }

    public virtual void CaculateCurve() { }

    public void Draw()
    {
        InitCurve();
        CaculateCurve();
    }

    public Vector3 GetPoint(float t) => line!.GetPoint(t);

    /// <summary>Exporting is the manager's job; a line alone writes nothing.</summary>
    public void ExportLua() { }

    protected override void OnUpdate()
    {
        if (MaxCount == controlList.Count) return;
        MaxCount = Math.Max(0, MaxCount);
        if (MaxCount < controlList.Count)
        {
            for (int i = MaxCount; i < controlList.Count; i++)
                if (controlList[i].IsAlive()) EngineObject.DestroyNow(controlList[i].gameObject);
            controlList.RemoveRange(MaxCount, controlList.Count - MaxCount);
        }
        while (controlList.Count < MaxCount)
        {
            var at = controlList.Count > 0 ? controlList[^1].localPosition : Vector3.Zero;
            var copy = (GameObject)EngineObject.Instantiate(controlItem!, transform, false);
            copy.transform.localPosition = at;
            copy.SetActive(true);
            controlList.Add(copy.transform);
        }
        MaxCount = controlList.Count;
        InitCurve();
    }

    /// <summary>Refills <see cref="curvePoint"/> with the control points' world positions, in path order.</summary>
    protected void GatherControlPoints()
    {
        curvePoint.Clear();
        foreach (var t in controlList) curvePoint.Add(t.position);
    }
}
