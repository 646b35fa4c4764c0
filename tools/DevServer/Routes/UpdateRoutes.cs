using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using DevServer.Http;

namespace DevServer.Routes;

/// <summary>Which answers the update routes give: nothing newer than the sample package, or a newer code bundle.</summary>
public enum UpdateVariant { None, Update }

/// <summary>
/// The start-up update routes of the sample package (build job "sample", channel flag "_dev", application
/// version 1.0.0): the resource folder record "vercfg.json", the update configuration of the folder "STAB" under
/// both the channel and the plain address forms, the package record "_new_brevant.json", the code-bundle list
/// "files.txt" with the bundle itself, and the switch configuration. Every address in the configuration points back
/// at the server the request reached. Only "STAB" is served, so any other folder is a 404.
/// </summary>
public static class UpdateRoutes
{
    public const string Channel = "/update_android_dev";
    public const string AppVersion = "1.0.0";
    public const string MainFolder = "/main/";
    public const string SwitchConfig = "/switch_config.json";
    public const string SwitchConfigText = """{"sample":true}""";

    /// <summary>The code bundle the sample package ships ("content/package/brevantandroid").</summary>
    public static readonly byte[] PackageBundle = Encoding.UTF8.GetBytes("sample main code bundle 1.0.0\n");

    /// <summary>The newer bundle of the "update" variant.</summary>
    public static readonly byte[] NewerBundle = Encoding.UTF8.GetBytes("sample main code bundle 1.0.0, patched\n");

    public static string BundleFolder => MainFolder + "STAB/" + AppVersion + "/androiddll";

    public static byte[] BundleFor(UpdateVariant variant) => variant == UpdateVariant.Update ? NewerBundle : PackageBundle;

    /// <summary>The list line of a bundle: its digest, "|" and its size.</summary>
    public static string ListFor(byte[] bundle) => Convert.ToHexStringLower(MD5.HashData(bundle)) + "|" + bundle.Length + "\n";

    public static void Map(Router router, DevServerOptions options)
    {
        var variant = options.Updates;
        router.Map(Channel + "/vercfg.json", _ => Json(new { default_folder = "STAB", version_folder = "0.9.0=BETA|" + AppVersion + "=STAB" }));
        int subPackages = options.BackgroundBundleBytes > 0 ? 1 : 0;
        router.Map(Channel + "/stab.json", request => Json(Configuration(request, variant, subPackages)));
        router.Map("/update/stab.json", request => Json(Configuration(request, variant, subPackages)));
        router.Map("/update.json", request => Json(Configuration(request, variant, subPackages)));
        router.Map(MainFolder + "STAB/_new_brevant.json", _ => Json(new
        {
            buildJob = "sample", buildVer = AppVersion, scriptVer = 1, clientVer = 1, cfgVer = 1, msgVer = 1,
            patchPath = "", flag = "_dev", bundleEncode = "", isBase = true, oldBuildVer = AppVersion,
        }));
        var bundle = BundleFor(variant);
        router.Map(BundleFolder + "/files.txt", _ => Response.Text(200, "OK", ListFor(bundle)));
        router.Map(BundleFolder + "/brevantandroid", _ => new Response(200, "OK", bundle));
        router.Map(SwitchConfig, _ => new Response(200, "OK", Encoding.UTF8.GetBytes(SwitchConfigText), "application/json"));
        LuaRoutes.Map(router, variant);
        ResourceUpdateRoutes.Map(router, variant, options.PatchFiles, options.MethodPatch, options.ExtraPatches);
        ResourceUpdateRoutes.MapBackground(router, options.BackgroundBundleBytes);
    }

    static object Configuration(IncomingRequest request, UpdateVariant variant, int subPackages)
    {
        var self = "http://" + (request.Header("Host") ?? "127.0.0.1") + "/";
        return new
        {
            enableUpdater = true,
            appVersion = AppVersion,
            resVersion = ResourceUpdateRoutes.ResVersionFor(variant),
            luaVersion = variant == UpdateVariant.Update ? LuaRoutes.ServerLuaVersion : 0,
            androidMainUrl = self + MainFolder.Trim('/') + "/",
            serverListURL = self + "server_list_info.json",
            serverListSwitch = 1,
            configUrl = self + SwitchConfig.TrimStart('/'),
            loginUrl = self + "login",
            getipUrl = "",
            smallPkgCount = subPackages,
            apkVersion = AppVersion,
        };
    }

    static Response Json(object value) =>
        new(200, "OK", JsonSerializer.SerializeToUtf8Bytes(value), "application/json");
}
