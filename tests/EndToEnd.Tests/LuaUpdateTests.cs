using DevServer;
using DevServer.Http;
using DevServer.Routes;

namespace EndToEnd.Tests;

/// <summary>
/// The client against the dev server's update variant: its changed scripts arrive, are checked and run; and when
/// one of them never arrives whole, the boot holds on the error and, told to go on, runs the complete older set.
/// </summary>
public sealed class LuaUpdateTests
{
    static string[] ScriptRequests(string log) =>
        RequestLog.Read(log).Where(r => r.Path.Contains("/lua64patch/", StringComparison.Ordinal)).Select(r => r.Path).ToArray();

    [Fact]
    public async Task TheUpdateVariant_DownloadsOnlyTheChangedScripts_WhichRun_AndTheNextStartKeepsThemWithoutDownloading()
    {
        var dir = Directory.CreateTempSubdirectory("client-lua-update-");
        var log = Path.Combine(dir.FullName, "requests.jsonl");
        await using var server = new DevServerHost(new DevServerOptions { Port = 0, LogFile = log, Updates = UpdateVariant.Update });
        server.Start();
        var data = Path.Combine(dir.FullName, "data");
        string[] args = ["--headless", "--frames", "480", "--data", data, "--server", server.HttpAddress.ToString()];

        var first = ClientProcess.Run(TimeSpan.FromSeconds(90), args);

        Assert.True(first.ExitCode == 0, first.Output);
        foreach (var script in LuaRoutes.ChangedScripts) Assert.Contains(script + LuaRoutes.UpdatedMark, first.Output);
        Assert.Contains("login scene started", first.Output);
        Assert.Equal(LuaRoutes.ChangedScripts.Select(s => LuaRoutes.PatchFolder + "/lua64patch/" + s).Order(), ScriptRequests(log).Order());
        foreach (var script in LuaRoutes.ChangedScripts)
            Assert.Equal(LuaRoutes.ServerScripts()[script], File.ReadAllBytes(Path.Combine(data, "STAB", "lua", script)));
        Assert.Contains("\"luaVer\":" + LuaRoutes.ServerLuaVersion, File.ReadAllText(Path.Combine(data, "STAB", "lua_info.json")));

        var second = ClientProcess.Run(TimeSpan.FromSeconds(90), args);

        Assert.True(second.ExitCode == 0, second.Output);
        foreach (var script in LuaRoutes.ChangedScripts) Assert.Contains(script + LuaRoutes.UpdatedMark, second.Output);
        Assert.Contains("login scene started", second.Output);
        Assert.Equal(LuaRoutes.ChangedScripts.Length, ScriptRequests(log).Length);
    }

    [Fact]
    public async Task ARefusedScriptList_IsShownAndHeldUntilThePlayerGoesOn_AndNothingOfItIsFetched()
    {
        var dir = Directory.CreateTempSubdirectory("client-lua-refused-");
        var log = Path.Combine(dir.FullName, "requests.jsonl");
        await using var server = new DevServerHost(new DevServerOptions
        {
            Port = 0, LogFile = log, Updates = UpdateVariant.Update, PortalPaths = [LuaRoutes.PatchFolder + "/lua64_files.json"],
        });
        server.Start();
        // The middle button of the box, at the client's default window of 1280 x 720 over the 1334 x 750 design.
        var (x, y) = (640, 360 + (int)(128 * 720 / 750f));

        var result = ClientProcess.Run(TimeSpan.FromSeconds(90),
            "--headless", "--frames", "600", "--data", Path.Combine(dir.FullName, "data"), "--server", server.HttpAddress.ToString(),
            "--input-on", "update error box still waits", $"click:{x},{y}");

        Assert.True(result.ExitCode == 0, result.Output);
        var output = result.Output;
        int held = output.IndexOf("boot screen: update error box held", StringComparison.Ordinal);
        int answered = output.IndexOf("update error box answered: GoOn", StringComparison.Ordinal);
        int login = output.IndexOf("login scene started", StringComparison.Ordinal);
        Assert.True(held >= 0 && held < answered && answered < login, output);
        Assert.Contains("the list is refused, its signature failed", output[held..answered]);
        Assert.Empty(ScriptRequests(log));
        Assert.DoesNotContain(LuaRoutes.UpdatedMark, output);
    }

    [Fact]
    public async Task RetryAtTheErrorBox_FetchesOnlyTheMissingScript_AndSwitchesTheWholeNewSetIn()
    {
        var dir = Directory.CreateTempSubdirectory("client-lua-retry-");
        var log = Path.Combine(dir.FullName, "requests.jsonl");
        await using var server = new DevServerHost(new DevServerOptions { Port = 0, LogFile = log, Updates = UpdateVariant.Update });
        var broken = LuaRoutes.ChangedScripts[0];
        var path = LuaRoutes.PatchFolder + "/lua64patch/" + broken;
        var bytes = LuaRoutes.ServerScripts()[broken];
        int asked = 0;
        // Every attempt of the first download breaks off; those after the player's retry arrive whole.
        server.Routes.Map(path, _ => Interlocked.Increment(ref asked) <= 3 ? new Response(200, "OK", bytes[..^1]) : new Response(200, "OK", bytes));
        server.Start();
        // The left button of the box, at the client's default window of 1280 x 720 over the 1334 x 750 design.
        var (x, y) = (640 - (int)(190 * 720 / 750f), 360 + (int)(128 * 720 / 750f));

        var result = ClientProcess.Run(TimeSpan.FromSeconds(90),
            "--headless", "--frames", "600", "--data", Path.Combine(dir.FullName, "data"), "--server", server.HttpAddress.ToString(),
            "--input-on", "update error box still waits", $"click:{x},{y}");

        Assert.True(result.ExitCode == 0, result.Output);
        var output = result.Output;
        int answered = output.IndexOf("update error box answered: Retry", StringComparison.Ordinal);
        Assert.True(answered >= 0, output);
        foreach (var script in LuaRoutes.ChangedScripts) Assert.Contains(script + LuaRoutes.UpdatedMark, output[answered..]);
        Assert.Equal(4, asked);
        Assert.Single(ScriptRequests(log), p => p.EndsWith("/" + LuaRoutes.ChangedScripts[1], StringComparison.Ordinal));
        Assert.Contains("login scene started", output[answered..]);
    }
}
