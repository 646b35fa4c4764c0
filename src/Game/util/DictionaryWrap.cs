namespace Game.util;

/// <summary>A keyed store on two parallel lists in insertion order, for a handful of keys.</summary>
public sealed class DictionaryWrap<K, V>
{
    public readonly List<K> keys = new();
    public readonly List<V> values = new();

    public bool ContainsKey(K key) => keys.IndexOf(key) >= 0;

    public V Get(K key)
    {
        int index = keys.IndexOf(key);
        if (index < 0) throw new KeyNotFoundException("Dictionary does not contain key: " + key + "\n");
        return values[index];
    }

    /// <summary>Replaces the value of a present key in place, or appends a new pair.</summary>
    public void Add(K key, V value)
    {
        int index = keys.IndexOf(key);
        if (index >= 0)
        {
            values[index] = value;
            return;
        }
        keys.Add(key);
        values.Add(value);
    }
}
