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

/// <summary>The switch configuration as the scripts start it: one request of the configured address, its text as the message body.</summary>
public sealed class SwitchConfigTests : ServicesFixture
{
    readonly DevServerHost _server;
    readonly string _log;
    readonly LuaState _lua = new();
    readonly List<IMessage> _heard;

    public SwitchConfigTests()
    {
        _log = Path.Combine(Engine.Root, "requests.jsonl");
        _server = new DevServerHost(new DevServerOptions { Port = 0, LogFile = _log });
        _server.Routes.Map("/empty.json", _ => Response.Ok(""));
        _server.Start();
        LuaExports.Register(_lua);
        _heard = Listen(SwitchConfigUpdater.LoadedMessage);
    }

    public override void Dispose()
    {
        _lua.Dispose();
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        base.Dispose();
    }

    string Url(string path) => new Uri(_server.HttpAddress, path.TrimStart('/')).ToString();

    void StartFromLua(string argument)
    {
        _lua.DoString($"SwitchConfigUpdater.instance:StartDownload('{argument}')");
        Engine.StepUntil(() => File.Exists(_log) && RequestLog.Read(_log).Count > 0, "the request");
        Engine.Step(5);
    }

    [Theory]
    [InlineData("")]
    [InlineData("http://other.example/ignored")]
    public void StartDownload_FetchesTheConfiguredAddressAsItIs_AndSendsTheText(string argument)
    {
        PUtil.configUrl = Url(UpdateRoutes.SwitchConfig);
        StartFromLua(argument);
        Engine.StepUntil(() => _heard.Count > 0, "the message");

        var request = Assert.Single(RequestLog.Read(_log));
        Assert.Equal((UpdateRoutes.SwitchConfig, ""), (request.Path, request.Query));
        Assert.Equal(UpdateRoutes.SwitchConfigText, Assert.Single(_heard).body);
    }

    [Fact]
    public void EmptyAnswer_StillSendsTheMessage()
    {
        PUtil.configUrl = Url("/empty.json");
        StartFromLua("x");
        Engine.StepUntil(() => _heard.Count > 0, "the message");

        Assert.Equal("", Assert.Single(_heard).body);
    }

    [Fact]
    public void HttpError_SendsNothing_AndLogsNothing()
    {
        PUtil.configUrl = Url("/missing.json");
        StartFromLua("x");
        var settled = DateTime.UtcNow.AddMilliseconds(300);
        Engine.StepUntil(() => DateTime.UtcNow > settled, "the answer's arrival");

        Assert.Empty(_heard);
        Assert.DoesNotContain(Log.Texts(LogType.Error), e => e.Contains("missing.json", StringComparison.Ordinal));
    }

    [Fact]
    public void ReceiverThatFails_IsLoggedOnceWithAddressTextAndReason()
    {
        PUtil.configUrl = Url(UpdateRoutes.SwitchConfig);
        var listener = Game.Tests.Core.Listener.On(new GameObject("failing"), SwitchConfigUpdater.LoadedMessage);
        listener.React = (_, _) => throw new InvalidOperationException("receiver broke");
        StartFromLua("x");
        Engine.StepUntil(() => listener.Heard.Count > 0, "the failing receiver");

        var error = Assert.Single(Log.Texts(LogType.Error), e => e.Contains(PUtil.configUrl, StringComparison.Ordinal));
        Assert.Equal(PUtil.configUrl + "\n" + UpdateRoutes.SwitchConfigText + "\nreceiver broke", error);
    }

    [Fact]
    public void TwoStarts_AreTwoRequestsAndTwoMessages()
    {
        PUtil.configUrl = Url(UpdateRoutes.SwitchConfig);
        SwitchConfigUpdater.instance.StartDownload("a");
        SwitchConfigUpdater.instance.StartDownload("b");
        Engine.StepUntil(() => _heard.Count == 2, "two messages");

        Assert.Equal(2, RequestLog.Read(_log).Count);
    }
}
