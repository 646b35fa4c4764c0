using Engine.Device;

namespace Engine.Tests.Device;

public sealed class DeviceReceiverTests : IDisposable
{
    readonly TestEngine _engine = new();
    readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _engine.Dispose();
    }

    sealed class LoginListener : Script
    {
        public readonly List<(string? Data, bool MainThread)> Logins = new();
        public int Failures;

        public void loginSuccess(string? data) => Logins.Add((data, MainThread.IsMainThread));
        public void loginFail() => Failures++;
    }

    LoginListener Receiver(string name = "GameManager") => new GameObject(name).AddComponent<LoginListener>();

    [Fact]
    public void Callback_FromAWorkerReachesTheReceiverOnTheMainThread()
    {
        var listener = Receiver();
        DeviceReceiver.Allow("GameManager", "loginSuccess", "loginFail");

        var worker = new Thread(() =>
        {
            DeviceReceiver.Send("GameManager", "loginSuccess", "{\"uid\":\"7\"}");
            DeviceReceiver.Send("GameManager", "loginFail");
        });
        worker.Start();
        worker.Join();
        Assert.Empty(listener.Logins);

        _engine.Step();

        Assert.Equal([("{\"uid\":\"7\"}", true)], listener.Logins);
        Assert.Equal(1, listener.Failures);
    }

    [Fact]
    public void Callback_NotOnTheAllowListIsRefused()
    {
        var listener = Receiver();
        DeviceReceiver.Allow("GameManager", "loginFail");

        DeviceReceiver.Send("GameManager", "loginSuccess", "x");
        DeviceReceiver.Send("Other", "loginFail");
        _engine.Step();

        Assert.Empty(listener.Logins);
        Assert.Equal(0, listener.Failures);
        Assert.Equal(2, _log.Messages.Count(m => m.Type == LogType.Error && m.Text.Contains("allow-list")));
    }

    [Theory]
    [InlineData("Missing", "loginSuccess", "no object named")]
    [InlineData("GameManager", "paySuccess", "no component")]
    public void Callback_WithoutATargetIsLogged(string receiver, string method, string reported)
    {
        Receiver();
        DeviceReceiver.Allow(receiver, method);

        DeviceReceiver.Send(receiver, method, "x");
        _engine.Step();

        Assert.Contains(_log.Messages, m => m.Type == LogType.Warning && m.Text.Contains(reported));
    }

    [Fact]
    public void RegisteredHandler_TakesTheCallbackInsteadOfTheObject()
    {
        var listener = Receiver();
        string? heard = null;
        DeviceReceiver.Register("GameManager", "loginSuccess", data => heard = data);

        DeviceReceiver.Send("GameManager", "loginSuccess", "token");
        _engine.Step();

        Assert.Equal("token", heard);
        Assert.Empty(listener.Logins);
    }

    [Fact]
    public void AllowList_BelongsToOneEngine()
    {
        DeviceReceiver.Allow("GameManager", "loginFail");

        using var next = new TestEngine();

        Assert.False(DeviceReceiver.IsAllowed("GameManager", "loginFail"));
    }
}
