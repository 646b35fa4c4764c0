using DevServer;
using DevServer.Http;
using DevServer.Routes;

namespace EndToEnd.Tests;

/// <summary>The client against the dev server's update variant: its changed script arrives, is checked and runs.</summary>
public sealed class LuaUpdateTests
{
    [Fact]
    public async Task TheUpdateVariant_DownloadsOnlyTheChangedScript_WhichRuns_AndTheNextStartKeepsItWithoutDownloading()
    {
        var dir = Directory.CreateTempSubdirectory("client-lua-update-");
        var log = Path.Combine(dir.FullName, "requests.jsonl");
        await using var server = new DevServerHost(new DevServerOptions { Port = 0, LogFile = log, Updates = UpdateVariant.Update });
        server.Start();
        var data = Path.Combine(dir.FullName, "data");
        string[] args = ["--headless", "--frames", "480", "--data", data, "--server", server.HttpAddress.ToString()];

        var first = ClientProcess.Run(TimeSpan.FromSeconds(90), args);

        Assert.True(first.ExitCode == 0, first.Output);
        Assert.Contains("main.lua: scripts of the update server", first.Output);
        Assert.Contains("login scene started", first.Output);
        var scripts = RequestLog.Read(log).Where(r => r.Path.Contains("/lua64patch/", StringComparison.Ordinal)).Select(r => r.Path).ToArray();
        Assert.Equal([LuaRoutes.PatchFolder + "/lua64patch/" + LuaRoutes.ChangedScript], scripts);
        Assert.Equal(LuaRoutes.ServerScripts()[LuaRoutes.ChangedScript], File.ReadAllBytes(Path.Combine(data, "STAB", "lua", "main.lua")));
        Assert.Contains("\"luaVer\":" + LuaRoutes.ServerLuaVersion, File.ReadAllText(Path.Combine(data, "STAB", "lua_info.json")));

        var second = ClientProcess.Run(TimeSpan.FromSeconds(90), args);

        Assert.True(second.ExitCode == 0, second.Output);
        Assert.Contains("main.lua: scripts of the update server", second.Output);
        Assert.Contains("login scene started", second.Output);
        Assert.Single(RequestLog.Read(log), r => r.Path.Contains("/lua64patch/", StringComparison.Ordinal));
    }
}
