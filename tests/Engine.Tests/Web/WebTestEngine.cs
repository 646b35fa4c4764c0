using Engine.Web;

namespace Engine.Tests.Web;

/// <summary>Steps the test engine against the real clock while transfers run on the thread pool.</summary>
internal static class WebTestEngine
{
    public static void StepUntilDone(this TestEngine engine, HttpOperation operation, Action? eachFrame = null, int seconds = 15)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!operation.isDone)
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"{operation.url} not done after {seconds} s");
            Thread.Sleep(5);
            engine.Step();
            eachFrame?.Invoke();
        }
    }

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
