namespace Game.util;

/// <summary>A pool of arrays kept by exact length, so per-frame data of fixed sizes is not reallocated.</summary>
public static class AllocatedArray<T>
{
    static readonly Dictionary<int, Stack<T[]>> allocatedArrays = new();

    /// <summary>A pooled array of exactly <paramref name="size"/> elements, or a new one; pooled arrays keep their old contents.</summary>
    public static T[] Get(int size)
    {
        if (allocatedArrays.TryGetValue(size, out var stack) && stack.Count > 0) return stack.Pop();
        return new T[size];
    }

    /// <summary>Gives an array back for reuse; the caller must not touch it afterwards.</summary>
    public static void Return(T[] array)
    {
        ArgumentNullException.ThrowIfNull(array);
        if (!allocatedArrays.TryGetValue(array.Length, out var stack))
            allocatedArrays[array.Length] = stack = new Stack<T[]>();
        stack.Push(array);
    }
}
