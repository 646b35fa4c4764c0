using System.Numerics;
using System.Text;

namespace Framework;

/// <summary>
/// Writes the hand-laid curve lines into "cfg_CurveDrawLine.lua": one entry per path id holding every line's
/// control points and length; a re-export of an id replaces its entry in place.
/// </summary>
public static class CurveDrawLineExporter
{
    public const string RelativePath = "Src/Lua/Config/data/cfg_CurveDrawLine.lua";
    public const string InitContent = "--此文件由工具生成，请勿手动修改！\nlocal cfg_CurveDrawLine =\n{\n}\nreturn cfg_CurveDrawLine";

    public static string luaConfigPath => DevOutput.PathOf(RelativePath);

    public static string[] tableLines = [];

    /// <summary>The exported file's text for the scripts to load, or none before the first export.</summary>
    public static string? ReadExported() => File.Exists(luaConfigPath) ? File.ReadAllText(luaConfigPath, DevOutput.Utf8) : null;

    public static void ExportPath(int position, List<List<Vector3>> posList)
    {
        InitClientData();
        ExportClientData(position, posList);
    }

    public static void InitClientData() => tableLines = LuaConfigFile.ReadLines(luaConfigPath, InitContent).ToArray();

    public static void ExportClientData(int position, List<List<Vector3>> posList)
    {
        var entry = Entry(position, posList);
        tableLines = LuaConfigFile.ReplaceOrInsert(tableLines, entry);
        LuaConfigFile.WriteLines(luaConfigPath, tableLines);
    }

    public static string Entry(int position, List<List<Vector3>> posList)
    {
        var s = new StringBuilder("\t{pathId=").Append(LuaText.Int(position)).Append(",paths={");
        foreach (var points in posList)
        {
            float length = 0;
            for (int i = 1; i < points.Count; i++) length += Vector3.Distance(points[i - 1], points[i]);
            s.Append("{length=").Append(LuaText.Float(length)).Append(",path={");
            s.AppendJoin(",", points.Select(Point));
            s.Append("}},");
        }
        return s.Append("}},").ToString();
    }

    static string Point(Vector3 p) => $"Vector3({LuaText.Float(p.X)},{LuaText.Float(p.Y)},{LuaText.Float(p.Z)})";
}
