using System.Net;
using System.Net.Sockets;

namespace DevServer.Http;

/// <summary>
/// The HTTP side of the dev server: accepts loopback connections, reads one request per connection, logs it,
/// routes it and writes the answer with the configured faults. Connections past the process's descriptor budget
/// (<see cref="DescriptorBudget"/>) are shed with a 503, so running out of descriptors slows the server, not stops it.
/// </summary>
public sealed class HttpService : IAsyncDisposable
{
    readonly TcpListener _listener;
    readonly Router _router;
    readonly RequestLog _log;
    readonly FaultPlan _faults;
    readonly CancellationTokenSource _stop = new();
    readonly List<Task> _connections = new();
    readonly int _maxConnections = DescriptorBudget.Connections();
    int _open;
    Task? _acceptLoop;
    bool _shedding;

    static readonly byte[] Unavailable =
        "HTTP/1.1 503 Service Unavailable\r\nContent-Type: text/plain; charset=utf-8\r\nRetry-After: 1\r\nContent-Length: 24\r\nConnection: close\r\n\r\nout of file descriptors\n"u8.ToArray();

    public HttpService(int port, Router router, RequestLog log, FaultPlan faults)
    {
        _listener = new TcpListener(IPAddress.Loopback, port);
        _router = router;
        _log = log;
        _faults = faults;
    }

    /// <summary>
    /// Takes the connections whose first byte is 0, which no HTTP request starts with: the game server's frames,
    /// whose length field's high byte is 0, share the HTTP port this way.
    /// </summary>
    public Func<TcpClient, CancellationToken, Task>? FrameConnections { get; set; }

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
            catch (SocketException e) when (DescriptorBudget.IsShortage(e))
            {
                // Something else holds the descriptors; the waiting connection stays queued until one is free.
                await Task.Delay(10, CancellationToken.None);
                continue;
            }
            catch (SocketException e)
            {
                Console.Error.WriteLine($"accept failed: {e.SocketErrorCode}");
                continue;
            }
            if (Volatile.Read(ref _open) >= _maxConnections)
            {
                if (!_shedding) Console.Error.WriteLine($"{_maxConnections} connections open, as many as the descriptors allow: answering new ones with 503");
                _shedding = true;
                Shed(client);
                continue;
            }
            _shedding = false;
            Interlocked.Increment(ref _open);
            var connection = ServeAsync(client, token);
            lock (_connections)
            {
                _connections.RemoveAll(t => t.IsCompleted);
                _connections.Add(connection);
            }
        }
    }

    /// <summary>Answers 503 without waiting: the request already sent is drained so the close does not reset the answer away.</summary>
    static void Shed(TcpClient client)
    {
        using (client)
        {
            var socket = client.Client;
            try
            {
                socket.Blocking = false;
                socket.Send(Unavailable, SocketFlags.None, out _);
                socket.Shutdown(SocketShutdown.Send);
                var drain = new byte[4096];
                for (int i = 0; i < 16 && socket.Receive(drain, 0, drain.Length, SocketFlags.None, out var error) > 0 && error == SocketError.Success; i++) { }
            }
            catch (SocketException) { }
        }
    }

    /// <summary>
    /// After refusing a request whose rest is still arriving: stop sending and read a little of what comes, so the
    /// close does not reset the connection before the peer has read the refusal.
    /// </summary>
    static async Task DrainAsync(TcpClient client, Stream stream, CancellationToken token)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(token);
        timeout.CancelAfter(TimeSpan.FromSeconds(1));
        var buffer = new byte[16 * 1024];
        try
        {
            client.Client.Shutdown(SocketShutdown.Send);
            for (long drained = 0; drained < 1 << 20;)
            {
                int read = await stream.ReadAsync(buffer, timeout.Token);
                if (read == 0) return;
                drained += read;
            }
        }
        // The peer may close or reset first; the refusal has been sent either way.
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException) { }
    }

    async Task ServeAsync(TcpClient client, CancellationToken token)
    {
        try { await ServeOneAsync(client, token); }
        finally { Interlocked.Decrement(ref _open); }
    }

    async Task ServeOneAsync(TcpClient client, CancellationToken token)
    {
        await Task.Yield();
        if (FrameConnections is { } frames && await StartsWithZero(client, token))
        {
            await frames(client, token);
            return;
        }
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
                    await DrainAsync(client, stream, token);
                    return;
                }
                if (request is null) return;
                try { _log.Write(request); }
                catch (IOException e) when (DescriptorBudget.IsShortage(e))
                {
                    await stream.WriteAsync(Unavailable, token);
                    return;
                }
                if (_faults.Delay > TimeSpan.Zero) await Task.Delay(_faults.Delay, token);
                Response response;
                try { response = await _router.RouteAsync(request); }
                catch (Exception e) when (DescriptorBudget.IsShortage(e))
                {
                    response = Response.Text(503, "Service Unavailable", "out of file descriptors");
                    response.Headers["Retry-After"] = "1";
                }
                catch (Exception e) when (e is not OperationCanceledException)
                {
                    Console.Error.WriteLine($"{request.Method} {request.Path} failed: {e}");
                    response = Response.Text(500, "Internal Server Error", e.Message);
                }
                response = _faults.Reshape(request, RangeAnswer.Apply(request, response));
                await ResponseWriter.WriteAsync(stream, response, request.IsHead, _faults.For(request.Path), _faults, token);
            }
            catch (OperationCanceledException) { }
            catch (IOException) { }
            catch (SocketException) { }
        }
    }

    static async Task<bool> StartsWithZero(TcpClient client, CancellationToken token)
    {
        var first = new byte[1];
        try { return await client.Client.ReceiveAsync(first, SocketFlags.Peek, token) == 1 && first[0] == 0; }
        catch (Exception e) when (e is SocketException or OperationCanceledException) { return false; }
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
