using Engine;

namespace TQ.Network;

/// <summary>
/// Pools of zeroed receive buffers by size class (32 to 2048 bytes) for the UDP path, created on first use and
/// kept for the process. A size above the largest class gets a fresh array that is never pooled.
/// </summary>
public static class BufferHelper
{
    public static readonly int[] BUFF_SIZE = [32, 64, 128, 256, 512, 1024, 2048];
    public static readonly int[] BUFF_COUNT = [256, 128, 64, 32, 16, 8, 4];

    static readonly Dictionary<int, int> size2Index = new();
    static readonly List<byte[]>[] validListArray = new List<byte[]>[BUFF_SIZE.Length];
    static readonly HashSet<byte[]>[] inUseListArray = new HashSet<byte[]>[BUFF_SIZE.Length];
    static bool initilized;

    /// <summary>The smallest size class of at least <paramref name="size"/>; the size itself above every class.</summary>
    public static int FormatSize(int size)
    {
        foreach (var s in BUFF_SIZE) if (s >= size) return s;
        return size;
    }

    public static void Init()
    {
        lock (validListArray)
        {
            if (initilized) return;
            for (int i = 0; i < BUFF_SIZE.Length; i++)
            {
                validListArray[i] = new List<byte[]>(BUFF_COUNT[i]);
                for (int k = 0; k < BUFF_COUNT[i]; k++) validListArray[i].Add(new byte[BUFF_SIZE[i]]);
                inUseListArray[i] = new HashSet<byte[]>(ReferenceEqualityComparer.Instance);
                size2Index[BUFF_SIZE[i]] = i;
            }
            initilized = true;
        }
    }

    /// <summary>A zeroed buffer of the first class at or above <paramref name="size"/> with one free; none when all are out.</summary>
    public static byte[]? GetBuffer(int size)
    {
        Init();
        lock (validListArray)
        {
            int largest = BUFF_SIZE[^1];
            if (size > largest)
            {
                Log.Error("There's a server pack larger than " + largest + " : " + size);
                return new byte[size];
            }
            for (int i = size2Index[FormatSize(size)]; i < BUFF_SIZE.Length; i++)
            {
                var free = validListArray[i];
                if (free.Count == 0) continue;
                var buffer = free[^1];
                free.RemoveAt(free.Count - 1);
                inUseListArray[i].Add(buffer);
                Array.Clear(buffer);
                return buffer;
            }
            return null;
        }
    }

    /// <summary>Returns a handed-out buffer to its pool; any other array is ignored.</summary>
    public static void ReleaseBuffer(byte[] buffer)
    {
        lock (validListArray)
        {
            if (!initilized || !size2Index.TryGetValue(buffer.Length, out int i)) return;
            if (inUseListArray[i].Remove(buffer)) validListArray[i].Add(buffer);
        }
    }

    /// <summary>How many buffers of a class are free; for the tests of the pool's limits.</summary>
    internal static int FreeCount(int sizeClass)
    {
        Init();
        lock (validListArray) return validListArray[size2Index[sizeClass]].Count;
    }
}
