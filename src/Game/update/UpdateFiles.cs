using System.Text;
using System.Text.Json;

namespace TQ.Mgr;

/// <summary>
/// What every update step shares: the records read from JSON by member name, files replaced whole (written beside
/// and then moved into place, so a crash never leaves half a file), the cache-busting text of server addresses and
/// the rule that a server address of an update is HTTPS, or plain HTTP to this machine only.
/// </summary>
internal static class UpdateFiles
{
    static readonly JsonSerializerOptions ByMember = new() { IncludeFields = true };
    static readonly UTF8Encoding Utf8NoMark = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>The record read from JSON by member name (missing members keep their defaults); a bad text throws <see cref="JsonException"/>.</summary>
    public static T ReadJson<T>(string? text) where T : new()
    {
        if (string.IsNullOrWhiteSpace(text)) throw new JsonException("the text is empty");
        try { return JsonSerializer.Deserialize<T>(text, ByMember) ?? new T(); }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or ArgumentException)
        {
            throw new JsonException(e.Message, e);
        }
    }

    /// <summary>The record's public fields as compact JSON.</summary>
    public static string ToJson<T>(T record) => JsonSerializer.Serialize(record, ByMember);

    public static void WriteTextAtomic(string path, string text) => WriteBytesAtomic(path, Utf8NoMark.GetBytes(text));

    /// <summary>Writes a sibling temporary file and moves it over <paramref name="path"/>; the folder is created when missing.</summary>
    public static void WriteBytesAtomic(string path, byte[] bytes)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(folder);
        var temp = path + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>
    /// The cache-busting text appended as "?v=": the local time in the pattern "yyyymmddhhmmss" taken as written,
    /// so minutes stand where the month would be and the hour is on the 12-hour clock. Servers only see it as noise.
    /// </summary>
    public static string CacheText(DateTime local) => local.ToString("yyyymmddhhmmss", System.Globalization.CultureInfo.InvariantCulture);

    public static string CacheText() => CacheText(DateTime.Now);

    /// <summary>
    /// True for an HTTPS address, and for plain HTTP to a loopback host (the dev server); every other address of the
    /// update configuration is refused, since nothing signs what those servers answer.
    /// </summary>
    public static bool IsAllowedServer(string? address)
        => Engine.Web.SafeAddress.IsHttpsOrLoopback(address);

    /// <summary>
    /// The text of a built-in file named by a "file://" address, read at once (the package is a folder on this
    /// platform, so nothing waits for a worker); null with the reason in <paramref name="error"/> when it cannot be read.
    /// </summary>
    public static string? ReadLocal(string address, out string error)
    {
        error = "";
        try
        {
            var path = address.StartsWith("file://", StringComparison.OrdinalIgnoreCase) ? new Uri(address).LocalPath : address;
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or UriFormatException or ArgumentException or NotSupportedException)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>The first "|"-separated field of the first line of a file list; "" for none.</summary>
    public static string FirstListField(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        int end = text.IndexOfAny(['\r', '\n']);
        var line = end < 0 ? text : text[..end];
        int bar = line.IndexOf('|');
        return bar < 0 ? line : line[..bar];
    }
}
