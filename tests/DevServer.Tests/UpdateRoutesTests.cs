using System.Net.Http.Json;
using System.Text.Json.Nodes;
using DevServer.Routes;

namespace DevServer.Tests;

/// <summary>The update routes in both variants, and the sample package's boot files they must agree with.</summary>
public sealed class UpdateRoutesTests
{
    static string Repository()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Client.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("repository root not found");
    }

    [Fact]
    public void SamplePackage_ShipsTheBundleAndListOfTheNoUpdateVariant()
    {
        var package = Path.Combine(Repository(), "content", "package");
        Assert.Equal(UpdateRoutes.PackageBundle, File.ReadAllBytes(Path.Combine(package, "brevantandroid")));
        Assert.Equal(UpdateRoutes.ListFor(UpdateRoutes.PackageBundle), File.ReadAllText(Path.Combine(package, "files.txt")));
        var version = JsonNode.Parse(File.ReadAllText(Path.Combine(package, "version.json")))!;
        Assert.Equal((UpdateRoutes.AppVersion, "_dev"), ((string?)version["buildVer"], (string?)version["flag"]));
        Assert.Equal("http://127.0.0.1:8080/", File.ReadAllText(Path.Combine(package, "update.txt")).Trim());
    }

    [Theory]
    [InlineData(UpdateVariant.None)]
    [InlineData(UpdateVariant.Update)]
    public async Task Variant_ServesItsBundleAndTheListNamingIt_AndAddressesOnTheServerItself(UpdateVariant variant)
    {
        await using var host = new DevServerHost(new DevServerOptions { Port = 0, Updates = variant });
        host.Start();
        using var http = new HttpClient { BaseAddress = host.HttpAddress };

        var config = await http.GetFromJsonAsync<JsonObject>(UpdateRoutes.Channel + "/stab.json?v=1");
        var main = (string)config!["androidMainUrl"]!;
        Assert.Equal(new Uri(host.HttpAddress, "main/").ToString(), main);
        var bundle = await http.GetByteArrayAsync(main + "STAB/1.0.0/androiddll//brevantandroid");
        var list = await http.GetStringAsync(main + "STAB/1.0.0/androiddll//files.txt?v=2");
        Assert.Equal(UpdateRoutes.BundleFor(variant), bundle);
        Assert.Equal(UpdateRoutes.ListFor(bundle), list);
        Assert.Equal(variant == UpdateVariant.Update, list != UpdateRoutes.ListFor(UpdateRoutes.PackageBundle));

        var folders = await http.GetFromJsonAsync<JsonObject>(UpdateRoutes.Channel + "/vercfg.json");
        Assert.Equal("STAB", (string?)folders!["default_folder"]);
        Assert.Equal(System.Net.HttpStatusCode.NotFound, (await http.GetAsync(UpdateRoutes.Channel + "/beta.json")).StatusCode);
    }

    [Theory]
    [InlineData(UpdateVariant.None, 0)]
    [InlineData(UpdateVariant.Update, 0)]
    [InlineData(UpdateVariant.Update, 3)]
    public async Task Variant_ServesItsResourceVersion_AndEveryListedFileWithTheListedSizeAndDigest(UpdateVariant variant, int patchFiles)
    {
        await using var host = new DevServerHost(new DevServerOptions { Port = 0, Updates = variant, PatchFiles = patchFiles });
        host.Start();
        using var http = new HttpClient { BaseAddress = host.HttpAddress };

        var config = await http.GetFromJsonAsync<JsonObject>(UpdateRoutes.Channel + "/stab.json?v=1");
        Assert.Equal(ResourceUpdateRoutes.ResVersionFor(variant), (int)config!["resVersion"]!);
        var patches = await http.GetFromJsonAsync<JsonArray>(ResourceUpdateRoutes.PatchInfo + "//patch_list.json?v=1");
        var subPackage = await http.GetFromJsonAsync<JsonObject>(ResourceUpdateRoutes.PatchInfo + "//res_files_diff_info.json?v=1");
        Assert.Equal(variant == UpdateVariant.Update ? 1 : 0, patches!.Count);
        Assert.Equal(variant == UpdateVariant.Update ? 1 : 0, subPackage!.Count);
        if (variant == UpdateVariant.None) return;

        var buildVer = (string)patches[0]!["buildVer"]!;
        var diff = await http.GetFromJsonAsync<JsonObject>(ResourceUpdateRoutes.PatchInfo + "//res_" + buildVer + "/diff_info.json");
        Assert.Equal(2 + patchFiles, diff!.Count);
        var files = diff!.Select(e => (folder: ResourceUpdateRoutes.PatchInfo + "/res_" + buildVer + "/", e))
            .Concat(subPackage.Select(e => (folder: ResourceUpdateRoutes.PatchInfo + "/SmallBundles/", e)));
        foreach (var (folder, (path, entry)) in files)
        {
            var md5 = (string?)entry!["md5"];
            if (string.IsNullOrEmpty(md5)) continue;
            var bytes = await http.GetByteArrayAsync(folder + path);
            Assert.Equal(((int)entry["size"]!, md5), (bytes.Length, Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(bytes))));
        }
    }
}
