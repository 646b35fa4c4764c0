using DevServer;
using DevServer.Http;
using DevServer.Routes;
using Engine;
using Game.Tests.Boot;
using TQ.Utility;

namespace Game.Tests.Update;

/// <summary>
/// The sample package's boot files against a dev server of its own: "update.txt" names the server, the package
/// ships the sample code bundle with its list, and the scene "Init" holds the boot object that starts the boot
/// assembly loader, as the client's own boot scene does.
/// </summary>
public abstract class UpdateBootFixture : BootFixture
{
    protected DevServerHost Server { get; private set; } = null!;
    protected string RequestLogPath { get; private set; } = "";
    protected static string Data => App.persistentDataPath;
    protected static string LocalRoot => Path.Combine(Data, "STAB", "Brevant");

    protected UpdateBootFixture()
    {
        var package = App.streamingAssetsPath;
        File.WriteAllBytes(Path.Combine(package, "brevantandroid"), UpdateRoutes.PackageBundle);
        File.WriteAllText(Path.Combine(package, "files.txt"), UpdateRoutes.ListFor(UpdateRoutes.PackageBundle));
        File.WriteAllText(Path.Combine(package, "version.json"),
            """{"buildJob":"sample","buildVer":"1.0.0","flag":"_dev","isBase":true,"oldBuildVer":""}""");
        Scenes.RegisterBuiltIn("Init", _ => new GameObject("GlobalGenerator").AddComponent<HotFixBoot>());
    }

    /// <summary>Starts the dev server with the given update answers and points the package's "update.txt" at it.</summary>
    protected void StartServer(UpdateVariant variant = UpdateVariant.None, Action<Router>? routes = null, Func<DevServerOptions, DevServerOptions>? faults = null)
    {
        RequestLogPath = Path.Combine(Engine.Root, "requests.jsonl");
        var options = new DevServerOptions { Port = 0, LogFile = RequestLogPath, Updates = variant };
        Server = new DevServerHost(faults?.Invoke(options) ?? options);
        routes?.Invoke(Server.Routes);
        Server.Start();
        PointUpdateAt(Server.HttpAddress.ToString());
    }

    protected static void PointUpdateAt(string address) =>
        File.WriteAllText(Path.Combine(App.streamingAssetsPath, "update.txt"), address + "\n");

    protected void BootToLogin()
    {
        Scenes.Load("Init");
        try { Engine.StepUntil(() => Scenes.active?.name == "login", "the boot to login", seconds: 90); }
        catch (TimeoutException e)
        {
            // A boot that never gets there says where it stopped.
            throw new TimeoutException(e.Message + "; last log lines:\n" +
                string.Join("\n", Log.Entries.TakeLast(40).Select(l => $"{l.type}: {l.text}")), e);
        }
        Engine.Step(10);
    }

    /// <summary>The paths the server was asked for, oldest first.</summary>
    protected IReadOnlyList<string> RequestedPaths() =>
        File.Exists(RequestLogPath) ? RequestLog.Read(RequestLogPath).Select(r => r.Path).ToArray() : [];

    protected int Requests(string path) => RequestedPaths().Count(p => RequestPath.Same(p, path));

    public override void Dispose()
    {
        if (Server is not null) Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        base.Dispose();
    }
}
