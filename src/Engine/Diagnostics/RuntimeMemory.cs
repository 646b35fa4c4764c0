namespace Engine.Diagnostics;

/// <summary>
/// Memory figures for the developers' pages, in bytes. The managed figures come from the garbage collector. The
/// engine's own figures are estimates from the process's memory as the kernel reports it in /proc/self/status
/// (resident and virtual size); where that is not readable they fall back to the managed heap.
/// </summary>
public static class RuntimeMemory
{
    /// <summary>Bytes of managed objects alive now.</summary>
    public static long monoUsedSize => GC.GetTotalMemory(false);

    /// <summary>Bytes the managed heap holds from the system, used or not.</summary>
    public static long monoHeapSize => Math.Max(GC.GetGCMemoryInfo().HeapSizeBytes, monoUsedSize);

    /// <summary>Estimate: the resident memory of the process (VmRSS).</summary>
    public static long usedHeapSize => Status("VmRSS:") ?? monoHeapSize;

    /// <summary>Estimate: resident memory including what was swapped out (VmRSS + VmSwap).</summary>
    public static long totalAllocatedMemory => usedHeapSize + (Status("VmSwap:") ?? 0);

    /// <summary>Estimate: the address space the process has reserved (VmSize).</summary>
    public static long totalReservedMemory => Status("VmSize:") ?? monoHeapSize;

    /// <summary>Estimate: reserved but not resident.</summary>
    public static long totalUnusedReservedMemory => Math.Max(0, totalReservedMemory - totalAllocatedMemory);

    /// <summary>Estimate: the short-lived allocation space, the garbage collector's youngest generation after its last collection.</summary>
    public static long tempAllocatorSize
    {
        get
        {
            var info = GC.GetGCMemoryInfo();
            return info.GenerationInfo.Length > 0 ? info.GenerationInfo[0].SizeAfterBytes : 0;
        }
    }

    /// <summary>A "kB" line of /proc/self/status in bytes, or null when it cannot be read.</summary>
    internal static long? Status(string field)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (!line.StartsWith(field, StringComparison.Ordinal)) continue;
                var parts = line[field.Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length > 0 && long.TryParse(parts[0], out var kb)) return kb * 1024;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return null;
    }
}
