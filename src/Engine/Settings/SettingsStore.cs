using System.Text.Json;

namespace Engine;

/// <summary>
/// Typed key-value settings kept in one JSON file. Saving writes a temporary file and renames it over the old one,
/// so a crash mid-write leaves the last saved settings intact; the file it replaces, when it was read whole, is kept
/// beside it as the backup (".bak"). Reading keeps every readable entry: an entry of an unexpected form is set
/// aside with a log line (and written back unchanged, so nothing is lost), a cut file keeps the entries before the
/// cut, and entries the main file lost are taken from the backup. A save that cannot write (a read-only folder, a
/// directory in the temporary file's place) is logged and the program goes on.
/// </summary>
internal sealed class SettingsStore(string path)
{
    enum Kind { Int, Float, String }

    Dictionary<string, (Kind kind, string value)>? _values;
    readonly Dictionary<string, string> _setAside = new(StringComparer.Ordinal);
    bool _dirty;
    bool _mainWhole;
    bool _backupRefused;

    public string FilePath => path;
    string TempPath => path + ".tmp";
    string BackupPath => path + ".bak";

    Dictionary<string, (Kind kind, string value)> Values => _values ??= Load();

    Dictionary<string, (Kind, string)> Load()
    {
        var values = new Dictionary<string, (Kind, string)>(StringComparer.Ordinal);
        bool exists = File.Exists(path);
        _mainWhole = exists && ReadInto(path, values, keepAside: true);
        if (exists && !_mainWhole) KeepCopy(path, path + ".unreadable");
        if (!_mainWhole && File.Exists(BackupPath))
        {
            var backup = new Dictionary<string, (Kind, string)>(StringComparer.Ordinal);
            ReadInto(BackupPath, backup, keepAside: false);
            int restored = 0;
            foreach (var (key, entry) in backup)
                if (!values.ContainsKey(key) && !_setAside.ContainsKey(key)) { values[key] = entry; restored++; }
            Log.Warning($"stored settings {path}: {restored} entries restored from the backup {BackupPath}");
            _dirty = true;
        }
        return values;
    }

    /// <summary>
    /// Moves the file about to be replaced to the backup's place. A backup that cannot be written (a folder in its
    /// place, a locked file) must not cost the save itself, so the main file is still replaced; it is said once.
    /// </summary>
    void KeepBackup()
    {
        try { File.Move(path, BackupPath, overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (_backupRefused) return;
            _backupRefused = true;
            Log.Warning($"stored settings {path}: no backup kept at {BackupPath} ({e.Message}); saving without one");
        }
    }

    static void KeepCopy(string from, string to)
    {
        try { File.Copy(from, to, overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"stored settings: no copy of {from} kept ({e.Message})"); }
    }

    /// <summary>Reads the readable entries of a file; false when the file could not be read to its end.</summary>
    bool ReadInto(string file, Dictionary<string, (Kind, string)> values, bool keepAside)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"stored settings {file} cannot be read ({e.Message})");
            return false;
        }
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip });
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                Log.Error($"stored settings {file} unreadable: not a JSON object");
                return false;
            }
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var key = reader.GetString()!;
                using var entry = JsonDocument.ParseValue(ref reader);
                if (TryEntry(entry.RootElement, out var kind, out var value))
                {
                    values[key] = (kind, value);
                    _setAside.Remove(key);
                }
                else
                {
                    Log.Error($"stored settings {file}: entry \"{key}\" has an unexpected form; set aside");
                    if (keepAside) _setAside[key] = entry.RootElement.GetRawText();
                }
            }
            if (reader.TokenType != JsonTokenType.EndObject) throw new JsonException("the object does not end");
        }
        catch (JsonException e)
        {
            Log.Error($"stored settings {file} cut or damaged after {values.Count} readable entries ({e.Message}); keeping those");
            return false;
        }
        return true;
    }

    static bool TryEntry(JsonElement entry, out Kind kind, out string value)
    {
        kind = Kind.String;
        value = "";
        if (entry.ValueKind != JsonValueKind.Object) return false;
        if (!entry.TryGetProperty("t", out var t) || t.ValueKind != JsonValueKind.String || !Enum.TryParse(t.GetString(), out kind)) return false;
        if (!entry.TryGetProperty("v", out var v)) return false;
        switch (v.ValueKind)
        {
            case JsonValueKind.String: value = v.GetString()!; break;
            case JsonValueKind.Number when kind != Kind.String: value = v.GetRawText(); break;
            default: return false;
        }
        return true;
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
        _setAside.Remove(key);
        _dirty = true;
    }

    public bool HasKey(string key) => Values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (Values.Remove(key) | _setAside.Remove(key)) _dirty = true;
    }

    public void DeleteAll()
    {
        Values.Clear();
        _setAside.Clear();
        _dirty = true;
    }

    /// <summary>Writes the settings; a failure to write is logged and leaves the files as they were.</summary>
    public void Save()
    {
        _ = Values;
        if (!_dirty && File.Exists(path)) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                {
                    writer.WriteStartObject();
                    foreach (var key in Values.Keys.Concat(_setAside.Keys).Order(StringComparer.Ordinal))
                    {
                        if (_setAside.TryGetValue(key, out var raw))
                        {
                            writer.WritePropertyName(key);
                            writer.WriteRawValue(raw, skipInputValidation: true);
                            continue;
                        }
                        var (kind, value) = Values[key];
                        writer.WriteStartObject(key);
                        writer.WriteString("t", kind.ToString());
                        writer.WriteString("v", value);
                        writer.WriteEndObject();
                    }
                    writer.WriteEndObject();
                }
                stream.Flush(flushToDisk: true);
            }
            if (_mainWhole && File.Exists(path)) KeepBackup();
            File.Move(TempPath, path, overwrite: true);
            _dirty = false;
            _mainWhole = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"stored settings {path} not saved: {e.Message}");
        }
    }
}
