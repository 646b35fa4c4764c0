using DevServer;
using DevServer.Http;

namespace Game.Tests.Resources;

/// <summary>A dev server on a free loopback port with one file served whole, one slowly and one that stalls.</summary>
public sealed class WebServerFixture : IAsyncLifetime
{
    public const string WholePath = "/cfg/whole.txt";
    public const string SlowPath = "/slow.bin";
    public const string StallPath = "/stall.bin";
    public const string WholeText = "版本 1.0.3";
    public const int ChunkBytes = 4 * 1024;
    public const int ChunkDelayMs = 40;

    public WebServerFixture()
    {
        Root = Path.Combine(Path.GetTempPath(), "game-tests", "webserver-" + Guid.NewGuid().ToString("N"));
        var content = Path.Combine(Root, "content");
        LogPath = Path.Combine(Root, "requests.jsonl");
        Directory.CreateDirectory(Path.Combine(content, "cfg"));
        File.WriteAllText(Path.Combine(content, "cfg", "whole.txt"), WholeText);
        Payload = Enumerable.Range(0, 24 * ChunkBytes).Select(i => (byte)(i * 7 + i / 11)).ToArray();
        File.WriteAllBytes(Path.Combine(content, "slow.bin"), Payload);
        File.WriteAllBytes(Path.Combine(content, "stall.bin"), Payload);
        Host = new DevServerHost(new DevServerOptions
        {
            Port = 0,
            ContentRoot = content,
            LogFile = LogPath,
            SlowPaths = [SlowPath],
            StallPaths = [StallPath],
            ChunkBytes = ChunkBytes,
            ChunkDelayMs = ChunkDelayMs,
        });
    }

    public string Root { get; }
    public string LogPath { get; }
    public byte[] Payload { get; }
    public DevServerHost Host { get; }

    public string Url(string path) => new Uri(Host.HttpAddress, path.TrimStart('/')).ToString();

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
public sealed class WebServerCollection : ICollectionFixture<WebServerFixture>
{
    public const string Name = "web server";
}
