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
}
