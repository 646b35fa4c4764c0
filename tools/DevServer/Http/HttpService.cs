using System.Net;
using System.Net.Sockets;

namespace DevServer.Http;

/// <summary>
/// The HTTP side of the dev server: accepts loopback connections, reads one request per connection, logs it,
/// routes it and writes the answer with the configured faults.
/// </summary>
public sealed class HttpService : IAsyncDisposable
{
    readonly TcpListener _listener;
    readonly Router _router;
    readonly RequestLog _log;
    readonly FaultPlan _faults;
    readonly CancellationTokenSource _stop = new();
    readonly List<Task> _connections = new();
    Task? _acceptLoop;

    public HttpService(int port, Router router, RequestLog log, FaultPlan faults)
    {
        _listener = new TcpListener(IPAddress.Loopback, port);
        _router = router;
        _log = log;
        _faults = faults;
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    public Uri Address => new($"http://127.0.0.1:{Port}/");

    public void Start()
    {
        _listener.Start();
        _acceptLoop = AcceptAsync(_stop.Token);
    }

    async Task AcceptAsync(CancellationToken token)
    {
        while (!token.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(token); }
            catch (OperationCanceledException) { return; }
            catch (SocketException e)
            {
                Console.Error.WriteLine($"accept failed: {e.Message}");
                continue;
            }
            var connection = ServeAsync(client, token);
            lock (_connections)
            {
                _connections.RemoveAll(t => t.IsCompleted);
                _connections.Add(connection);
            }
        }
    }

    async Task ServeAsync(TcpClient client, CancellationToken token)
    {
        await Task.Yield();
        using (client)
        {
            var stream = client.GetStream();
            try
            {
                IncomingRequest? request;
                try { request = await RequestReader.ReadAsync(stream, token); }
                catch (BadRequestException e)
                {
                    await ResponseWriter.WriteAsync(stream, Response.Text(e.Status, e.Reason, e.Reason), false, TransferFault.None, _faults, token);
                    return;
                }
                if (request is null) return;
                _log.Write(request);
                if (_faults.Delay > TimeSpan.Zero) await Task.Delay(_faults.Delay, token);
                Response response;
                try { response = await _router.RouteAsync(request); }
                catch (Exception e) when (e is not OperationCanceledException)
                {
                    Console.Error.WriteLine($"{request.Method} {request.Path} failed: {e}");
                    response = Response.Text(500, "Internal Server Error", e.Message);
                }
                response = _faults.Reshape(request, response);
                await ResponseWriter.WriteAsync(stream, response, request.IsHead, _faults.For(request.Path), _faults, token);
            }
            catch (OperationCanceledException) { }
            catch (IOException) { }
            catch (SocketException) { }
        }
    }

    public async ValueTask DisposeAsync()
    {
        _stop.Cancel();
        _listener.Stop();
        if (_acceptLoop is not null) await _acceptLoop;
        Task[] open;
        lock (_connections) open = _connections.ToArray();
        await Task.WhenAll(open);
        _stop.Dispose();
    }
}
