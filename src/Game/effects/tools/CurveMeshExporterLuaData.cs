using System.Numerics;
using System.Text;
using TQ.Utility;

namespace Framework;

/// <summary>
/// Writes multi-stage move paths of flat curves into "Data/effect/do_move_path_data.lua": one line per stage
/// number, each holding its paths with per-point start and duration times; a re-export of a stage replaces its line.
/// Also writes named effect entries into the same file.
/// </summary>
public static class CurveMeshExporterLuaData
{
    public const string RelativeDir = "Data/effect";
    public const string FileName = "do_move_path_data.lua";
    public const string InitContent = "--此文件由工具生成，请勿手动修改！\nlocal data =\n{\n}\nreturn data";

    public static string luaConfigDirPath => DevOutput.PathOf(RelativeDir);
    public static string luaConfigPath => DevOutput.PathOf(RelativeDir + "/" + FileName);

    public static string[] tableLines = [];

    /// <summary>The duration the named-effect entries spread over their points; each <see cref="ExportPath"/> sets it from its argument.</summary>
    public static float allDurationTime;

    /// <summary>One point of a move path with its timing.</summary>
    public struct PathData
    {
        public float startTime;
        public float durationTime;
        public Vector2 point;
        public float lastDis;
    }

    public static List<PathData> GetPathDatas(List<Vector2> points, float duration)
    {
        var lastDis = new float[points.Count];
        for (int j = 1; j < points.Count; j++) lastDis[j] = Vector2.Distance(points[j - 1], points[j]);
        var timing = MovePathTiming.Of(lastDis, duration);
        var datas = new List<PathData>(points.Count);
        for (int j = 0; j < points.Count; j++)
            datas.Add(new PathData { startTime = timing[j].startTime, durationTime = timing[j].durationTime, point = points[j], lastDis = lastDis[j] });
        return datas;
    }

    public static string GetObjectPathString(List<Vector2> points, float duration) =>
        string.Join(",", GetPathDatas(points, duration).Select(ObjectToLuaString));

    public static string ObjectToLuaString(PathData d) =>
        $"{{startTime={LuaText.Rounded(d.startTime)},durationTime={LuaText.Rounded(d.durationTime)},x={LuaText.Rounded(d.point.X)},y={LuaText.Rounded(d.point.Y)}}}";

    /// <summary>Stage s (written as number s + 1) with its paths in index order, each replacing the stage's earlier line.</summary>
    public static void ExportDebugPathInfo(Dictionary<int, Dictionary<int, List<Vector2>>> dic, Dictionary<int, float> dic0)
    {
        var lines = LuaConfigFile.ReadLines(luaConfigPath, InitContent);
        for (int s = 0; s < dic.Count; s++)
        {
            var paths = dic[s];
            var entry = new StringBuilder("\t[").Append(LuaText.Int(s + 1)).Append("]={");
            for (int b = 0; b < paths.Count; b++) entry.Append('{').Append(GetObjectPathString(paths[b], dic0[s])).Append("},");
            entry.Append("},");
            Place(lines, LuaText.Int(s + 1), entry.ToString());
            LuaConfigFile.WriteLines(luaConfigPath, lines);
        }
        tableLines = lines.ToArray();
    }

    /// <summary>
    /// A named effect's entry; <paramref name="effectKey"/> must be an integer or an identifier (written as a quoted
    /// string), anything else is refused with an error. The points are timed over <paramref name="duration"/>.
    /// </summary>
    public static bool ExportPath(string effectKey, int stage, float duration, Dictionary<int, List<Vector2>> dic)
    {
        var key = LuaText.Key(effectKey);
        if (key is null)
        {
            GameLog.LogError($"CurveMeshExporterLuaData: the effect key {LuaText.String(effectKey)} is neither an integer nor an identifier; nothing written");
            return false;
        }
        allDurationTime = duration;
        var lines = LuaConfigFile.ReadLines(luaConfigPath, InitContent);
        var infos = new StringBuilder();
        for (int b = 0; b < dic.Count; b++) infos.Append('{').Append(GetObjectPathString(dic[b], allDurationTime)).Append("},");
        Place(lines, key, $"\t[{key}]={{duration={LuaText.Rounded(duration)},pathInfos={{{infos}}}}},");
        LuaConfigFile.WriteLines(luaConfigPath, lines);
        tableLines = lines.ToArray();
        GameLog.Log("导出:" + luaConfigPath);
        return true;
    }

    /// <summary>Replaces the last line with that bracket key, or inserts the entry before the closing lines.</summary>
    static void Place(List<string> lines, string key, string entry)
    {
        int at = lines.FindLastIndex(l => LuaConfigFile.BracketKey(l) == key);
        if (at >= 0) lines[at] = entry;
        else LuaConfigFile.InsertEntry(lines, entry);
    }
}
