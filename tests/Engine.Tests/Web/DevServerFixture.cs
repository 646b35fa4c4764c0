using DevServer;
using DevServer.Http;

namespace Engine.Tests.Web;

/// <summary>One dev server on a free loopback port for the web tests, with a content folder and paths that misbehave.</summary>
public sealed class DevServerFixture : IAsyncLifetime
{
    public const string SlowPath = "/slow.bin";
    public const string StallPath = "/stall.bin";
    public const string ShortPath = "/short.bin";
    public const string IgnoresRangePath = "/norange.bin";

    public DevServerFixture()
    {
        Root = Path.Combine(Path.GetTempPath(), "engine-tests", "devserver-" + Guid.NewGuid().ToString("N"));
        Content = Path.Combine(Root, "content");
        LogPath = Path.Combine(Root, "requests.jsonl");
        Directory.CreateDirectory(Path.Combine(Content, "Files"));
        File.WriteAllText(Path.Combine(Content, "Files", "Hello.txt"), "你好, dev server");
        Payload = Enumerable.Range(0, 96 * 1024).Select(i => (byte)(i * 31 + i / 7)).ToArray();
        foreach (var path in new[] { SlowPath, StallPath, ShortPath, "/payload.bin" })
            File.WriteAllBytes(Path.Combine(Content, path.TrimStart('/')), Payload);
        Host = new DevServerHost(new DevServerOptions
        {
            Port = 0,
            ContentRoot = Content,
            LogFile = LogPath,
            SlowPaths = [SlowPath],
            StallPaths = [StallPath],
            TruncatePaths = [ShortPath],
            ChunkBytes = 8 * 1024,
            ChunkDelayMs = 40,
        });
        Host.Routes.Map(IgnoresRangePath, _ => new Response(200, "OK", Payload));
    }

    public string Root { get; }
    public string Content { get; }
    public string LogPath { get; }
    public byte[] Payload { get; }
    public DevServerHost Host { get; }

    public string Url(string path) => new Uri(Host.HttpAddress, path.TrimStart('/')).ToString();

    /// <summary>The last logged request for <paramref name="path"/>.</summary>
    public RequestRecord LastRequest(string path) =>
        RequestLog.Read(LogPath).Last(r => RequestPath.Same(r.Path, path));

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
public sealed class DevServerCollection : ICollectionFixture<DevServerFixture>
{
    public const string Name = "dev server";
}
