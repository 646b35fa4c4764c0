namespace Game.util;

public sealed partial class Map<TKey, TValue>
{
    /// <summary>Saves the change counter, comparer, bucket count and the pairs in slot order.</summary>
    public void GetObjectData(NamedValueRecord info)
    {
        if (info is null) throw new ArgumentNullException(nameof(info));
        info.AddValue("Version", generation);
        info.AddValue("Comparer", hcp);
        info.AddValue("HashSize", table.Length);
        var pairs = new KeyValuePair<TKey, TValue>[count];
        CopyTo(pairs, 0);
        info.AddValue("KeyValuePairs", pairs);
    }

    /// <summary>Rebuilds the map from the record given to the restoring constructor; nothing without one.</summary>
    public void OnDeserialization(object? sender)
    {
        if (serialization_info is null) return;
        int hashSize = 0;
        KeyValuePair<TKey, TValue>[]? data = null;
        IEqualityComparer<TKey>? comparer = null;
        foreach (var entry in serialization_info.Values)
        {
            switch (entry.Key)
            {
                case "Version": generation = entry.Value is int v ? v : 0; break;
                case "Comparer": comparer = entry.Value as IEqualityComparer<TKey>; break;
                case "HashSize": hashSize = entry.Value is int h ? h : 0; break;
                case "KeyValuePairs": data = entry.Value as KeyValuePair<TKey, TValue>[]; break;
            }
        }
        hcp = comparer ?? EqualityComparer<TKey>.Default;
        if (hashSize <= INITIAL_SIZE) hashSize = INITIAL_SIZE;
        InitArrays(hashSize);
        count = 0;
        if (data is not null)
            foreach (var pair in data) Add(pair.Key, pair.Value);
        generation++;
        serialization_info = null;
    }
}
