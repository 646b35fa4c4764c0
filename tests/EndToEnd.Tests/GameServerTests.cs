using System.Text.Json.Nodes;
using DevServer;
using DevServer.Game;

namespace EndToEnd.Tests;

/// <summary>
/// The sample scripts against the dev game server over TCP and over reliable UDP: connect, the RSA hello and the
/// AES key, each kind of frame decoded in Lua, the two bad frames dropped, an echo, and the server's close.
/// </summary>
public sealed class GameServerTests
{
    [Theory]
    [InlineData("tcp", "TCP", "0")]
    [InlineData("enet", "reliable UDP", "2")]
    public async Task SampleScripts_TalkToTheGameServer_ThroughEveryKindOfFrame(string transport, string transportName, string disconnectCode)
    {
        var dir = Directory.CreateTempSubdirectory("client-net-");
        await using var server = new DevServerHost(new DevServerOptions { Port = 0 });
        server.Start();
        var sessions = new List<GameSession>();
        server.GameTcp.SessionStarted += s => { lock (sessions) sessions.Add(s); };
        if (server.GameEnet is { } enet) enet.SessionStarted += s => { lock (sessions) sessions.Add(s); };

        var package = ClientProcess.CopyPackage(Path.Combine(dir.FullName, "package"));
        var settingsPath = Path.Combine(package, "settings.json");
        var settings = JsonNode.Parse(File.ReadAllText(settingsPath))!.AsObject();
        // an address that carries credentials and a token: the log names the host and port only
        settings["gameServer"] = $"{transport}://player:pa55word@127.0.0.1:8080/?token=t0ken-123&key=k3y-456";
        File.WriteAllText(settingsPath, settings.ToJsonString());

        var result = ClientProcess.Run(TimeSpan.FromSeconds(90), "--headless", "--frames", "420",
            "--data", Path.Combine(dir.FullName, "data"), "--package", package, "--server", server.HttpAddress.ToString());

        Assert.True(result.ExitCode == 0, result.Output);
        string[] milestones =
        [
            $"net: connecting to 127.0.0.1:{server.Http.Port} over {transportName}", "net: connected", "net: AES key installed",
            "net: frame 1001 enter login at 1200,0,-350", "net: frame 1002 notice 欢迎来到示例服务器",
            "net: frame 1003 chat 系统: snappy frame", "net: frame 1004 status hp 100 mp 80", "net: frame 1005 echo 回声 echo",
            $"net: disconnected ({disconnectCode})",
        ];
        int at = 0;
        foreach (var milestone in milestones)
        {
            int next = result.Output.IndexOf(milestone, at, StringComparison.Ordinal);
            Assert.True(next >= 0, $"\"{milestone}\" missing after position {at}:\n{result.Output}");
            at = next + milestone.Length;
        }
        foreach (var secret in new[] { "pa55word", "t0ken-123", "k3y-456" }) Assert.DoesNotContain(secret, result.Output);
        Assert.Contains("搜到无法解析的协议 1", result.Output);
        Assert.Contains("未定义协议解析  version 0 compress 0", result.Output);
        var session = Assert.Single(sessions);
        lock (session.Received) Assert.Equal([1, 3, 5, 9], session.Received);
    }
}
