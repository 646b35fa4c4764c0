using System.Text.Json;

namespace Engine.Device;

/// <summary>
/// Reads the answers file: one JSON object from method name to answer (text, number, true, false or null).
/// A malformed file, or a malformed entry, is logged with the file's path and the built-in answers stand.
/// </summary>
internal static class DeviceAnswersFile
{
    public static IReadOnlyDictionary<string, object?> Load(string path)
    {
        var answers = new Dictionary<string, object?>(StringComparer.Ordinal);
        if (!File.Exists(path)) return answers;
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(path));
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"device answers file {path} is not a JSON object; the built-in answers are used");
                return answers;
            }
            foreach (var entry in document.RootElement.EnumerateObject())
            {
                if (TryRead(entry.Value, out var value)) answers[entry.Name] = value;
                else Log.Error($"device answers file {path}: the answer of \"{entry.Name}\" is not a text, number, true, false or null; the built-in answer is used");
            }
        }
        catch (JsonException e)
        {
            Log.Error($"device answers file {path} is malformed ({e.Message}); the built-in answers are used");
            answers.Clear();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"device answers file {path} cannot be read ({e.Message}); the built-in answers are used");
        }
        return answers;
    }

    static bool TryRead(JsonElement element, out object? value)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.String: value = element.GetString(); return true;
            case JsonValueKind.True: value = true; return true;
            case JsonValueKind.False: value = false; return true;
            case JsonValueKind.Null: value = null; return true;
            case JsonValueKind.Number:
                value = element.TryGetInt64(out long whole) ? whole : element.GetDouble();
                return true;
            default: value = null; return false;
        }
    }
}
