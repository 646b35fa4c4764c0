using System.Numerics;
using Engine;

namespace Framework;

/// <summary>One stage of a 3-D move path: its duration and the builders whose curves it flies.</summary>
[Serializable]
public sealed class Curve3DMovePathStageData
{
    public float duration;
    public Curve3DMeshBuilder[] builders = [];
}

/// <summary>Gathers every stage's 3-D curves and writes them, timed, into a file of the collector's own name.</summary>
public class Curve3DAllBuilder_MovePath : Script
{
    public Curve3DMovePathStageData[] datas = [];

    public void ExportAllPath()
    {
        var dic = new Dictionary<int, Dictionary<int, List<Vector3>>>();
        var dic0 = new Dictionary<int, float>();
        for (int s = 0; s < datas.Length; s++)
        {
            var paths = new Dictionary<int, List<Vector3>>();
            for (int b = 0; b < datas[s].builders.Length; b++) paths[b] = datas[s].builders[b].GetMovePathLuaPoints();
            dic[s] = paths;
            dic0[s] = datas[s].duration;
        }
        if (Curve3DMeshExporterLuaData.setExportPathFile(gameObject.name)) Curve3DMeshExporterLuaData.ExportDebugPathInfo(dic, dic0);
    }
}
