using System.Runtime.InteropServices;

namespace Framework;

/// <summary>How long a native buffer is meant to live; recorded with the buffer, every kind allocates the same way.</summary>
public enum Allocator { Temp = 2, TempJob = 3, Persistent = 4 }

/// <summary>
/// A fixed-size buffer of unmanaged elements in unmanaged memory, zero-filled when made. The owner releases it with
/// <see cref="Dispose"/>; a copy of the value shares the memory, as the batched trail code expects.
/// </summary>
public unsafe struct NativeArray<T> : IDisposable where T : unmanaged
{
    T* _data;

    public NativeArray(int length, Allocator allocator)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        Length = length;
        this.allocator = allocator;
        _data = (T*)NativeMemory.AllocZeroed((nuint)Math.Max(1, length), (nuint)sizeof(T));
    }

    public int Length { get; private set; }

    public readonly Allocator allocator;

    public readonly bool IsCreated => _data is not null;

    public readonly ref T this[int index]
    {
        get
        {
            if (_data is null) throw new ObjectDisposedException(nameof(NativeArray<T>));
            if ((uint)index >= (uint)Length) throw new ArgumentOutOfRangeException(nameof(index), index, $"outside a buffer of {Length}");
            return ref _data[index];
        }
    }

    public readonly Span<T> AsSpan() => _data is null ? Span<T>.Empty : new Span<T>(_data, Length);

    public void Dispose()
    {
        if (_data is null) return;
        NativeMemory.Free(_data);
        _data = null;
        Length = 0;
    }
}
