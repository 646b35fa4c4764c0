using System.Globalization;
using System.Text;
using TQ.Mgr;

namespace TQ.Utility;

/// <summary>The package, resource and Lua versions found locally and announced by the server, and their display text.</summary>
public static class PVersion
{
    public static string? pkgBuildJob;
    public static string? pkgBuildVer;
    public static int clientVer;
    public static int scriptVer;
    public static string? luaBuildJob;
    public static string? luaBuildVer;
    public static string? luaEncoder;
    public static int luaVer;
    public static string? resBuildJob;
    public static string? resBuildVer;
    public static int resVer;
    public static int restempVer;
    public static string? serverBuildVer;
    public static int serverResVer;
    public static int serverLuaVer;
    public static string? localBuildVer;
    public static PkgVersion? localPkgVersion;

    public static void InitPkgVersion(PkgVersion ver)
    {
        ArgumentNullException.ThrowIfNull(ver);
        pkgBuildJob = ver.buildJob;
        pkgBuildVer = ver.buildVer;
        clientVer = ver.clientVer;
        scriptVer = ver.scriptVer;
    }

    public static void InitLocalPkgVersion(PkgVersion ver)
    {
        ArgumentNullException.ThrowIfNull(ver);
        localPkgVersion = ver;
        localBuildVer = ver.buildVer;
    }

    public static void InitServerPkgVersion(string? ver) => serverBuildVer = ver;
    public static void InitServerResVersion(int ver) => serverResVer = ver;
    public static void InitServerLuaVersion(int ver) => serverLuaVer = ver;
    public static void SetLuaVer(int ver) => luaVer = ver;
    public static void SetResVer(int ver) => resVer = ver;

    public static void InitLuaVersion(LuaVersion ver)
    {
        ArgumentNullException.ThrowIfNull(ver);
        luaBuildJob = ver.buildJob;
        luaBuildVer = ver.buildVer;
        luaEncoder = ver.luaEncoder;
        luaVer = ver.luaVer;
    }

    public static void InitResVersion(ResVersion ver)
    {
        ArgumentNullException.ThrowIfNull(ver);
        resBuildJob = ver.buildJob;
        resBuildVer = ver.buildVer;
        resVer = ver.resVer;
        restempVer = ver.restempVer;
    }

    /// <summary>Seven lines: the four version numbers, then build job and build version of package, Lua and resources.</summary>
    public static string GetVersionText()
    {
        var c = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        text.AppendFormat(c, "client:\t{0}\n", clientVer);
        text.AppendFormat(c, "c#:\t{0}\n", scriptVer);
        text.AppendFormat(c, "lua:\t{0}\n", luaVer);
        text.AppendFormat(c, "res:\t{0}, {1}\n", resVer, restempVer);
        text.AppendFormat(c, "{0}:{1}\n", pkgBuildJob, pkgBuildVer);
        text.AppendFormat(c, "{0}:{1}\n", luaBuildJob, luaBuildVer);
        text.AppendFormat(c, "{0}:{1}\n", resBuildJob, resBuildVer);
        return text.ToString();
    }

    /// <summary>Back to the state of a fresh run.</summary>
    internal static void Reset()
    {
        pkgBuildJob = pkgBuildVer = luaBuildJob = luaBuildVer = luaEncoder = resBuildJob = resBuildVer = null;
        serverBuildVer = localBuildVer = null;
        clientVer = scriptVer = luaVer = resVer = restempVer = serverResVer = serverLuaVer = 0;
        localPkgVersion = null;
    }
}
