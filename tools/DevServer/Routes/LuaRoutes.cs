using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using DevServer.Http;
using Platform.HotPatch;

namespace DevServer.Routes;

/// <summary>
/// The Lua-script update of the "update" variant: the script list of the sample package's scripts with
/// <see cref="ChangedScripts"/> changed (each logs its <see cref="UpdatedLine"/> first, so a run shows which set it
/// loaded), the list's signature by the development key ("LIST.sig") and
/// every listed script, under the Lua patch folder of folder "STAB" and build 1.0.0 for both process widths. The
/// "none" variant announces Lua version 0 and serves none of it.
/// </summary>
public static class LuaRoutes
{
    public const int ServerLuaVersion = 1;
    public const string UpdatedMark = ": scripts of the update server";

    /// <summary>The scripts the update changes: the entry and a module it loads, so a half-installed set shows as one of the two lines alone.</summary>
    public static readonly string[] ChangedScripts = ["areas.lua", "main.lua"];

    public static string UpdatedLine(string script) => "GameLog.Log(\"" + script + UpdatedMark + "\")\n";

    public static string PatchFolder => UpdateRoutes.MainFolder + "STAB/" + UpdateRoutes.AppVersion + "/patchlua";

    /// <summary>The scripts the package ships, by path below the script folder.</summary>
    public static IReadOnlyDictionary<string, byte[]> PackageScripts()
    {
        var assembly = typeof(LuaRoutes).Assembly;
        var scripts = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var name in assembly.GetManifestResourceNames())
        {
            if (!name.StartsWith("lua/", StringComparison.Ordinal)) continue;
            using var stream = assembly.GetManifestResourceStream(name)!;
            using var copy = new MemoryStream();
            stream.CopyTo(copy);
            scripts[name["lua/".Length..].Replace('\\', '/')] = copy.ToArray();
        }
        return scripts;
    }

    /// <summary>The scripts the update variant serves: the package's, with the changed one.</summary>
    public static IReadOnlyDictionary<string, byte[]> ServerScripts()
    {
        var scripts = new SortedDictionary<string, byte[]>(PackageScripts().ToDictionary(), StringComparer.Ordinal);
        foreach (var changed in ChangedScripts) scripts[changed] = [.. Encoding.UTF8.GetBytes(UpdatedLine(changed)), .. scripts[changed]];
        return scripts;
    }

    /// <summary>The list of scripts: path → {"md5", "size"}.</summary>
    public static byte[] ListFor(IReadOnlyDictionary<string, byte[]> scripts) =>
        JsonSerializer.SerializeToUtf8Bytes(scripts.ToDictionary(
            s => s.Key, s => new { md5 = Convert.ToHexStringLower(MD5.HashData(s.Value)), size = s.Value.Length }));

    public static string SignatureOf(byte[] list)
    {
        using var key = PatchSigner.DevKey.Load();
        return Convert.ToBase64String(SignedData.Sign(list, key));
    }

    public static void Map(Router router, UpdateVariant variant)
    {
        if (variant != UpdateVariant.Update) return;
        var scripts = ServerScripts();
        var list = ListFor(scripts);
        var signature = Encoding.UTF8.GetBytes(SignatureOf(list));
        foreach (var name in new[] { "lua_files.json", "lua64_files.json" })
        {
            router.Map(PatchFolder + "/" + name, _ => new Response(200, "OK", list, "application/json"));
            router.Map(PatchFolder + "/" + name + ".sig", _ => new Response(200, "OK", signature, "text/plain"));
        }
        foreach (var (path, bytes) in scripts)
            foreach (var width in new[] { "/luapatch/", "/lua64patch/" })
                router.Map(PatchFolder + width + path, _ => new Response(200, "OK", bytes, "text/plain"));
    }
}
