
namespace Game.Tests.Resources;

/// <summary>A dev server on a free loopback port with one file served whole, one slowly and one that stalls.</summary>
public sealed class WebServerFixture : TestServer
{
    public const string WholePath = "/cfg/whole.txt";
    public const string SlowPath = "/slow.bin";
    public const string StallPath = "/stall.bin";
    public const string WholeText = "版本 1.0.3";
    public const int ChunkBytes = 4 * 1024;
    public const int ChunkDelayMs = 40;

    public WebServerFixture() : base("game-web", o => o with
    {
        SlowPaths = [SlowPath],
        StallPaths = [StallPath],
        ChunkBytes = ChunkBytes,
        ChunkDelayMs = ChunkDelayMs,
    })
    {
        Serve(WholePath, System.Text.Encoding.UTF8.GetBytes(WholeText));
        Payload = Enumerable.Range(0, 24 * ChunkBytes).Select(i => (byte)(i * 7 + i / 11)).ToArray();
        Serve(SlowPath, Payload);
        Serve(StallPath, Payload);
    }

    public byte[] Payload { get; }
}

[CollectionDefinition(Name)]
public sealed class WebServerCollection : ICollectionFixture<WebServerFixture>
{
    public const string Name = "web server";
}
