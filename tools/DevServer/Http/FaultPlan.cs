namespace DevServer.Http;

/// <summary>
/// Which paths get which <see cref="TransferFault"/>, the pacing of slow bodies, and the lying answers: a captive
/// portal's page, a partial answer from the wrong offset, a HEAD that announces nothing.
/// </summary>
public sealed class FaultPlan
{
    public const string PortalPage = "<!DOCTYPE html><html><head><title>Wi-Fi login</title></head><body><form>Please sign in</form></body></html>";

    readonly string[] _slow, _stall, _truncate, _portal, _shifted, _emptyHead;

    public FaultPlan(DevServerOptions options)
    {
        _slow = options.SlowPaths.Select(RequestPath.Normalize).ToArray();
        _stall = options.StallPaths.Select(RequestPath.Normalize).ToArray();
        _truncate = options.TruncatePaths.Select(RequestPath.Normalize).ToArray();
        _portal = options.PortalPaths.Select(RequestPath.Normalize).ToArray();
        _shifted = options.ShiftedRangePaths.Select(RequestPath.Normalize).ToArray();
        _emptyHead = options.EmptyHeadPaths.Select(RequestPath.Normalize).ToArray();
        ChunkBytes = options.ChunkBytes;
        ChunkDelay = TimeSpan.FromMilliseconds(options.ChunkDelayMs);
        Delay = TimeSpan.FromMilliseconds(options.DelayMs);
    }

    public int ChunkBytes { get; }
    public TimeSpan ChunkDelay { get; }
    public TimeSpan Delay { get; }

    public TransferFault For(string path) =>
        _stall.Any(p => RequestPath.Same(p, path)) ? TransferFault.Stall
        : _truncate.Any(p => RequestPath.Same(p, path)) ? TransferFault.Truncate
        : _slow.Any(p => RequestPath.Same(p, path)) ? TransferFault.Slow
        : TransferFault.None;

    /// <summary>The answer as the lying-answer switches reshape it for this request; the routed answer otherwise.</summary>
    public Response Reshape(IncomingRequest request, Response response)
    {
        bool On(string[] paths) => paths.Any(p => RequestPath.Same(p, request.Path));
        if (request.Method == "GET" && On(_portal))
            return new Response(200, "OK", System.Text.Encoding.UTF8.GetBytes(PortalPage), "text/html; charset=utf-8");
        if (response.Status == 206 && On(_shifted) && response.Headers.TryGetValue("Content-Range", out var range)
            && range.Split('/') is [_, var total])
        {
            var shifted = new Response(206, response.Reason, response.Body, response.Headers["Content-Type"]);
            shifted.Headers["Content-Range"] = $"bytes 0-{response.Body.Length - 1}/{total}";
            return shifted;
        }
        if (request.IsHead && On(_emptyHead))
        {
            var empty = new Response(response.Status, response.Reason, [], response.Headers["Content-Type"]);
            return empty;
        }
        return response;
    }
}
