using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// Typed key-value settings kept in one JSON file. Saving writes a temporary file and renames it over the
/// old one, so a crash mid-write leaves the last saved settings intact.
/// </summary>
internal sealed class SettingsStore(string path)
{
    enum Kind { Int, Float, String }

    Dictionary<string, (Kind kind, string value)>? _values;
    bool _dirty;

    public string FilePath => path;
    string TempPath => path + ".tmp";

    Dictionary<string, (Kind kind, string value)> Values => _values ??= Load();

    Dictionary<string, (Kind, string)> Load()
    {
        var values = new Dictionary<string, (Kind, string)>(StringComparer.Ordinal);
        if (!File.Exists(path)) return values;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(path)) as JsonObject;
            if (root is null) throw new JsonException("not an object");
            foreach (var (key, node) in root)
            {
                if (node is not JsonObject entry) continue;
                var kind = Enum.TryParse<Kind>((string?)entry["t"], out var k) ? k : Kind.String;
                values[key] = (kind, (string?)entry["v"] ?? "");
            }
        }
        catch (Exception e)
        {
            Log.Error($"stored settings {path} unreadable ({e.Message}); starting empty");
        }
        return values;
    }

    public int GetInt(string key, int fallback) =>
        Values.TryGetValue(key, out var e) && e.kind == Kind.Int && int.TryParse(e.value, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : fallback;

    public float GetFloat(string key, float fallback) =>
        Values.TryGetValue(key, out var e) && e.kind == Kind.Float && float.TryParse(e.value, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : fallback;

    public string GetString(string key, string fallback) =>
        Values.TryGetValue(key, out var e) && e.kind == Kind.String ? e.value : fallback;

    public void SetInt(string key, int value) => Set(key, Kind.Int, value.ToString(System.Globalization.CultureInfo.InvariantCulture));
    public void SetFloat(string key, float value) => Set(key, Kind.Float, value.ToString("R", System.Globalization.CultureInfo.InvariantCulture));
    public void SetString(string key, string value) => Set(key, Kind.String, value ?? "");

    void Set(string key, Kind kind, string value)
    {
        Values[key] = (kind, value);
        _dirty = true;
    }

    public bool HasKey(string key) => Values.ContainsKey(key);

    public void DeleteKey(string key) { if (Values.Remove(key)) _dirty = true; }

    public void DeleteAll() { Values.Clear(); _dirty = true; }

    public void Save()
    {
        if (!_dirty && File.Exists(path)) return;
        var root = new JsonObject();
        foreach (var (key, (kind, value)) in Values.OrderBy(p => p.Key, StringComparer.Ordinal))
            root[key] = new JsonObject { ["t"] = kind.ToString(), ["v"] = value };
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            using var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
            root.WriteTo(writer);
            writer.Flush();
            stream.Flush(flushToDisk: true);
        }
        File.Move(TempPath, path, overwrite: true);
        _dirty = false;
    }
}
