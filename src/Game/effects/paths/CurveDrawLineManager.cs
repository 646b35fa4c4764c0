using System.Numerics;
using Engine;

namespace Framework;

/// <summary>Exports the control points of every active curve line below it as the entry <see cref="pathIndex"/> of "cfg_CurveDrawLine.lua".</summary>
public class CurveDrawLineManager : Script
{
    public int pathIndex;
    public CurveDrawLine[] lines = [];
    public List<List<Vector3>> pointsList = new();

    public void ExportLua()
    {
        lines = gameObject.GetComponentsInChildren<CurveDrawLine>();
        pointsList.Clear();
        foreach (var l in lines) pointsList.Add(l.curvePoint);
        CurveDrawLineExporter.ExportPath(pathIndex, pointsList);
    }
}
