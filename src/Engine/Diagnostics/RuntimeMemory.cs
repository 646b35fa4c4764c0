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

    /// <summary>Fixed estimates of objects without a payload of their own.</summary>
    public const long GameObjectSize = 256, ComponentSize = 64, MaterialSize = 512, ObjectSize = 64;

    /// <summary>
    /// An estimate of the memory an engine object holds, in bytes: a texture its width × height × bytes per pixel
    /// (× 4/3 with a mip chain); a mesh its vertex stride (every attribute it has) × vertices plus 4 bytes per index;
    /// an animation clip 4 bytes per stored curve number; an audio clip 2 bytes per sample and channel (its file's
    /// length while it is not decoded); a font or text its bytes; a shader its sources; scene objects, components,
    /// materials and anything else a fixed size.
    /// </summary>
    public static long SizeOf(EngineObject obj)
    {
        switch (obj)
        {
            case Assets.Texture2D t:
                long pixels = (long)t.width * t.height * t.bytesPerPixel;
                return t.mipChain ? pixels * 4 / 3 : pixels;
            case Assets.Mesh m:
                int stride = 12 + (m.normals.Length > 0 ? 12 : 0) + (m.tangents.Length > 0 ? 16 : 0) + (m.colors.Length > 0 ? 16 : 0)
                    + (m.uv.Length > 0 ? 8 : 0) + (m.uv2.Length > 0 ? 8 : 0) + (m.uv3.Length > 0 ? 8 : 0) + (m.boneWeights.Length > 0 ? 32 : 0);
                long indices = 0;
                for (int i = 0; i < m.subMeshCount; i++) indices += m.GetTriangles(i).Length;
                return (long)stride * m.vertexCount + indices * 4 + m.bindposes.Length * 64L;
            case Assets.AnimationClip c:
                long numbers = 0;
                foreach (var curve in c.curves) numbers += curve.times.Length + curve.values.Length + (curve.tangents?.Length ?? 0);
                return numbers * 4;
            case Assets.AudioClip a:
                return a.samples > 0 ? (long)a.samples * Math.Max(1, a.channels) * 2 : a.bytes.Length;
            case Assets.Font f:
                return f.bytes.Length;
            case Assets.TextAsset text:
                return text.bytes.Length;
            case Assets.Shader sh:
                long chars = 0;
                foreach (var pass in sh.passes) chars += pass.vertexSource.Length + pass.fragmentSource.Length;
                return chars * 2;
            case Assets.Material:
                return MaterialSize;
            case GameObject:
                return GameObjectSize;
            case Component:
                return ComponentSize;
            default:
                return ObjectSize;
        }
    }

    static long? Kilobytes(string line, string field)
    {
        if (!line.StartsWith(field, StringComparison.Ordinal)) return null;
        // The kernel puts a tab after the colon and pads the number with spaces.
        var parts = line[field.Length..].Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        return parts.Length > 0 && long.TryParse(parts[0], out var kb) ? kb * 1024 : null;
    }
}
