using System.Text;
using System.Text.Json;

namespace TQ.Mgr;

/// <summary>
/// The ledger file formats: the main file, one compact JSON object from bundle path to {"md5", "size"} in the
/// map's order, and the journal, one such member per line with a trailing comma.
/// </summary>
public static class LedgerJson
{
    /// <summary>The compact JSON of a ledger map.</summary>
    public static string Write(IEnumerable<KeyValuePair<string, ResFilesInfo>> map)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            foreach (var (name, info) in map)
            {
                writer.WriteStartObject(name);
                if (info.md5 is null) writer.WriteNull("md5");
                else writer.WriteString("md5", info.md5);
                writer.WriteNumber("size", info.size);
                writer.WriteEndObject();
            }
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>A ledger map from its JSON object; throws <see cref="JsonException"/> when it is none.</summary>
    public static Dictionary<string, ResFilesInfo> Read(string text)
    {
        using var document = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true });
        if (document.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("a ledger is a JSON object");
        var map = new Dictionary<string, ResFilesInfo>();
        foreach (var member in document.RootElement.EnumerateObject()) map[member.Name] = Entry(member.Value);
        return map;
    }

    /// <summary>
    /// The entries of a journal, line by line, in the order paths first appear, a later line for a path replacing
    /// the earlier entry; unreadable lines (a cut-off last line) are counted and skipped.
    /// </summary>
    public static Dictionary<string, ResFilesInfo> ReadJournal(string journal, out int badLines)
    {
        var entries = new Dictionary<string, ResFilesInfo>();
        badLines = 0;
        foreach (var raw in journal.Split('\n'))
        {
            var line = raw.TrimEnd('\r');
            if (line.Length == 0) continue;
            if (line.EndsWith(',')) line = line[..^1];
            try
            {
                using var document = JsonDocument.Parse("{" + line + "}");
                foreach (var member in document.RootElement.EnumerateObject()) entries[member.Name] = Entry(member.Value);
            }
            catch (JsonException) { badLines++; }
        }
        return entries;
    }

    static ResFilesInfo Entry(JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.Object) throw new JsonException("a ledger entry is an object of md5 and size");
        string? md5 = value.TryGetProperty("md5", out var d) && d.ValueKind == JsonValueKind.String ? d.GetString() : null;
        int size = value.TryGetProperty("size", out var s) && s.ValueKind == JsonValueKind.Number && s.TryGetInt32(out var n) ? n : 0;
        return new ResFilesInfo(md5, size);
    }
}
