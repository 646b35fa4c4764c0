namespace Engine.Diagnostics;

/// <summary>Memory figures in bytes, read at one moment.</summary>
public readonly record struct MemoryFigures(
    long monoUsedSize, long monoHeapSize, long usedHeapSize, long totalAllocatedMemory,
    long totalReservedMemory, long totalUnusedReservedMemory, long tempAllocatorSize);

/// <summary>
/// Memory figures for the developers' pages, in bytes. The managed figures come from the garbage collector. The
/// engine's own figures are estimates from the process's memory as the kernel reports it in /proc/self/status:
/// used heap is the resident size (VmRSS), total allocated adds what was swapped out (VmSwap), reserved is the
/// address space (VmSize), and the temp allocator is the collector's youngest generation. Where the file cannot be
/// read they fall back to the managed heap.
/// </summary>
public static class RuntimeMemory
{
    /// <summary>All figures from one reading of the collector and of /proc/self/status.</summary>
    public static MemoryFigures Snapshot()
    {
        long used = GC.GetTotalMemory(false);
        var info = GC.GetGCMemoryInfo();
        long heap = Math.Max(info.HeapSizeBytes, used);
        long temp = info.GenerationInfo.Length > 0 ? info.GenerationInfo[0].SizeAfterBytes : 0;
        long rss = heap, swap = 0, size = heap;
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (Kilobytes(line, "VmRSS:") is { } r) rss = r;
                else if (Kilobytes(line, "VmSwap:") is { } s) swap = s;
                else if (Kilobytes(line, "VmSize:") is { } v) size = v;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        long allocated = rss + swap;
        size = Math.Max(size, allocated);
        return new MemoryFigures(used, heap, rss, allocated, size, size - allocated, temp);
    }

    static long? Kilobytes(string line, string field)
    {
        if (!line.StartsWith(field, StringComparison.Ordinal)) return null;
        var parts = line[field.Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return parts.Length > 0 && long.TryParse(parts[0], out var kb) ? kb * 1024 : null;
    }
}
