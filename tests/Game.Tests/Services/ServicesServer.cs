using DevServer;
using DevServer.Http;

namespace Game.Tests.Services;

/// <summary>A dev server on a free loopback port with a package file, the log-upload route, and a path that ignores ranges.</summary>
public sealed class ServicesServer : IAsyncLifetime
{
    public const string PackagePath = "/apk/client.apk";
    public const string IgnoresRangePath = "/apk/norange.apk";

    public ServicesServer()
    {
        Root = Path.Combine(Path.GetTempPath(), "game-tests", "services-" + Guid.NewGuid().ToString("N"));
        var content = Path.Combine(Root, "content");
        LogPath = Path.Combine(Root, "requests.jsonl");
        Directory.CreateDirectory(Path.Combine(content, "apk"));
        Package = Enumerable.Range(0, 200 * 1024).Select(i => (byte)(i * 7 + i / 251)).ToArray();
        File.WriteAllBytes(Path.Combine(content, "apk", "client.apk"), Package);
        Host = new DevServerHost(new DevServerOptions { Port = 0, ContentRoot = content, LogFile = LogPath });
        Host.Routes.Map(IgnoresRangePath, _ => new Response(200, "OK", Package));
    }

    public string Root { get; }
    public string LogPath { get; }
    public byte[] Package { get; }
    public DevServerHost Host { get; }

    public string Url(string path) => new Uri(Host.HttpAddress, path.TrimStart('/')).ToString();

    public IReadOnlyList<RequestRecord> Requests(string path) =>
        RequestLog.Read(LogPath).Where(r => RequestPath.Same(r.Path, path)).ToArray();

    public Task InitializeAsync()
    {
        Host.Start();
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        await Host.DisposeAsync();
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}

[CollectionDefinition(Name)]
public sealed class ServicesServerCollection : ICollectionFixture<ServicesServer>
{
    public const string Name = "services dev server";
}
