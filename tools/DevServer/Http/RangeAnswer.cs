using System.Globalization;

namespace DevServer.Http;

/// <summary>
/// "Range: bytes=N-" (or N-M) on a GET whose answer is a whole 200 body, from a route or the content folder alike:
/// answered with 206 and its Content-Range, or 416 for a range the body does not hold.
/// </summary>
public static class RangeAnswer
{
    public static Response Apply(IncomingRequest request, Response response)
    {
        if (request.Method != "GET" || response.Status != 200 || request.Header("Range") is not { } range) return response;
        var bytes = response.Body;
        var type = response.Headers["Content-Type"];
        if (!TryParse(range, bytes.Length, out long from, out long to))
        {
            var refused = Response.Text(416, "Range Not Satisfiable", "range not satisfiable");
            refused.Headers["Content-Range"] = $"bytes */{bytes.Length}";
            return refused;
        }
        var partial = new Response(206, "Partial Content", bytes[(int)from..(int)(to + 1)], type);
        partial.Headers["Content-Range"] = $"bytes {from}-{to}/{bytes.Length}";
        return partial;
    }

    static bool TryParse(string header, long length, out long from, out long to)
    {
        from = to = 0;
        if (!header.StartsWith("bytes=", StringComparison.OrdinalIgnoreCase)) return false;
        var range = header["bytes=".Length..];
        int dash = range.IndexOf('-');
        if (dash <= 0 || range.Contains(',')) return false;
        if (!long.TryParse(range[..dash], NumberStyles.None, CultureInfo.InvariantCulture, out from) || from >= length) return false;
        var end = range[(dash + 1)..];
        if (end.Length == 0) to = length - 1;
        else if (!long.TryParse(end, NumberStyles.None, CultureInfo.InvariantCulture, out to) || to < from) return false;
        to = Math.Min(to, length - 1);
        return true;
    }
}
