using System.Text;

namespace DevServer.Http;

/// <summary>An answer: status, reason, headers and body. Content-Length and Connection are added when it is written.</summary>
public sealed class Response
{
    public Response(int status, string reason, byte[] body, string contentType = "application/octet-stream")
    {
        Status = status;
        Reason = reason;
        Body = body;
        Headers["Content-Type"] = contentType;
    }

    public int Status { get; }
    public string Reason { get; }
    public byte[] Body { get; }
    public Dictionary<string, string> Headers { get; } = new(StringComparer.OrdinalIgnoreCase);

    public static Response Text(int status, string reason, string text) =>
        new(status, reason, Encoding.UTF8.GetBytes(text), "text/plain; charset=utf-8");

    public static Response Json(object value) =>
        new(200, "OK", System.Text.Json.JsonSerializer.SerializeToUtf8Bytes(value, JsonOptions), "application/json");

    static readonly System.Text.Json.JsonSerializerOptions JsonOptions = new() { PropertyNamingPolicy = System.Text.Json.JsonNamingPolicy.CamelCase };

    public static Response Ok(string text = "ok") => Text(200, "OK", text);
    public static Response NotFound() => Text(404, "Not Found", "not found");
    public static Response BadRequest(string why) => Text(400, "Bad Request", why);
    public static Response MethodNotAllowed() => Text(405, "Method Not Allowed", "method not allowed");
}
