using System.Text;
using System.Text.Json.Nodes;
using DevServer;
using Engine.Assets;

namespace EndToEnd.Tests;

/// <summary>
/// The demo map's light-map record as the content tools can leave it, with no light-map list and a direct light
/// without a name, packed by the bundle builder into a copy of the package: entering the map names the record's file
/// and each bad member in the log, and the map's start goes on, so its six entities are placed and drawn.
/// </summary>
public sealed class DemoMapNullLightmapRecordTests
{
    const int Width = 640, Height = 360;
    const string Record = "scene/level/demo/demo_lightmap.asset";

    /// <summary>Where the main player stands in the picture (fractions of its size), as the undamaged map draws it.</summary>
    const double PlayerX0 = 0.48, PlayerY0 = 0.50, PlayerX1 = 0.52, PlayerY1 = 0.66;

    [Fact]
    public async Task ARecordWithNullMembers_IsNamedInTheLog_AndTheDemoMapStillPlacesItsEntities()
    {
        var dir = Directory.CreateTempSubdirectory("client-demo-null-lightmap-");
        var content = ClientProcess.CopyFolder(Path.Combine(ClientProcess.RepositoryRoot(), "content", "assets"), Path.Combine(dir.FullName, "assets"));
        var recordFile = Path.Combine(content, Record);
        var record = JsonNode.Parse(File.ReadAllText(recordFile))!;
        record["data"]!["lightMapPathes"] = null;
        record["data"]!["directLightDatas"]![0]!["name"] = null;
        File.WriteAllText(recordFile, record.ToJsonString());

        var package = ClientProcess.CopyPackage(Path.Combine(dir.FullName, "package"));
        var built = ClientProcess.RunDll(ClientProcess.BundleBuilderDll(), TimeSpan.FromSeconds(300), new Dictionary<string, string?>(), content, package);
        Assert.True(built.ExitCode == 0, built.Output);
        // The builder rewrote the map's bundle (and the manifest's hash of it) with the damaged record in it.
        var bundle = BundleFile.Read(File.ReadAllBytes(Path.Combine(package, "bundles", "scene", "level", "demo.bundle")), "demo.bundle");
        var packed = bundle.Entries.Single(e => e.Name == "demo_lightmap");
        var packedRecord = JsonNode.Parse(Encoding.UTF8.GetString(bundle.Payload(packed).Span))!;
        Assert.Null(packedRecord["data"]!["lightMapPathes"]);
        Assert.Null(packedRecord["data"]!["directLightDatas"]![0]!["name"]);

        await using var server = new DevServerHost(new DevServerOptions { Port = 0 });
        server.Start();
        var shot = Path.Combine(dir.FullName, "demo.png");
        var result = ClientProcess.Run(TimeSpan.FromSeconds(120),
            "--frames", "720", "--capture-framerate", "15", "--size", $"{Width}x{Height}", "--data", Path.Combine(dir.FullName, "data"), "--package", package,
            "--server", server.HttpAddress.ToString(), "--screenshot-on", "demo map: actor 1 greets the map", shot);

        Assert.True(result.ExitCode == 0, result.Output);
        var output = result.Output;
        Assert.Contains($"light-map record {Record}: lightMapPathes is null", output);
        Assert.Contains($"light-map record {Record}: directLightDatas[0].name is empty", output);
        // The record's textures never reach the table: its first entry has no baked light.
        Assert.Contains("lightmaps: demo entered, ", output);
        Assert.DoesNotContain("the first lit by lightmap-0_comp_light", output);
        int at = output.IndexOf("demo scene started", StringComparison.Ordinal);
        Assert.True(at >= 0, output);
        foreach (var line in new[] { "demo map: Player 1 (MainPlayer) at 0.00,0.00,0.00 yaw 0", "demo map: actor 1 greets the map", "demo map: 6 entities placed" })
        {
            int next = output.IndexOf(line, at, StringComparison.Ordinal);
            Assert.True(next >= 0, $"\"{line}\" missing after position {at}:\n{output}");
            at = next + line.Length;
        }
        Assert.DoesNotContain("NullReferenceException", output);
        Assert.DoesNotContain("ArgumentNullException", output);

        var picture = new Screenshot(shot);
        var sky = picture.Pixel(4, 4);
        var ground = picture.Pixel(Width / 2, Height - 4);
        var share = DemoMapTests.FigureShare(picture, sky, ground, PlayerX0, PlayerY0, PlayerX1, PlayerY1);
        Assert.True(share > 0.3, $"no figure where the main player stands ({share:P0} of the pixels there are neither sky nor ground)");
    }
}
