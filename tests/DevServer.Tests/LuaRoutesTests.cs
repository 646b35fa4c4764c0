using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using DevServer.Routes;
using Platform.HotPatch;

namespace DevServer.Tests;

/// <summary>The Lua-script routes: the update variant's list verifies with the sample package's key and names what it serves.</summary>
public sealed class LuaRoutesTests
{
    static string PackageKey()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Client.sln"))) dir = dir.Parent;
        var settings = JsonNode.Parse(File.ReadAllText(Path.Combine(dir!.FullName, "content", "package", "settings.json")))!;
        return (string)settings["patchPublicKey"]!;
    }

    [Theory]
    [InlineData(UpdateVariant.None)]
    [InlineData(UpdateVariant.Update)]
    public async Task TheUpdateVariant_ServesASignedListOfItsScripts_TheOtherNone(UpdateVariant variant)
    {
        await using var host = new DevServerHost(new DevServerOptions { Port = 0, Updates = variant });
        host.Start();
        using var http = new HttpClient { BaseAddress = host.HttpAddress };
        var listUrl = LuaRoutes.PatchFolder + "//lua64_files.json?v=1";

        var answer = await http.GetAsync(listUrl);
        if (variant == UpdateVariant.None)
        {
            Assert.Equal(HttpStatusCode.NotFound, answer.StatusCode);
            return;
        }
        var list = await answer.Content.ReadAsByteArrayAsync();
        var signature = await http.GetStringAsync(LuaRoutes.PatchFolder + "/lua64_files.json.sig?v=1");
        Assert.True(SignedData.Verify(list, SignedData.ReadSignatureText(signature), PackageKey(), out var reason), reason);

        var entries = JsonSerializer.Deserialize<Dictionary<string, JsonObject>>(list)!;
        Assert.Equal(LuaRoutes.PackageScripts().Keys.Order(), entries.Keys.Order());
        foreach (var (path, entry) in entries)
        {
            var bytes = await http.GetByteArrayAsync(LuaRoutes.PatchFolder + "/lua64patch/" + path);
            Assert.Equal(((string)entry["md5"]!, (int)entry["size"]!), (Convert.ToHexStringLower(MD5.HashData(bytes)), bytes.Length));
            Assert.Equal(LuaRoutes.ChangedScripts.Contains(path), !bytes.SequenceEqual(LuaRoutes.PackageScripts()[path]));
        }
        foreach (var changed in LuaRoutes.ChangedScripts)
            Assert.StartsWith(LuaRoutes.UpdatedLine(changed), Encoding.UTF8.GetString(LuaRoutes.ServerScripts()[changed]));
    }
}
