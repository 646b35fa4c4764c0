using DevServer.Content;
using DevServer.Game;
using DevServer.Http;
using DevServer.Routes;

namespace DevServer;

/// <summary>
/// The whole dev server in one object, started from the command line or inside a test: the HTTP service with the
/// report and update routes and the content folder. Other services of the same process are started and stopped here too.
/// </summary>
public sealed class DevServerHost : IAsyncDisposable
{
    public DevServerHost(DevServerOptions options)
    {
        Options = options;
        Routes = new Router();
        ReportRoutes.Map(Routes);
        UpdateRoutes.Map(Routes, options);
        ServerListRoutes.Map(Routes);
        if (options.ContentRoot is { } root)
        {
            var files = new ContentFiles(root);
            Routes.Fallback(files.Serve);
        }
        var log = new RequestLog(options.LogFile);
        if (options.LogPort is { } logPort)
        {
            RemoteLog = new RemoteLog.RemoteLogListener(logPort, log);
            RemoteLog.Map(Routes);
        }
        Http = new HttpService(options.Port, Routes, log, new FaultPlan(options));
        Http.FrameConnections = GameTcp.ServeAsync;
    }

    /// <summary>The game server's TCP side, which shares the HTTP port.</summary>
    public GameTcpServer GameTcp { get; } = new();

    /// <summary>The game server's reliable-UDP side on the HTTP port's number; none where libenet is missing.</summary>
    public GameEnetServer? GameEnet { get; private set; }

    public DevServerOptions Options { get; }

    /// <summary>The clients' remote-log listener, when <see cref="DevServerOptions.LogPort"/> asks for one.</summary>
    public RemoteLog.RemoteLogListener? RemoteLog { get; }

    /// <summary>The routes of the HTTP service; add routes before or after <see cref="Start"/>.</summary>
    public Router Routes { get; }

    public HttpService Http { get; }

    /// <summary>"http://127.0.0.1:PORT/" once started.</summary>
    public Uri HttpAddress => Http.Address;

    public void Start()
    {
        Http.Start();
        RemoteLog?.Start();
        try { GameEnet = new GameEnetServer(Http.Port); }
        catch (Exception e) when (e is DllNotFoundException or InvalidOperationException)
        {
            Console.Error.WriteLine($"game server: no reliable UDP ({e.Message}); TCP still serves");
        }
    }

    public async ValueTask DisposeAsync()
    {
        GameEnet?.Dispose();
        if (RemoteLog is not null) await RemoteLog.DisposeAsync();
        await Http.DisposeAsync();
    }
}
