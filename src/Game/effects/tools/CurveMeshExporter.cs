using System.Numerics;
using System.Text;

namespace Framework;

/// <summary>
/// Writes one curve builder's flat path into "cfg_HeiLongBo.lua" under its position number, the builder's plane
/// laid on the ground (its y becomes z); a re-export of a position replaces its entry in place.
/// </summary>
public static class CurveMeshExporter
{
    public const string RelativePath = "Src/Lua/Config/data/cfg_HeiLongBo.lua";
    public const string InitContent = "--此文件由工具生成，请勿手动修改！\nlocal cfg_HeiLongBo =\n{\n}\nreturn cfg_HeiLongBo";

    public static string luaConfigPath => DevOutput.PathOf(RelativePath);

    public static string[] tableLines = [];

    public static void ExportPath(int position, List<Vector2> posList)
    {
        InitClientData();
        ExportClientData(position, posList);
    }

    public static void InitClientData() => tableLines = LuaConfigFile.ReadLines(luaConfigPath, InitContent).ToArray();

    public static void ExportClientData(int position, List<Vector2> posList)
    {
        float length = 0;
        for (int i = 1; i < posList.Count; i++) length += Vector2.Distance(posList[i - 1], posList[i]);
        var entry = new StringBuilder("\t{position=").Append(LuaText.Int(position)).Append(",length=").Append(LuaText.Float(length))
            .Append(",paths={").AppendJoin(",", posList.Select(p => $"Vector3({LuaText.Float(p.X)},0,{LuaText.Float(p.Y)})")).Append("}},").ToString();
        tableLines = LuaConfigFile.ReplaceOrInsert(tableLines, entry);
        LuaConfigFile.WriteLines(luaConfigPath, tableLines);
    }
}
