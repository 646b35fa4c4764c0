using System.Text.Json;
using System.Text.Json.Nodes;

namespace BundleBuilder;

/// <summary>
/// The shape a source's JSON must have where the builder reads into it: a member of the wrong kind is refused with
/// the source file and the member's path ("layers[0].states"), not met later as a runtime cast.
/// </summary>
public sealed class JsonShape(string source)
{
    public JsonObject Root(JsonNode node) =>
        node as JsonObject ?? throw new BuildException($"{source}: the root is {KindOf(node)}, not an object");

    /// <summary>The member, or null when it is absent or null; a member of another kind is refused.</summary>
    public T? Member<T>(JsonObject owner, string name, string path) where T : JsonNode =>
        owner[name] switch
        {
            null => null,
            T value => value,
            var other => throw new BuildException($"{source}: {path} is {KindOf(other)}, not {KindName<T>()}"),
        };

    /// <summary>The items of an array that must each be an object, with their paths; a null array has none.</summary>
    public IEnumerable<(JsonObject item, string path)> Objects(JsonArray? array, string path)
    {
        if (array is null) yield break;
        for (int i = 0; i < array.Count; i++)
            yield return (array[i] as JsonObject ?? throw new BuildException($"{source}: {path}[{i}] is {KindOf(array[i])}, not an object"), $"{path}[{i}]");
    }

    /// <summary>
    /// Refuses a member written twice in one object, naming its path ("root.name"): the reader keeps one of the two
    /// silently, or throws without saying where.
    /// </summary>
    /// <exception cref="JsonException">The bytes are not JSON.</exception>
    public static void RefuseDuplicateMembers(ReadOnlySpan<byte> json, string source, JsonReaderOptions options)
    {
        var reader = new Utf8JsonReader(json, options);
        var scopes = new Stack<(HashSet<string>? names, string path, int index)>();
        string? pendingName = null;
        string Here()
        {
            if (scopes.Count == 0) return "root";
            var (names, path, index) = scopes.Peek();
            return names is null ? $"{path}[{index}]" : path.Length == 0 ? pendingName! : $"{path}.{pendingName}";
        }
        void Advance()
        {
            if (scopes.Count > 0 && scopes.Peek().names is null)
            {
                var top = scopes.Pop();
                scopes.Push(top with { index = top.index + 1 });
            }
        }
        while (reader.Read())
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.PropertyName:
                    pendingName = reader.GetString()!;
                    if (!scopes.Peek().names!.Add(pendingName)) throw new BuildException($"{source}: {Here()} is written twice");
                    break;
                case JsonTokenType.StartObject or JsonTokenType.StartArray:
                    var path = scopes.Count == 0 ? "" : Here();
                    scopes.Push((reader.TokenType == JsonTokenType.StartObject ? new HashSet<string>(StringComparer.Ordinal) : null, path, 0));
                    break;
                case JsonTokenType.EndObject or JsonTokenType.EndArray:
                    scopes.Pop();
                    Advance();
                    break;
                default:
                    Advance();
                    break;
            }
        }
    }

    static string KindOf(JsonNode? node) => node?.GetValueKind() switch
    {
        null or JsonValueKind.Null => "null",
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        _ => "a true/false value",
    };

    static string KindName<T>() => typeof(T) == typeof(JsonArray) ? "an array" : typeof(T) == typeof(JsonObject) ? "an object" : "a value";
}
