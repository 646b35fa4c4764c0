namespace Game.util;

/// <summary>An ordered list of named values: the record a container saves itself into and restores itself from.</summary>
public sealed class NamedValueRecord
{
    readonly List<KeyValuePair<string, object?>> _values = new();

    public void AddValue(string name, object? value) => _values.Add(new(name, value));

    public IReadOnlyList<KeyValuePair<string, object?>> Values => _values;

    public object? GetValue(string name)
    {
        foreach (var pair in _values)
            if (pair.Key == name) return pair.Value;
        return null;
    }
}
