using DevServer;
using DevServer.Http;

namespace Engine.Tests.Web;

/// <summary>One dev server on a free loopback port for the web tests, with a content folder and paths that misbehave.</summary>
public sealed class DevServerFixture : TestServer
{
    public const string SlowPath = "/slow.bin";
    public const string StallPath = "/stall.bin";
    public const string ShortPath = "/short.bin";
    public const string IgnoresRangePath = "/norange.bin";

    public DevServerFixture() : base("engine-web", o => o with
    {
        SlowPaths = [SlowPath],
        StallPaths = [StallPath],
        TruncatePaths = [ShortPath],
        ChunkBytes = 8 * 1024,
        ChunkDelayMs = 40,
    })
    {
        Serve("Files/Hello.txt", System.Text.Encoding.UTF8.GetBytes("你好, dev server"));
        Payload = Enumerable.Range(0, 96 * 1024).Select(i => (byte)(i * 31 + i / 7)).ToArray();
        foreach (var path in new[] { SlowPath, StallPath, ShortPath, "/payload.bin" }) Serve(path, Payload);
        Host.Routes.Map(IgnoresRangePath, _ => new Response(200, "OK", Payload));
    }

    public byte[] Payload { get; }
}

[CollectionDefinition(Name)]
public sealed class DevServerCollection : ICollectionFixture<DevServerFixture>
{
    public const string Name = "dev server";
}
