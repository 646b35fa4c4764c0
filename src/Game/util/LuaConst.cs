using Engine;
using TQ.Utility;

namespace TQ.Const;

/// <summary>The folders of the Lua scripts and the search paths under them.</summary>
public static class LuaConst
{
    /// <summary>The folder of the binding layer's own scripts, under the script folder.</summary>
    public const string BindingFolder = "binding/";

    public static string luaDirLocal = App.dataPath + "/../LuaScripts/";
    public static string luaPcDir = App.temporaryCachePath + "/svnlua/";
    public static string bindingDir = luaDir + BindingFolder;
    public static readonly List<string> libSearchPaths = new();
    public static readonly string[] searchPaths = ["", "share/", BindingFolder];

    public static string luaDir => luaDirLocal;

    /// <summary>The scripts of the current version folder: persistent data + "/" + version type + "/lua/".</summary>
    public static string luaScriptDir => App.persistentDataPath + "/" + PUtil.getResourceVersionType() + "/lua/";
}
