using DevServer;
using DevServer.Http;

namespace TestSupport;

/// <summary>A dev server on a free loopback port over its own content folder and request log, for one test collection.</summary>
public abstract class TestServer : IAsyncLifetime
{
    protected TestServer(string name, Func<DevServerOptions, DevServerOptions>? configure = null)
    {
        Root = Path.Combine(Path.GetTempPath(), "test-servers", name + "-" + Guid.NewGuid().ToString("N"));
        Content = Path.Combine(Root, "content");
        LogPath = Path.Combine(Root, "requests.jsonl");
        Directory.CreateDirectory(Content);
        var options = new DevServerOptions { Port = 0, ContentRoot = Content, LogFile = LogPath };
        Host = new DevServerHost(configure?.Invoke(options) ?? options);
    }

    public string Root { get; }
    public string Content { get; }
    public string LogPath { get; }
    public DevServerHost Host { get; }

    public string Url(string path) => new Uri(Host.HttpAddress, path.TrimStart('/')).ToString();

    /// <summary>Every logged request for <paramref name="path"/>, oldest first.</summary>
    public IReadOnlyList<RequestRecord> Requests(string path) =>
        File.Exists(LogPath) ? RequestLog.Read(LogPath).Where(r => RequestPath.Same(r.Path, path)).ToArray() : [];

    /// <summary>The last logged request for <paramref name="path"/>.</summary>
    public RequestRecord LastRequest(string path) => Requests(path)[^1];

    /// <summary>Writes a file into the served folder.</summary>
    public void Serve(string path, byte[] bytes)
    {
        var full = Path.Combine(Content, path.TrimStart('/'));
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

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
