namespace DevServer.Http;

/// <summary>
/// Maps request paths (matched without regard to case) to handlers; a request no route claims goes to the
/// fallback. Later parts of the server add their routes here.
/// </summary>
public sealed class Router
{
    readonly Dictionary<string, Func<IncomingRequest, Task<Response>>> _routes = new(StringComparer.OrdinalIgnoreCase);
    Func<IncomingRequest, Task<Response>> _fallback = _ => Task.FromResult(Response.NotFound());

    public void Map(string path, Func<IncomingRequest, Task<Response>> handler) => _routes[RequestPath.Normalize(path)] = handler;

    public void Map(string path, Func<IncomingRequest, Response> handler) => Map(path, r => Task.FromResult(handler(r)));

    public void Fallback(Func<IncomingRequest, Response> handler) => _fallback = r => Task.FromResult(handler(r));

    public Task<Response> RouteAsync(IncomingRequest request) =>
        (_routes.TryGetValue(request.Path, out var handler) ? handler : _fallback)(request);
}
