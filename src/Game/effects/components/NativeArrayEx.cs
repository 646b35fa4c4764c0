namespace Framework;

/// <summary>The growing and removing steps the batched trail manager runs on its native buffers.</summary>
public static class NativeArrayEx
{
    /// <summary>
    /// Replaces <paramref name="buffer"/> by a zero-filled one of <paramref name="newSize"/> elements holding the old
    /// elements at their places, and releases the old one. Only the elements both sizes hold are copied, so shrinking
    /// drops the tail instead of writing past the new buffer.
    /// </summary>
    public static void Resize<T>(ref NativeArray<T> buffer, int newSize, Allocator allocator) where T : unmanaged
    {
        var resized = new NativeArray<T>(newSize, allocator);
        if (buffer.IsCreated)
        {
            int kept = Math.Min(buffer.Length, newSize);
            buffer.AsSpan()[..kept].CopyTo(resized.AsSpan());
            buffer.Dispose();
        }
        buffer = resized;
    }

    /// <summary>
    /// Moves the last used element (at <paramref name="length"/> − 1) onto <paramref name="index"/>. Removing the last
    /// used element itself moves nothing and answers false, which callers rely on: they shorten their count either way.
    /// </summary>
    public static bool RemoveAtSwapBack<T>(NativeArray<T> buffer, int index, int length) where T : unmanaged
    {
        if (index < 0 || index >= length || index == length - 1) return false;
        buffer[index] = buffer[length - 1];
        return true;
    }
}
