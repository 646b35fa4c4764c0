using DevServer;
using DevServer.Routes;

namespace EndToEnd.Tests;

/// <summary>
/// A newer script list one of whose files never arrives whole: the boot holds on the error box with its three
/// buttons until the player presses "go on", and then every script the game loads is of the installed version.
/// </summary>
public sealed class LuaUpdateFailureWindowTests
{
    const int Width = 960, Height = 540;

    static (int x, int y) Pixel(float canvasX, float canvasY) => ((int)(Width / 2 + canvasX * 0.72f), (int)(Height / 2 - canvasY * 0.72f));

    static readonly (byte, byte, byte) Left = (92, 102, 122), Right = (224, 143, 36);

    [Fact]
    public async Task AScriptThatNeverArrivesWhole_HoldsTheBootOnItsError_AndGoingOnRunsTheWholeOlderSet()
    {
        var dir = Directory.CreateTempSubdirectory("client-lua-failure-");
        var log = Path.Combine(dir.FullName, "requests.jsonl");
        var broken = LuaRoutes.ChangedScripts[0];
        await using var server = new DevServerHost(new DevServerOptions
        {
            Port = 0, LogFile = log, Updates = UpdateVariant.Update,
            TruncatePaths = [LuaRoutes.PatchFolder + "/lua64patch/" + broken],
        });
        server.Start();
        var data = Path.Combine(dir.FullName, "data");
        var shot = Path.Combine(dir.FullName, "held.png");
        var (goOnX, goOnY) = Pixel(0, -128);

        var result = ClientProcess.Run(TimeSpan.FromSeconds(120),
            "--frames", "900", "--size", $"{Width}x{Height}", "--data", data, "--server", server.HttpAddress.ToString(),
            "--screenshot-on", "update error box still waits", shot,
            "--input-on", "update error box still waits", $"click:{goOnX},{goOnY}");

        Assert.True(result.ExitCode == 0, result.Output);
        var output = result.Output;
        int held = output.IndexOf("boot screen: update error box held", StringComparison.Ordinal);
        int answered = output.IndexOf("update error box answered: GoOn", StringComparison.Ordinal);
        int login = output.IndexOf("login scene started", StringComparison.Ordinal);
        Assert.True(held >= 0 && held < answered && answered < login, output);
        Assert.Contains(broken, output[held..answered]);
        Assert.DoesNotContain(LuaRoutes.UpdatedMark, output);
        var scripts = Path.Combine(data, "STAB", "lua");
        foreach (var (path, bytes) in LuaRoutes.PackageScripts())
            Assert.True(bytes.AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(scripts, path))), $"{path} is the installed version's");
        Assert.Contains("\"luaVer\":0", File.ReadAllText(Path.Combine(data, "STAB", "lua_info.json")));
        var other = LuaRoutes.ChangedScripts[1];
        Assert.Equal(LuaRoutes.ServerScripts()[other], File.ReadAllBytes(Path.Combine(data, "STAB", LuaUpdaterStaging, other)));

        var picture = new Screenshot(shot);
        foreach (var (what, x, colour) in new[] { ("retry", -190f, Left), ("go on", 0f, Left), ("quit", 190f, Right) })
        {
            var (px, py) = Pixel(x, -128);
            Assert.True(picture.ShareOf(colour, 8, px - 50, py - 18, px + 50, py + 18) > 0.5, $"the {what} button shows ({picture.Pixel(px - 50, py)})");
            Assert.True(picture.ShareOf((255, 255, 255), 60, px - 50, py - 18, px + 50, py + 18) > 0.03, $"the {what} button has its label");
        }
        Assert.True(picture.ShareOf((255, 0, 0), 40, 0, 0, Width - 1, Height - 1) > 0.0005, "the error shows in red");
    }

    const string LuaUpdaterStaging = "lua_staging";
}
