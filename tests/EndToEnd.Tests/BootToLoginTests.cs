using DevServer;
using DevServer.Http;
using DevServer.Routes;

namespace EndToEnd.Tests;

/// <summary>
/// The client from a fresh data folder against the dev server: splash, "Init", the Lua scripts, "login"; screenshots
/// of the splash picture, the boot screen and the login screen, each taken on the frame after the log says it shows.
/// </summary>
public sealed class BootToLoginTests
{
    static readonly string[] BootSteps = ["1", "2", "3", "4", "5", "6", "7", "8", "9", "10", "13", "17", "18", "19"];

    [Fact]
    public async Task FreshStart_BootsThroughInitToLogin_AndTracksTheStepsInOrder()
    {
        var dir = Directory.CreateTempSubdirectory("client-boot-");
        var log = Path.Combine(dir.FullName, "requests.jsonl");
        await using var server = new DevServerHost(new DevServerOptions { Port = 0, LogFile = log });
        server.Start();

        var splash = Path.Combine(dir.FullName, "splash.png");
        var boot = Path.Combine(dir.FullName, "boot.png");
        var login = Path.Combine(dir.FullName, "login.png");
        var result = ClientProcess.Run(TimeSpan.FromSeconds(90),
            "--frames", "480", "--size", $"{Width}x{Height}", "--data", Path.Combine(dir.FullName, "data"), "--server", server.HttpAddress.ToString(),
            "--screenshot-on", "splash: sp_an.jpg shown", splash,
            "--screenshot-on", "boot screen: 扬帆起航... 50%", boot,
            "--screenshot-on", "boot screen: hidden", login);

        Assert.True(result.ExitCode == 0, result.Output);
        var output = result.Output;
        string[] milestones =
        [
            "scene loaded: Splash (single)", "scene loaded: Init (single)", "InitSceneEntry Init called", "main.lua main",
            "boot screen: 扬帆起航... 100%", "buildVer: 1.0.0", "render pipeline: ZRRenderPipeline from render/ForwardRendererPipeAsset.asset",
            "CHANGE_SCENE login", "scene loaded: login (single)",
            "login scene started",
        ];
        int at = 0;
        foreach (var milestone in milestones)
        {
            int next = output.IndexOf(milestone, at, StringComparison.Ordinal);
            Assert.True(next >= 0, $"\"{milestone}\" missing after position {at}:\n{output}");
            at = next + milestone.Length;
        }

        var steps = RequestLog.Read(log).Where(r => RequestPath.Same(r.Path, "/oper/buried.php"))
            .Select(r => System.Web.HttpUtility.ParseQueryString(r.Query)["buriedId"]).ToArray();
        Assert.Equal(BootSteps, steps);
        Assert.True(File.Exists(Path.Combine(dir.FullName, "data", "STAB", "lua", "main.lua")), "the scripts ran from the version folder");
        AssertRanTheUpdateSteps(log, Path.Combine(dir.FullName, "data"), UpdateRoutes.PackageBundle);

        AssertShowsTheSplashPicture(new Screenshot(splash));
        AssertShowsTheBootScreen(new Screenshot(boot));
        AssertShowsTheLoginTitle(new Screenshot(login));
        Assert.DoesNotContain("DO NOT support RenderTextureFormat", output);
        Assert.Contains("server list: 1 groups", output);
        Assert.Contains("TargetResourcesUpdater StartSmallBundlesDownload 已下载完成", output);
    }

    /// <summary>
    /// "--pipeline builtin" keeps the engine's forward pipeline after the boot; the login screen it draws matches the
    /// game pipeline's, whose camera colour goes through its own targets and the copy to the screen.
    /// </summary>
    [Fact]
    public async Task LoginScreen_OfTheGamePipeline_MatchesTheBuiltInPipelines()
    {
        var dir = Directory.CreateTempSubdirectory("client-pipeline-");
        await using var server = new DevServerHost(new DevServerOptions { Port = 0 });
        server.Start();
        var shots = new Dictionary<string, Screenshot>();
        foreach (var pipeline in new[] { "custom", "builtin" })
        {
            var login = Path.Combine(dir.FullName, pipeline + ".png");
            var result = ClientProcess.Run(TimeSpan.FromSeconds(90),
                "--frames", "480", "--size", $"{Width}x{Height}", "--data", Path.Combine(dir.FullName, pipeline), "--server", server.HttpAddress.ToString(),
                "--pipeline", pipeline, "--screenshot-on", "boot screen: hidden", login);
            Assert.True(result.ExitCode == 0, result.Output);
            Assert.Equal(pipeline == "custom", result.Output.Contains("render pipeline: ZRRenderPipeline from", StringComparison.Ordinal));
            Assert.Equal(pipeline == "builtin", result.Output.Contains("render pipeline: the built-in forward pipeline stays", StringComparison.Ordinal));
            shots[pipeline] = new Screenshot(login);
        }

        var (custom, builtIn) = (shots["custom"], shots["builtin"]);
        Assert.True(custom.ShareOf((31, 26, 41), 3, 0, 0, 60, 60) > 0.95, "the login camera's clear colour fills the corner");
        int off = 0, total = 0;
        for (int y = 5; y < Height; y += 17)
            for (int x = 5; x < Width; x += 19)
            {
                var (a, b) = (custom.Pixel(x, y), builtIn.Pixel(x, y));
                total++;
                if (Math.Abs(a.r - b.r) > 3 || Math.Abs(a.g - b.g) > 3 || Math.Abs(a.b - b.b) > 3) off++;
            }
        Assert.True(off <= total / 100, $"{off} of {total} sampled pixels differ by more than 3 levels between the pipelines");
    }

    [Fact]
    public async Task CorruptStoredSettings_BootsToLogin_AndKeepsTheReadableEntries()
    {
        var dir = Directory.CreateTempSubdirectory("client-settings-");
        var data = Path.Combine(dir.FullName, "data");
        Directory.CreateDirectory(data);
        var settings = Path.Combine(data, "settings.json");
        // One readable entry, one of an unexpected type, then the file is cut mid-entry. The package version is
        // stored, so this is not a first start (which clears every setting).
        const string damaged = """{"store_apkVersion": {"t":"String","v":"1.0.0"}, "keepme": {"t":"String","v":"kept"}, "odd": {"t":"Int","v":true}, "cut": {"t":"In""";
        File.WriteAllText(settings, damaged);
        await using var server = new DevServerHost(new DevServerOptions { Port = 0 });
        server.Start();

        var result = ClientProcess.Run(TimeSpan.FromSeconds(90),
            "--headless", "--frames", "480", "--data", data, "--server", server.HttpAddress.ToString());

        Assert.True(result.ExitCode == 0, result.Output);
        Assert.Contains("scene loaded: login (single)", result.Output);
        Assert.Contains("entry \"odd\" has an unexpected form", result.Output);
        var saved = File.ReadAllText(settings);
        Assert.Contains("\"keepme\"", saved);
        Assert.Contains("\"kept\"", saved);
        Assert.Contains("\"odd\": {\"t\":\"Int\",\"v\":true}", saved);
        Assert.Contains("\"buildVer\"", saved);
        Assert.Equal(damaged, File.ReadAllText(settings + ".unreadable"));
    }

    [Fact]
    public async Task FreshStart_AgainstANewerCodeBundleAndAResourcePatch_PutsBothInPlace_AndStillReachesLogin()
    {
        var dir = Directory.CreateTempSubdirectory("client-update-");
        var log = Path.Combine(dir.FullName, "requests.jsonl");
        await using var server = new DevServerHost(new DevServerOptions { Port = 0, LogFile = log, Updates = UpdateVariant.Update });
        server.Start();

        var data = Path.Combine(dir.FullName, "data");
        var result = ClientProcess.Run(TimeSpan.FromSeconds(90),
            "--headless", "--frames", "480", "--data", data, "--server", server.HttpAddress.ToString());

        Assert.True(result.ExitCode == 0, result.Output);
        Assert.Contains("hotfix,远程更新dll", result.Output);
        Assert.Contains("login scene started", result.Output);
        AssertRanTheUpdateSteps(log, data, UpdateRoutes.NewerBundle);
        Assert.Single(RequestLog.Read(log), r => RequestPath.Same(r.Path, UpdateRoutes.BundleFolder + "/brevantandroid"));
        Assert.Equal(ResourceUpdateRoutes.PatchedBytes, File.ReadAllBytes(Path.Combine(data, "bundles", ResourceUpdateRoutes.PatchedBundle)));
        Assert.Contains("\"buildVer\":\"" + ResourceUpdateRoutes.PatchBuildVer + "\"", File.ReadAllText(Path.Combine(data, "STAB", "res_info.json")));
        Assert.False(Directory.Exists(Path.Combine(data, "patch", "res", ResourceUpdateRoutes.PatchBuildVer)), "the applied patch's temporary folder is gone");
    }

    /// <summary>The loader and the configuration step asked the dev server, and the version folder holds the bundle and its list.</summary>
    static void AssertRanTheUpdateSteps(string log, string data, byte[] bundle)
    {
        var paths = RequestLog.Read(log).Select(r => r.Path).ToArray();
        foreach (var path in new[] { UpdateRoutes.Channel + "/vercfg.json", UpdateRoutes.Channel + "/stab.json", UpdateRoutes.BundleFolder + "/files.txt" })
            Assert.Contains(paths, p => RequestPath.Same(p, path));
        var local = Path.Combine(data, "STAB", "Brevant");
        Assert.Equal(bundle, File.ReadAllBytes(Path.Combine(local, "brevantandroid")));
        Assert.Equal(UpdateRoutes.ListFor(bundle), File.ReadAllText(Path.Combine(local, "files.txt")));
        Assert.True(File.Exists(Path.Combine(data, "STAB", "version.json")), "the package version check saved its copy");
    }

    const int Width = 960, Height = 540;

    // The boot UI is laid out for 1334 x 750 and scaled by the window's height; the offsets below are in 1920 x 1080
    // units (half size here), which the login scene's own canvas still uses, about the centre.
    static (int x, int y) Screen(float canvasX, float canvasY) => ((int)(Width / 2 + canvasX / 2), (int)(Height / 2 - canvasY / 2));

    /// <summary>The picture covers the window: every sampled pixel matches the package's picture at the same place.</summary>
    static void AssertShowsTheSplashPicture(Screenshot shot)
    {
        var picture = new Screenshot(Path.Combine(Path.GetDirectoryName(ClientProcess.ClientDll())!, "package", "sp_an.jpg"));
        int off = 0, total = 0;
        for (int y = 10; y < Height; y += 23)
            for (int x = 10; x < Width; x += 31)
            {
                var a = shot.Pixel(x, y);
                var b = picture.Pixel(x * picture.Width / Width, y * picture.Height / Height);
                total++;
                if (Math.Abs(a.r - b.r) + Math.Abs(a.g - b.g) + Math.Abs(a.b - b.b) > 40) off++;
            }
        Assert.True(off <= total / 20, $"{off} of {total} sampled pixels differ from the splash picture");
    }

    /// <summary>The bar (1400 x 28 at y -380) is drawn over the background, and the headline (at y -320) has glyph pixels.</summary>
    static void AssertShowsTheBootScreen(Screenshot shot)
    {
        var background = ((byte)15, (byte)18, (byte)26);
        var (left, barY) = Screen(-680, -380);
        var (right, _) = Screen(680, -380);
        Assert.True(shot.ShareOf(background, 6, left, barY - 4, right, barY + 4) < 0.05, "the bar's area shows the background");
        var (hx0, hy0) = Screen(-200, -300);
        var (hx1, hy1) = Screen(200, -340);
        var headline = shot.ShareOf(background, 6, hx0, hy0, hx1, hy1);
        Assert.True(headline is < 0.98 and > 0.3, $"the headline's area is {headline:P0} background: no text drawn there");
    }

    /// <summary>The title "登录" (at y 140, in a warm yellow) has glyph pixels on the login scene's background.</summary>
    static void AssertShowsTheLoginTitle(Screenshot shot)
    {
        var (x0, y0) = Screen(-200, 240);
        var (x1, y1) = Screen(200, 40);
        var glyphs = 1 - shot.ShareOf((31, 26, 41), 8, x0, y0, x1, y1);
        Assert.True(glyphs > 0.15, $"only {glyphs:P0} of the title's area is drawn");
    }
}
