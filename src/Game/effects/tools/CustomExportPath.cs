/*
 * Turns the TweenPath components under one object into a Lua table file. ExportAllPath runs the
 * two halves in order: GetCurDictPath reads the paths' settings into PathData values keyed by
 * their number as text, and DictToluaFile formats these into one string and hands it to
 * SaveStringToFile. The target name comes from pathType through pathTypeNameMap, so pathType must
 * be set before the export. A path's number is its place in the current traversal, so adding,
 * removing or reordering paths renumbers the ones after it.
 */
using System.Numerics;
using System.Text;
using Engine;
using Framework;
using TQ.Utility;

namespace TQ.PathEditor;

/// <summary>
/// Exports every active <see cref="TweenPath"/> below it, numbered from 1 in hierarchy order, into the path file of
/// its animal kind, replacing the earlier file. Ids are written as escaped Lua strings.
/// </summary>
public class CustomExportPath : Script
{
    /// <summary>
    /// Supplies the word put into the file name; filePath looks it up by index, so a PathType with
    /// no entry here throws KeyNotFoundException.
    /// </summary>
    public readonly Dictionary<PathType, string> pathTypeNameMap = new()
    {
        [PathType.Bird] = "bird", [PathType.Fish] = "fish", [PathType.Bat] = "bat", [PathType.Butterfly] = "butterfly", [PathType.FireBoll] = "fireboll",
    };

    public PathType pathType = PathType.Bird;

    public string filePath => DevOutput.PathOf(string.Format(ConstPath.LUA_NAME, pathTypeNameMap[pathType]));

    public void ExportAllPath() => DictToluaFile(GetCurDictPath());

    public Dictionary<string, PathData> GetCurDictPath()
    {
        var dict = new Dictionary<string, PathData>();
        int number = 0;
        foreach (var path in gameObject.GetComponentsInChildren<TweenPath>())
        {
            number++;
            var data = PathData.From(path);
            Log.Info("index : " + number + " " + data);
            // The key is plain digits, so it can go between the Lua brackets without quotes: the
            // first path found becomes [1].
            dict[LuaText.Int(number)] = data;
        }
        return dict;
    }

    public void DictToluaFile(Dictionary<string, PathData> dict)
    {
        var s = new StringBuilder("--[[Notice: This lua config file is auto generate by PathEditor，don't modify it manually! --]]\n\n");
        s.Append("local data = {\n");
        foreach (var (k, d) in dict)
        {
            s.Append("\t[").Append(k).Append("] = {");
            Field(s, "key", k);
            Field(s, "autoPlay", Bool(d.autoPlay));
            Field(s, "autoKill", Bool(d.autoKill));
            Field(s, "speedBased", Bool(d.speedBased));
            Field(s, "duration", LuaText.Float(d.duration));
            Field(s, "delay", LuaText.Float(d.delay));
            Field(s, "ease", LuaText.Int(d.ease));
            Field(s, "loops", LuaText.Int(d.loops));
            Field(s, "loopType", LuaText.Int(d.loopType));
            Field(s, "id", LuaText.String(d.id));
            Field(s, "updateType", LuaText.Int(d.updateType));
            Field(s, "pathType", LuaText.Int(d.pathType));
            Field(s, "pathResolution", LuaText.Int(d.pathResolution));
            Field(s, "closePath", Bool(d.closePath));
            Field(s, "localMove", Bool(d.localMove));
            Field(s, "pathMode", LuaText.Int(d.pathMode));
            Field(s, "lockRotation", LuaText.Int(d.lockRotation));
            Field(s, "orientation", LuaText.Int(d.orientation));
            Field(s, "lookAhead", LuaText.Float(d.lookAhead));
            s.Append("[\"lookAtPos\"] = ").Append(Point(d.lookAtPos)).Append(',');
            s.Append("[\"wayPoints\"] = {");
            // A null list counts as empty and gives {}, and the comma left after the last point is
            // legal in a Lua table.
            foreach (var p in d.wayPoints ?? []) s.Append(Point(p)).Append(", ");
            s.Append("},");
            s.Append("},\n");
        }
        s.Append("}\n\nreturn data");
        // The file is first touched here, after the whole text is built and its path worked out,
        // so a failure in either step leaves the earlier file as it was.
        SaveStringToFile(filePath, s.ToString());
    }

    /// <summary>Writes the text in UTF-8, replacing the file; a file that cannot be written is logged and skipped.</summary>
    public static void SaveStringToFile(string filePath, string data)
    {
        try
        {
            DevOutput.WriteText(filePath, data);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GameLog.LogError(string.Format("Save file {0} Error!", filePath));
        }
    }

    static void Field(StringBuilder s, string name, string value) => s.Append("[\"").Append(name).Append("\"] = ").Append(value).Append(", ");

    /// <summary>
    /// Written as numbers, and Lua treats 0 as true, so a reader has to compare with 1 instead of
    /// testing the value itself.
    /// </summary>
    static string Bool(bool b) => b ? "1" : "0";

    static string Point(Vector3 p) => "{" + LuaText.Float(p.X) + ", " + LuaText.Float(p.Y) + ", " + LuaText.Float(p.Z) + "}";
}
