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
        var content = CopyFolder(Path.Combine(ClientProcess.RepositoryRoot(), "content", "assets"), Path.Combine(dir.FullName, "assets"));
        var recordFile = Path.Combine(content, Record);
        var record = JsonNode.Parse(File.ReadAllText(recordFile))!;
        record["data"]!["lightMapPathes"] = null;
        record["data"]!["directLightDatas"]![0]!["name"] = null;
        File.WriteAllText(recordFile, record.ToJsonString());

        var package = ClientProcess.CopyPackage(Path.Combine(dir.FullName, "package"));
        var built = ClientProcess.RunDll(BundleBuilderDll(), TimeSpan.FromSeconds(300), new Dictionary<string, string?>(), content, package);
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
            "--frames", "720", "--size", $"{Width}x{Height}", "--data", Path.Combine(dir.FullName, "data"), "--package", package,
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
        var share = FigureShare(picture, sky, ground);
        Assert.True(share > 0.3, $"no figure where the main player stands ({share:P0} of the pixels there are neither sky nor ground)");
    }

    static string BundleBuilderDll()
    {
        var configuration = Path.GetFileName(Path.GetDirectoryName(Path.GetDirectoryName(ClientProcess.ClientDll())))!;
        var dll = Path.Combine(ClientProcess.RepositoryRoot(), "tools", "BundleBuilder", "bin", configuration, "net10.0", "BundleBuilder.dll");
        return File.Exists(dll) ? dll : throw new FileNotFoundException("build the bundle builder first", dll);
    }

    static string CopyFolder(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return to;
    }

    /// <summary>The share of the main player's rectangle whose pixels are neither sky nor ground, lit or shadowed.</summary>
    static double FigureShare(Screenshot picture, (byte r, byte g, byte b) sky, (byte r, byte g, byte b) ground)
    {
        int hits = 0, total = 0;
        for (int y = (int)(PlayerY0 * Height); y <= (int)(PlayerY1 * Height); y++)
            for (int x = (int)(PlayerX0 * Width); x <= (int)(PlayerX1 * Width); x++)
            {
                var p = picture.Pixel(x, y);
                total++;
                if (Far(p, sky) && Far(p, ground) && !Shadowed(p, ground)) hits++;
            }
        return (double)hits / total;
    }

    static bool Far((byte r, byte g, byte b) a, (byte r, byte g, byte b) b) =>
        Math.Abs(a.r - b.r) + Math.Abs(a.g - b.g) + Math.Abs(a.b - b.b) > 40;

    /// <summary>The ground in a shadow: its colour scaled down by one factor (the player's shadow falls on the ground).</summary>
    static bool Shadowed((byte r, byte g, byte b) p, (byte r, byte g, byte b) ground)
    {
        double k = (p.r + p.g + p.b) / (double)Math.Max(1, ground.r + ground.g + ground.b);
        return k < 1 && Math.Abs(p.r - k * ground.r) + Math.Abs(p.g - k * ground.g) + Math.Abs(p.b - k * ground.b) <= 8;
    }
}
