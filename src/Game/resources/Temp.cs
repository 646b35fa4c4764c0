namespace Framework;

/// <summary>One shared scratch list per element type, for one call at a time: taking it empties it.</summary>
public static class Temp<T>
{
    static List<T>? m_List;

    public static List<T> list
    {
        get
        {
            var l = m_List ??= new List<T>();
            l.Clear();
            return l;
        }
    }
}
