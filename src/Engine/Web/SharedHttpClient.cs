namespace Engine.Web;

/// <summary>The one HttpClient every request goes through; time-outs are per request, so the client has none.</summary>
public static class SharedHttpClient
{
    public static HttpClient Instance { get; } = new(new SocketsHttpHandler
    {
        // Transfers go direct, as the game's download clients expect.
        UseProxy = false,
        AllowAutoRedirect = true,
        AutomaticDecompression = System.Net.DecompressionMethods.None,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };
}
