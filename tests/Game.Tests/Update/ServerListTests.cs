using System.Text.RegularExpressions;
using DevServer;
using DevServer.Http;
using DevServer.Routes;
using Engine;
using Game.Tests.Services;
using Platform.Lua;
using TQ.Core;
using TQ.Mgr;
using TQ.Utility;

namespace Game.Tests.Update;

/// <summary>The server list as the scripts fetch it from the dev server: the address, the one message per fetch, the saved copy.</summary>
public sealed class ServerListTests : ServicesFixture
{
    static readonly string[] Messages = [ServerListUpdater.Loaded, ServerListUpdater.Failed, ServerListUpdater.Empty, ServerListUpdater.Disabled];

    readonly DevServerHost _server;
    readonly string _requests;
    readonly LuaState _lua = new();
    readonly List<IMessage> _heard;
    readonly UpdaterHandler _handler;

    public ServerListTests()
    {
        _requests = Path.Combine(Engine.Root, "requests.jsonl");
        _server = new DevServerHost(new DevServerOptions { Port = 0, LogFile = _requests });
        _server.Start();
        LuaExports.Register(_lua);
        _heard = Listen(Messages);
        _handler = new UpdaterHandler();
        App.AddManager(typeof(GameManager), Manager);
        ServerListUpdater.Reset();
        ServerListUpdater.instance.updaterHandler = _handler;
        _handler.serverListURL = Url(ServerListRoutes.List);
        _handler.serverListSwitch = 1;
        PUtil.getipUrl = Url(ServerListRoutes.GetIp);
        GameManager.openId = "acct42";
        PUtil.myIp = "";
    }

    public override void Dispose()
    {
        ServerListUpdater.Reset();
        GameManager.openId = PUtil.myIp = "";
        _lua.Dispose();
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        base.Dispose();
    }

    string Url(string path) => new Uri(_server.HttpAddress, path.TrimStart('/')).ToString();

    IReadOnlyList<RequestRecord> Requests() => File.Exists(_requests) ? RequestLog.Read(_requests) : [];

    string FetchFromLua()
    {
        _lua.DoString("ServerListUpdater.instance:StartDownloadList()");
        Engine.StepUntil(() => _heard.Count > 0, "a server-list message");
        var settled = DateTime.UtcNow.AddMilliseconds(200);
        Engine.StepUntil(() => DateTime.UtcNow > settled, "any further message");
        return Assert.Single(_heard).name;
    }

    void Answer(string body) => _server.Routes.Map("/answer.json", _ => Response.Text(200, "OK", body));

    [Theory]
    [InlineData(1, "", "/server_list_info.json", @"^openid=acct42&pid=12&v=\d{14}$")]
    [InlineData(7, "", "/server_list_info.json", @"^openid=acct42&pid=12&v=\d{14}$")]
    [InlineData(2, "", "/server_list_info.json", @"^openid=acct42&areaid=991&platid=1&v=\d{14}$")]
    [InlineData(0, "", "/server_list_info12.json", "^$")]
    [InlineData(1, """{"specifiedChannel":"3=_a|5=_b"}""", "/server_list_info_b.json", "^$")]
    [InlineData(1, """{"specifiedChannel":"x=_a|5=_b"}""", "/server_list_info_b.json", "^$")]
    [InlineData(1, "{ not json", "/server_list_info.json", @"^openid=acct42&pid=12&v=\d{14}$")]
    public void TheListAddress_FollowsTheModeAndTheSpecifiedChannel(int mode, string tipVer, string path, string query)
    {
        _handler.serverListSwitch = mode;
        PUtil.tipVer = tipVer;
        PUtil.channelId = 12;
        PUtil.sdkChannelId = "2";
        Record("5", "onGetPlatFormID");
        _server.Routes.Map("/server_list_info12.json", _ => Response.Text(200, "OK", "[]"));
        _server.Routes.Map("/server_list_info_b.json", _ => Response.Text(200, "OK", "[]"));
        FetchFromLua();

        var list = Assert.Single(Requests(), r => r.Path != ServerListRoutes.GetIp);
        Assert.Equal(path, list.Path);
        Assert.Matches(new Regex(query), list.Query);
        Assert.DoesNotContain(Log.Texts(LogType.Info), t => t.Contains("acct42", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("[]", ServerListUpdater.Empty)]
    [InlineData("""{"serverlist":{},"whiteip":""}""", ServerListUpdater.Disabled)]
    [InlineData("""{"serverlist":{"g":[{"name":"a","ip":"127.0.0.1","port":1,"sid":2}]}}""", ServerListUpdater.Loaded)]
    [InlineData("{ nope", ServerListUpdater.Failed)]
    public void EachAnswer_SendsItsOneMessage_AndOnlyAListIsSaved(string body, string message)
    {
        _handler.serverListURL = Url("/answer.json");
        Answer(body);
        Assert.Equal(message, FetchFromLua());
        Assert.Equal(message == ServerListUpdater.Loaded, File.Exists(_handler.serverListFile) && File.ReadAllText(_handler.serverListFile) == body);
    }

    [Fact]
    public void TheDevServersList_IsLoaded_AndReadableFromLua()
    {
        Assert.Equal(ServerListUpdater.Loaded, FetchFromLua());
        var port = _lua.DoString($"return ServerListUpdater.servDict:get_Item('{ServerListRoutes.Group}'):get_Item(0).port")[0];
        Assert.Equal(_server.HttpAddress.Port, Convert.ToInt32(port));
        Assert.Equal("127.0.0.1", PUtil.myIp);
        Assert.True(ServerListUpdater.isWhiteIp);
    }

    [Fact]
    public void AFailedListAddress_SendsTheErrorAlone()
    {
        _handler.serverListURL = Url("/missing.json");
        Assert.Equal(ServerListUpdater.Failed, FetchFromLua());
    }

    [Fact]
    public void AFailedAddressService_TakesTheFallback_AndTheListStillGivesTheOneMessage()
    {
        PUtil.getipUrl = Url("/no-ip-here");
        Assert.Equal(ServerListUpdater.Loaded, FetchFromLua());
        Assert.Equal(ServerListUpdater.FallbackIp, PUtil.myIp);
        Assert.False(ServerListUpdater.isWhiteIp);
    }

    [Theory]
    [InlineData("11.2.3.45", "1.2.3.4", false)]
    [InlineData("1.2.3.45|5.6.7.8", "1.2.3.4", false)]
    [InlineData("5.6.7.8, 1.2.3.4", "1.2.3.4", true)]
    [InlineData("1.2.3.4", "1.2.3.4\n", true)]
    [InlineData("1.2.3.4", "", false)]
    public void TheAllowList_ComparesWholeAddresses(string allowList, string myIp, bool listed)
        => Assert.Equal(listed, ServerListUpdater.IsListed(allowList, myIp));
}
