using System.Collections;
using Engine;
using TQ.Utility;

namespace TQ.Mgr;

/// <summary>The Lua scripts of the version folder: the package's own scripts put in place, version records, updates.</summary>
public class LuaUpdater
{
    /// <summary>The folder of the package's built-in scripts, under the streaming assets.</summary>
    public const string BuiltInFolder = "lua";

    static LuaUpdater? _instance;

    /// <summary>The run's instance; tests put a double in its place.</summary>
    public static LuaUpdater instance
    {
        get => _instance ??= new LuaUpdater();
        internal set => _instance = value;
    }

    public UpdaterHandler? updaterHandler;
    public UpdaterUIModel? updaterModel;
    public bool newVersionAvailable;

    /// <summary>
    /// Puts the package's built-in scripts into the version folder the Lua host runs from: every file that is
    /// missing there or differs is copied. The package carries its scripts as files, not as an archive.
    /// </summary>
    public virtual IEnumerator PreUnZipLua()
    {
        var source = Path.Combine(App.streamingAssetsPath, BuiltInFolder);
        var target = TQ.Const.LuaConst.luaScriptDir;
        if (!Directory.Exists(source))
        {
            GameLog.LogWarning($"LuaUpdater: the package has no built-in scripts ({source})");
            yield break;
        }
        int copied = 0;
        try { copied = CopyChanged(source, target); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GameLog.LogError($"LuaUpdater: the built-in scripts could not be put in place: {e.Message}");
        }
        GameLog.Log($"LuaUpdater: built-in scripts in place ({copied} copied into the version folder)");
    }

    static int CopyChanged(string source, string target)
    {
        int copied = 0;
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(source, file);
            var destination = Path.Combine(target, relative);
            if (File.Exists(destination) && SameBytes(file, destination)) continue;
            Directory.CreateDirectory(Path.GetDirectoryName(destination)!);
            var temp = destination + ".tmp";
            File.Copy(file, temp, overwrite: true);
            File.Move(temp, destination, overwrite: true);
            copied++;
        }
        return copied;
    }

    static bool SameBytes(string a, string b) =>
        new FileInfo(a).Length == new FileInfo(b).Length && File.ReadAllBytes(a).AsSpan().SequenceEqual(File.ReadAllBytes(b));

    public virtual IEnumerator Initialize()
    {
        GameLog.Log("LuaUpdater: the scripts of the package are the local version; no version records yet");
        yield break;
    }

    public virtual IEnumerator CheckLuaUpdate()
    {
        newVersionAvailable = false;
        GameLog.Log("LuaUpdater: no Lua update available");
        yield break;
    }

    public virtual IEnumerator LuaUpdateRoutine()
    {
        GameLog.Log("LuaUpdater: nothing to download");
        yield break;
    }
}
