using Engine.Web;

namespace Engine.Tests.Web;

/// <summary>Steps the test engine against the real clock while transfers run on the thread pool.</summary>
internal static class WebTestEngine
{
    public static void StepUntilDone(this TestEngine engine, HttpOperation operation, Action? eachFrame = null, int seconds = 15) =>
        engine.StepUntil(() => operation.isDone, operation.url, eachFrame, seconds);

    /// <summary>A loopback port nothing listens on.</summary>
    public static int ClosedPort()
    {
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        int port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
