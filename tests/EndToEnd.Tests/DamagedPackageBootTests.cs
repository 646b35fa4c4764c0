using System.Text;
using DevServer;
using Engine.Assets;

namespace EndToEnd.Tests;

/// <summary>
/// A package whose bundles cannot be used (a manifest that lists nothing, or the login scene's bundle gone) stops the
/// boot with the damage said in red on the boot screen and what is missing under it, instead of a full bar for ever.
/// </summary>
public sealed class DamagedPackageBootTests
{
    const int Width = 640, Height = 360;

    public static TheoryData<string, string> Damages => new()
    {
        { "empty manifest", "the bundle manifest bundles lists no bundles" },
        { "manifest of nulls", "the bundle manifest bundles lists no bundles" },
        { "login bundle gone", "the login scene did not load: file not exist, path:level/login.bundle" },
    };

    static void Damage(string package, string damage)
    {
        var manifest = Path.Combine(package, "bundles", "bundles");
        switch (damage)
        {
            case "empty manifest": WriteManifest(manifest, """{ "bundles": [] }"""); break;
            case "manifest of nulls": WriteManifest(manifest, """{ "bundles": [null, null] }"""); break;
            case "login bundle gone": File.Delete(Path.Combine(package, "bundles", "level", "login.bundle")); break;
        }
    }

    static void WriteManifest(string file, string json) =>
        File.WriteAllBytes(file, BundleFile.Write("bundles", [new BundleEntry(BundleManifest.AssetName, nameof(BundleManifest), Encoding.UTF8.GetBytes(json))]));

    [Theory]
    [MemberData(nameof(Damages))]
    public async Task ABootOnDamagedBundles_StopsWithTheDamageShown(string damage, string detail)
    {
        var dir = Directory.CreateTempSubdirectory("client-damaged-package-");
        await using var server = new DevServerHost(new DevServerOptions { Port = 0 });
        server.Start();
        var package = ClientProcess.CopyPackage(Path.Combine(dir.FullName, "package"));
        Damage(package, damage);
        var shot = Path.Combine(dir.FullName, "stopped.png");

        var result = ClientProcess.Run(TimeSpan.FromSeconds(150), "--frames", "700", "--size", $"{Width}x{Height}",
            "--data", Path.Combine(dir.FullName, "data"), "--package", package, "--server", server.HttpAddress.ToString(),
            "--screenshot-on", "the boot stops here", shot);

        Assert.True(result.ExitCode == 0, result.Output);
        Assert.Contains("the game's resources are damaged; the boot stops here: " + detail, result.Output);
        // The headline sits just above the bar, in red; the detail under the bar.
        var picture = new Screenshot(shot);
        int red = 0;
        for (int y = (int)(Height * 0.76); y < (int)(Height * 0.83); y++)
            for (int x = Width / 3; x < Width * 2 / 3; x++)
            {
                var p = picture.Pixel(x, y);
                if (p.r > 170 && p.g < 90 && p.b < 90) red++;
            }
        Assert.True(red > 60, $"{red} red pixels in the headline");
    }
}
