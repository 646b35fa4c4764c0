namespace Framework;

/// <summary>Named tables of counts that the debug counter panel shows.</summary>
public static class Counter
{
    public static readonly Dictionary<string, Dictionary<string, int>> counts = new();
}
