using System.Globalization;
using System.Text;

namespace DevServer.Http;

/// <summary>Writes a response on a connection, shaping its body as the <see cref="FaultPlan"/> says.</summary>
public static class ResponseWriter
{
    public static async Task WriteAsync(Stream stream, Response response, bool headOnly, TransferFault fault,
        FaultPlan plan, CancellationToken token)
    {
        var head = new StringBuilder();
        head.Append(CultureInfo.InvariantCulture, $"HTTP/1.1 {response.Status} {response.Reason}\r\n");
        foreach (var (name, value) in response.Headers) head.Append(name).Append(": ").Append(value).Append("\r\n");
        head.Append(CultureInfo.InvariantCulture, $"Content-Length: {response.Body.Length}\r\nConnection: close\r\n\r\n");
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()), token);
        if (headOnly) return;

        var body = response.Body.AsMemory();
        switch (fault)
        {
            case TransferFault.Slow:
                for (int offset = 0; offset < body.Length; offset += plan.ChunkBytes)
                {
                    if (offset > 0) await Task.Delay(plan.ChunkDelay, token);
                    await stream.WriteAsync(body.Slice(offset, Math.Min(plan.ChunkBytes, body.Length - offset)), token);
                    await stream.FlushAsync(token);
                }
                break;
            case TransferFault.Stall:
                await stream.WriteAsync(body[..Math.Min(plan.ChunkBytes, body.Length / 2)], token);
                await stream.FlushAsync(token);
                // Hold the connection open until the client gives up or the server stops.
                await stream.ReadAtLeastAsync(new byte[1], 1, throwOnEndOfStream: false, token);
                break;
            case TransferFault.Truncate:
                await stream.WriteAsync(body[..(body.Length / 2)], token);
                break;
            default:
                await stream.WriteAsync(body, token);
                break;
        }
        await stream.FlushAsync(token);
    }
}
