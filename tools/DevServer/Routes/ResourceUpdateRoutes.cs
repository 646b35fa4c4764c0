using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using DevServer.Http;

namespace DevServer.Routes;

/// <summary>
/// The resource update routes of the sample package's patch folder ("/main/STAB/1.0.0/patchinfo/"): the patch list
/// and the sub-package difference list. Without updates both are empty; the "update" variant raises the resource
/// version to <see cref="ResVersion"/> and serves one base patch (a new bundle and the removal of another, with its
/// difference list and files), with <c>--patch-files</c> more small bundles in it ("cfg/extra/NNN.bundle"), and
/// one sub-package bundle under "SmallBundles/". With <c>--extra-patches</c> the list also offers the extra-content
/// patch <see cref="ExPatchBuildVer"/> ("cfg/extra_content.bundle") and the patch fetched ahead
/// <see cref="PrePatchBuildVer"/> ("cfg/preloaded.bundle"), which the sample's scripts fetch after the boot. With <c>--method-patch</c> the patch also brings the bundles
/// "ifix/patches.txt" (the patch list naming <see cref="MethodPatchName"/>) and "ifix/fix1.patch.bytes" (a method
/// patch signed by the development key that makes the boot screen's percentage read "patched N%"). With <c>--background-bundle N</c> the configuration announces one
/// background sub-package whose list ("res_files_1.json") names <see cref="BackgroundBundle"/> of N bytes.
/// </summary>
public static class ResourceUpdateRoutes
{
    public const int ResVersion = 1;
    public const string PatchBuildVer = "1.0.0.1";
    public const string PatchedBundle = "cfg/patched.bundle";
    public const string RemovedBundle = "cfg/removed.bundle";
    public const string SubPackageBundle = "cfg/subpackage.bundle";
    public const string BackgroundBundle = "cfg/background.bundle";
    public const string ExPatchBuildVer = "1.0.0.2", PrePatchBuildVer = "1.0.0.3";
    public const string ExBundle = "cfg/extra_content.bundle", PreBundle = "cfg/preloaded.bundle";
    public static readonly byte[] ExBytes = Encoding.UTF8.GetBytes("extra content of resource patch " + ExPatchBuildVer + "\n");
    public static readonly byte[] PreBytes = Encoding.UTF8.GetBytes("bundle fetched ahead by resource patch " + PrePatchBuildVer + "\n");
    public const string MethodPatchName = "fix1";
    public const string PatchedPercentMark = "patched ";
    public const string PatchListBundle = "ifix/patches.txt";
    public static string MethodPatchBundle => "ifix/" + MethodPatchName + ".patch.bytes";

    public static string PatchInfo => UpdateRoutes.MainFolder + "STAB/" + UpdateRoutes.AppVersion + "/patchinfo";
    public static string PatchFolder => PatchInfo + "/res_" + PatchBuildVer;

    public static readonly byte[] PatchedBytes = Encoding.UTF8.GetBytes("sample bundle brought by resource patch " + PatchBuildVer + "\n");
    public static readonly byte[] SubPackageBytes = Encoding.UTF8.GetBytes("sample sub-package bundle of resource version 1\n");

    public static int ResVersionFor(UpdateVariant variant) => variant == UpdateVariant.Update ? ResVersion : 0;

    /// <summary>A file-list entry of the bytes: digest and size.</summary>
    public static object Entry(byte[] bytes) => new { md5 = Convert.ToHexStringLower(MD5.HashData(bytes)), size = bytes.Length };

    /// <summary>The extra bundles of the patch, by path.</summary>
    public static Dictionary<string, byte[]> ExtraFiles(int count, bool methodPatch = false)
    {
        var files = Enumerable.Range(0, count).ToDictionary(i => $"cfg/extra/{i:D3}.bundle", i => Encoding.UTF8.GetBytes($"extra bundle {i} of resource patch {PatchBuildVer}\n"));
        if (methodPatch) foreach (var (path, bytes) in MethodPatchBundles()) files[path] = bytes;
        return files;
    }

    /// <summary>The patch list and the method patch, each a one-asset bundle at the path the game loads it by.</summary>
    public static Dictionary<string, byte[]> MethodPatchBundles()
    {
        using var key = PatchSigner.DevKey.Load();
        var patch = Platform.HotPatch.PatchFile.Create(
            [new(Platform.HotPatch.MethodMap.NumberOf("System.String TQ.Mgr.InitUIView::PercentText(System.Single)"),
                "return function(self, p) return '" + PatchedPercentMark + "' .. math.floor(p * 100) .. '%' end")], key);
        return new()
        {
            [PatchListBundle] = Engine.Assets.BundleFile.Write(PatchListBundle, [new("Patches", "TextAsset", Encoding.UTF8.GetBytes(MethodPatchName))]),
            [MethodPatchBundle] = Engine.Assets.BundleFile.Write(MethodPatchBundle, [new(MethodPatchName + ".patch", "TextAsset", patch)]),
        };
    }

    /// <summary>The patch's difference list over its extra files (made once: a signature differs at each signing).</summary>
    static string PatchDiff(Dictionary<string, byte[]> extraFiles)
    {
        var diff = new Dictionary<string, object>
        {
            [PatchedBundle] = Entry(PatchedBytes),
            [RemovedBundle] = new { md5 = "", size = 0 },
        };
        foreach (var (path, bytes) in extraFiles) diff[path] = Entry(bytes);
        return JsonSerializer.Serialize(diff);
    }

    public static void Map(Router router, UpdateVariant variant, int patchFiles = 0, bool methodPatch = false, bool extraPatches = false)
    {
        bool update = variant == UpdateVariant.Update;
        object Patch(string buildVer, int type, double size) =>
            new { buildJob = "sample", buildVer, size, md5 = "", resVer = ResVersion, restempVer = 0, buildResTemp = false, patchType = type, updateType = 2 };
        var patches = new List<object> { Patch(PatchBuildVer, 1, 0) };
        if (extraPatches)
        {
            patches.Add(Patch(ExPatchBuildVer, 2, ExBytes.Length));
            patches.Add(Patch(PrePatchBuildVer, 3, PreBytes.Length));
            foreach (var (buildVer, path, bytes) in new[] { (ExPatchBuildVer, ExBundle, ExBytes), (PrePatchBuildVer, PreBundle, PreBytes) })
            {
                var folder = PatchInfo + "/res_" + buildVer;
                var extraDiff = JsonSerializer.Serialize(new Dictionary<string, object> { [path] = Entry(bytes) });
                router.Map(folder + "/diff_info.json", _ => Json(extraDiff));
                router.Map(folder + "/" + path, _ => new Response(200, "OK", bytes));
            }
        }
        var list = JsonSerializer.Serialize(patches);
        router.Map(PatchInfo + "/patch_list.json", _ => Json(update ? list : "[]"));
        router.Map(PatchInfo + "/res_files_diff_info.json", _ => Json(update
            ? JsonSerializer.Serialize(new Dictionary<string, object> { [SubPackageBundle] = Entry(SubPackageBytes) })
            : "{}"));
        if (!update) return;
        var extras = ExtraFiles(patchFiles, methodPatch);
        var diff = PatchDiff(extras);
        router.Map(PatchFolder + "/diff_info.json", _ => Json(diff));
        foreach (var (path, bytes) in extras) router.Map(PatchFolder + "/" + path, _ => new Response(200, "OK", bytes));
        router.Map(PatchFolder + "/" + PatchedBundle, _ => new Response(200, "OK", PatchedBytes));
        router.Map(PatchInfo + "/SmallBundles/" + SubPackageBundle, _ => new Response(200, "OK", SubPackageBytes));
    }

    /// <summary>The background sub-package's bundle of that many bytes.</summary>
    public static byte[] BackgroundBytes(int size) => Enumerable.Range(0, size).Select(i => (byte)('a' + i % 26)).ToArray();

    public static void MapBackground(Router router, int size)
    {
        if (size <= 0) return;
        var bytes = BackgroundBytes(size);
        router.Map(PatchInfo + "/res_files_1.json", _ => Json(JsonSerializer.Serialize(new Dictionary<string, object> { [BackgroundBundle] = Entry(bytes) })));
        router.Map(PatchInfo + "/SmallBundles/" + BackgroundBundle, _ => new Response(200, "OK", bytes));
    }

    static Response Json(string text) => new(200, "OK", Encoding.UTF8.GetBytes(text), "application/json");
}
