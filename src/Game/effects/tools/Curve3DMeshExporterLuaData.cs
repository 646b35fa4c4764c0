using System.Numerics;
using System.Text;
using TQ.Utility;

namespace Framework;

/// <summary>
/// Writes the stages of one 3-D collector into its own file "Data/effect/do_move_{name}_path.lua", started afresh
/// on every export; the name is the collector object's, kept to letters, digits, "_" and "-".
/// </summary>
public static class Curve3DMeshExporterLuaData
{
    public const string InitContent = CurveMeshExporterLuaData.InitContent;

    public static string luaConfigDirPath => DevOutput.PathOf(CurveMeshExporterLuaData.RelativeDir);
    public static string luaConfigPath = "";
    public static string[] tableLines = [];

    public struct PathData
    {
        public float startTime;
        public float durationTime;
        public Vector3 point;
        public float lastDis;
    }

    /// <summary>Starts the collector's file; false (nothing written) when the name leaves no file word.</summary>
    public static bool setExportPathFile(string fileName)
    {
        var word = DevOutput.SafeFileWord(fileName, nameof(Curve3DMeshExporterLuaData));
        if (word is null)
        {
            luaConfigPath = "";
            return false;
        }
        luaConfigPath = DevOutput.PathOf($"{CurveMeshExporterLuaData.RelativeDir}/do_move_{word}_path.lua");
        DevOutput.WriteText(luaConfigPath, InitContent);
        GameLog.Log("文件路径:" + luaConfigPath);
        return true;
    }

    public static List<PathData> GetPathDatas(List<Vector3> points, float duration)
    {
        var lastDis = new float[points.Count];
        for (int j = 1; j < points.Count; j++) lastDis[j] = Vector3.Distance(points[j - 1], points[j]);
        var timing = MovePathTiming.Of(lastDis, duration);
        var datas = new List<PathData>(points.Count);
        for (int j = 0; j < points.Count; j++)
            datas.Add(new PathData { startTime = timing[j].startTime, durationTime = timing[j].durationTime, point = points[j], lastDis = lastDis[j] });
        return datas;
    }

    public static string GetObjectPathString(List<Vector3> points, float duration) =>
        string.Join(",", GetPathDatas(points, duration).Select(ObjectToLuaString));

    public static string ObjectToLuaString(PathData d) =>
        $"{{startTime={LuaText.Rounded(d.startTime)},durationTime={LuaText.Rounded(d.durationTime)},x={LuaText.Rounded(d.point.X)},y={LuaText.Rounded(d.point.Y)},z={LuaText.Rounded(d.point.Z)}}}";

    public static void ExportDebugPathInfo(Dictionary<int, Dictionary<int, List<Vector3>>> dic, Dictionary<int, float> dic0)
    {
        if (luaConfigPath.Length == 0) return;
        var lines = LuaConfigFile.ReadLines(luaConfigPath, InitContent);
        for (int s = 0; s < dic.Count; s++)
        {
            var paths = dic[s];
            var entry = new StringBuilder("\t[").Append(LuaText.Int(s + 1)).Append("]={");
            for (int b = 0; b < paths.Count; b++) entry.Append('{').Append(GetObjectPathString(paths[b], dic0[s])).Append("},");
            LuaConfigFile.InsertEntry(lines, entry.Append("},").ToString());
            LuaConfigFile.WriteLines(luaConfigPath, lines);
        }
        tableLines = lines.ToArray();
    }
}
