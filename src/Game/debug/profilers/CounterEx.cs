namespace Framework;

/// <summary>Counting into the counter table that the counter page shows; reached from Lua as "CounterEx.Add".</summary>
public static class CounterEx
{
    /// <summary>Adds <paramref name="n"/> to the item's count in the category, making either when missing.</summary>
    public static int Add(string category, string item, int n = 1)
    {
        if (string.IsNullOrEmpty(category) || item is null) return 0;
        if (!Counter.counts.TryGetValue(category, out var items)) Counter.counts[category] = items = new Dictionary<string, int>();
        items[item] = items.GetValueOrDefault(item) + n;
        return items[item];
    }
}
