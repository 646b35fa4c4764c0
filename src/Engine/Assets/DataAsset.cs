using System.Text.Json;

namespace Engine.Assets;

/// <summary>A record of a script-defined type stored as JSON; load it as <see cref="DataAsset{T}"/> to get the typed value.</summary>
public class DataAsset : Asset
{
    public DataAsset(string name, string typeName, string json) : base(name)
    {
        this.typeName = typeName;
        this.json = json;
    }

    /// <summary>The name of the type the record was written from.</summary>
    public string typeName { get; }
    public string json { get; }

    internal static readonly JsonSerializerOptions Options = new() { IncludeFields = true, PropertyNameCaseInsensitive = true };
}

/// <summary>A stored record read into its type <typeparamref name="T"/>.</summary>
public sealed class DataAsset<T> : DataAsset where T : class
{
    public DataAsset(string name, string typeName, string json) : base(name, typeName, json)
    {
        if (typeName != typeof(T).Name && typeName != typeof(T).FullName)
            throw new AssetLoadException($"data asset {name} holds a {typeName}, not a {typeof(T).Name}");
        try { value = JsonSerializer.Deserialize<T>(json, Options) ?? throw new AssetLoadException($"data asset {name} is empty"); }
        catch (JsonException e) { throw new AssetLoadException($"data asset {name} does not read as {typeof(T).Name}: {e.Message}"); }
    }

    public T value { get; }
}
