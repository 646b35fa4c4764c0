using System.Globalization;
using Engine;
using TQ;

namespace Framework;

/// <summary>
/// Helpers of the debug tool's pages: byte sizes as text, the game's Lua interpreter (run a chunk, memory in use, the
/// collector's pause and step multiplier), the objects handed to Lua, and this process's memory as the kernel reports it.
/// Main thread only.
/// </summary>
public static class DebugToolUtil
{
    // The collector options of the Lua C API.
    const int LUA_GCCOLLECT = 2, LUA_GCCOUNT = 3, LUA_GCSETPAUSE = 6, LUA_GCSETSTEPMUL = 7;

    static readonly Dictionary<string, string> m_Status = new(StringComparer.Ordinal);

    /// <summary>The files the memory figures are read from; tests point them elsewhere.</summary>
    internal static string statusPath = "/proc/self/status", smapsRollupPath = "/proc/self/smaps_rollup";

    static readonly string[] StatusKeys = ["VmRSS", "VmHWM", "VmSize", "RssAnon", "RssFile", "VmSwap"];
    static readonly string[] SmapsKeys = ["Pss"];

    public static float ToMB(long size) => size * 9.536743e-7f;

    public static long Abs(long size) => size < 0 ? -size : size;

    public static string GetSizeString(long size)
    {
        // Negated as unsigned so the smallest value keeps its magnitude.
        ulong a = size < 0 ? (ulong)(-(size + 1)) + 1 : (ulong)size;
        if (a < 1024) return string.Format(CultureInfo.InvariantCulture, "{0} Bytes", size);
        float v = size * (1f / 1024);
        if (a < 1048576) return string.Format(CultureInfo.InvariantCulture, "{0:0.00} KB", v);
        v *= 1f / 1024;
        if (a < 1073741824) return string.Format(CultureInfo.InvariantCulture, "{0:0.00} MB", v);
        v *= 1f / 1024;
        if (a < 1099511627776) return string.Format(CultureInfo.InvariantCulture, "{0:0.00} GB", v);
        v *= 1f / 1024;
        return string.Format(CultureInfo.InvariantCulture, "{0:0.00} TB", v);
    }

    /// <summary>Runs a chunk in the game's interpreter; an error of the chunk is logged by the Lua host and gives none.</summary>
    public static object?[]? LuaDoString(string chunk) => AppFacade.luaManager?.DoString(chunk);

    /// <summary>
    /// The traceback of the Lua code running now on the main thread ("stack traceback:" and one line per level, from
    /// the Lua caller of the binding layer on), or none when no Lua function is running: what a message logged from a
    /// script is known by, where the binding layer's own stack says nothing about the script.
    /// </summary>
    public static string? LuaTraceback()
    {
        if (!MainThread.IsMainThread || AppFacade.luaManager?.lua is not { IsDisposed: false } state) return null;
        var L = state.L;
        var frame = new KeraLua.LuaDebug();
        if (L.GetStack(1, ref frame) == 0) return null;
        L.Traceback(L, 1);
        var text = L.ToString(-1, false);
        L.Pop(1);
        return text;
    }

    static int LuaGC(int what, int data) => AppFacade.luaManager?.LuaGC(what, data) ?? 0;

    /// <summary>The interpreter's memory in use in MB (the collector's count in whole kB / 1024).</summary>
    public static float GetLuaMemoryMB() => LuaGC(LUA_GCCOUNT, 0) / 1024f;

    public static void LuaGC() => LuaGC(LUA_GCCOLLECT, 0);

    /// <summary>The collector's pause: read by setting it and setting the previous value back.</summary>
    public static int luaGCPause
    {
        get
        {
            int previous = LuaGC(LUA_GCSETPAUSE, 200);
            LuaGC(LUA_GCSETPAUSE, previous);
            return previous;
        }
        set => LuaGC(LUA_GCSETPAUSE, value);
    }

    public static int luaGCStepmul
    {
        get
        {
            int previous = LuaGC(LUA_GCSETSTEPMUL, 200);
            LuaGC(LUA_GCSETSTEPMUL, previous);
            return previous;
        }
        set => LuaGC(LUA_GCSETSTEPMUL, value);
    }

    static Platform.Lua.LuaObjectTable? Objects => AppFacade.luaManager?.lua is { IsDisposed: false } state ? state.objects : null;

    /// <summary>How many objects Lua holds now.</summary>
    public static int GetLuaTotalObjectCount() => Objects?.heldCount ?? 0;

    /// <summary>How many objects Lua holds are engine objects destroyed since; plain objects are not counted.</summary>
    public static int GetLuaDestroyedObjectCount()
    {
        if (Objects is not { } objects) return 0;
        int n = 0;
        foreach (var o in objects.heldObjects)
            if (o is EngineObject e && !e.IsAlive()) n++;
        return n;
    }

    /// <summary>How a saved file is opened; tests replace it. Unset: the system's handler, in development builds only.</summary>
    internal static Action<string>? opener;

    /// <summary>
    /// Opens a file the tool wrote with the system's handler ("xdg-open"), in development builds only; elsewhere, or
    /// when the handler cannot start, the path is logged. Only paths the tool built itself come here.
    /// </summary>
    public static void OpenFile(string path)
    {
        if (opener is { } open)
        {
            open(path);
            return;
        }
        if (!App.isDevelopmentBuild)
        {
            Log.Info("DebugToolUtil.OpenFile: written " + path);
            return;
        }
        try
        {
            var start = new System.Diagnostics.ProcessStartInfo("xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(path);
            System.Diagnostics.Process.Start(start)?.Dispose();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Info($"DebugToolUtil.OpenFile: written {path} (no handler: {e.Message})");
        }
    }

    /// <summary>
    /// This process's memory figures in kB (integer text): VmRSS, VmHWM, VmSize, RssAnon, RssFile and VmSwap from
    /// /proc/self/status, Pss from /proc/self/smaps_rollup. The same dictionary is refilled by every call; what cannot
    /// be read is left out, without an error.
    /// </summary>
    public static Dictionary<string, string> GetMemoryStats()
    {
        m_Status.Clear();
        using (new FunctionProfiler.Scope("Stats", "GetMemory"))
        {
            Read(statusPath, StatusKeys);
            Read(smapsRollupPath, SmapsKeys);
        }
        return m_Status;
    }

    static void Read(string path, string[] keys)
    {
        try
        {
            foreach (var line in File.ReadLines(path))
            {
                int colon = line.IndexOf(':');
                if (colon <= 0) continue;
                var key = line[..colon];
                if (Array.IndexOf(keys, key) < 0 || m_Status.ContainsKey(key)) continue;
                var rest = line[(colon + 1)..].Trim();
                int space = rest.IndexOf(' ');
                var number = space < 0 ? rest : rest[..space];
                if (long.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out var kb))
                    m_Status[key] = kb.ToString(CultureInfo.InvariantCulture);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
