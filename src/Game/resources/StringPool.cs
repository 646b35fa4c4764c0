namespace Framework;

/// <summary>Turns strings into small dense ids, in order of first use, and back; ids are never removed.</summary>
public static class StringPool
{
    static readonly List<string> m_Pool = new();
    static readonly Dictionary<string, int> m_String2ID = new(StringComparer.Ordinal);

    public static int ToID(string str)
    {
        if (m_String2ID.TryGetValue(str, out var id)) return id;
        id = m_Pool.Count;
        m_String2ID[str] = id;
        m_Pool.Add(str);
        return id;
    }

    public static string Get(int id)
    {
        if ((uint)id >= (uint)m_Pool.Count)
            throw new ArgumentOutOfRangeException(nameof(id), id, $"no string has the id {id}");
        return m_Pool[id];
    }
}
