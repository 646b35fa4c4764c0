using DevServer;
using DevServer.Http;

namespace EndToEnd.Tests;

/// <summary>The client from a fresh data folder against the dev server: splash, "Init", the Lua scripts, "login".</summary>
[Collection("window")]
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

        var result = ClientProcess.Run(TimeSpan.FromSeconds(90),
            "--frames", "480", "--size", "640x360", "--data", Path.Combine(dir.FullName, "data"), "--server", server.HttpAddress.ToString());

        Assert.True(result.ExitCode == 0, result.Output);
        var output = result.Output;
        string[] milestones =
        [
            "scene loaded: Splash (single)", "scene loaded: Init (single)", "InitSceneEntry Init called", "main.lua main",
            "boot screen: 扬帆起航... 100%", "buildVer: 1.0.0", "CHANGE_SCENE login", "scene loaded: login (single)",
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
    }
}
