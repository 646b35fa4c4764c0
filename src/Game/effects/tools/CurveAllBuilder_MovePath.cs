using System.Numerics;
using Engine;

namespace Framework;

/// <summary>One stage of a flat move path: its duration and the builders whose curves it flies.</summary>
[Serializable]
public sealed class CurveMovePathStageData
{
    public float duration;
    public CurveMeshBuilder[] builders = [];
}

/// <summary>Gathers every stage's flat curves and writes them, timed, into the shared move-path file.</summary>
public class CurveAllBuilder_MovePath : Script
{
    public CurveMovePathStageData[] datas = [];

    public void ExportAllPath()
    {
        var dic = new Dictionary<int, Dictionary<int, List<Vector2>>>();
        var dic0 = new Dictionary<int, float>();
        for (int s = 0; s < datas.Length; s++)
        {
            var paths = new Dictionary<int, List<Vector2>>();
            for (int b = 0; b < datas[s].builders.Length; b++) paths[b] = datas[s].builders[b].GetMovePathLuaPoints();
            dic[s] = paths;
            dic0[s] = datas[s].duration;
        }
        CurveMeshExporterLuaData.ExportDebugPathInfo(dic, dic0);
    }
}
