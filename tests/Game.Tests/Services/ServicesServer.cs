using DevServer.Http;

namespace Game.Tests.Services;

/// <summary>A dev server on a free loopback port with a package file, the log-upload route, and a path that ignores ranges.</summary>
public sealed class ServicesServer : TestServer
{
    public const string PackagePath = "/apk/client.apk";
    public const string IgnoresRangePath = "/apk/norange.apk";
    public const string PortalPath = "/apk/portal.apk";
    public const string ShiftedRangePath = "/apk/shifted.apk";
    public const string EmptyHeadPath = "/apk/emptyhead.apk";
    public const string StallPath = "/apk/stall.apk";

    public ServicesServer() : base("services", o => o with
    {
        PortalPaths = [PortalPath],
        ShiftedRangePaths = [ShiftedRangePath],
        EmptyHeadPaths = [EmptyHeadPath],
        StallPaths = [StallPath],
    })
    {
        Package = Enumerable.Range(0, 200 * 1024).Select(i => (byte)(i * 7 + i / 251)).ToArray();
        foreach (var path in new[] { PackagePath, PortalPath, ShiftedRangePath, EmptyHeadPath, StallPath }) Serve(path, Package);
        Host.Routes.Map(IgnoresRangePath, _ => new Response(200, "OK", Package));
    }

    public byte[] Package { get; }
}

[CollectionDefinition(Name)]
public sealed class ServicesServerCollection : ICollectionFixture<ServicesServer>
{
    public const string Name = "services dev server";
}
