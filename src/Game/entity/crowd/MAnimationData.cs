using System.Numerics;
using System.Runtime.InteropServices;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace TQ.Mowing;

/// <summary>
/// One baked clip: every frame's vertex positions of a model's base mesh (frame-major, <see cref="length"/> per
/// frame) and every frame's local matrices of the exposed child transforms (frame-major, one per path). Stored as a
/// data asset whose name is the clip's; the baking tool writes it. Frames are read as spans of the clip's own
/// arrays, so no animator ever holds a buffer another one overwrites.
/// </summary>
public sealed class MAnimationData
{
    public const int frameSkip = 3;

    /// <summary>The clip's name: its asset's name, set when the clip list is read.</summary>
    [JsonIgnore] public string name = "";

    public ushort length;

    [JsonConverter(typeof(PackedArray<Vector3>))]
    public Vector3[] vs = [];

    public int frameCount;

    [JsonConverter(typeof(PackedArray<Matrix4x4>))]
    public Matrix4x4[] motion = [];

    public string[] exposed = [];

    public MAnimationData() { }

    /// <summary>
    /// A clip from baked frames: one vertex array per frame (all as long as the first) and, when exposed paths are
    /// given, one matrix array per frame (each as long as the path list). The last argument is not used.
    /// </summary>
    public MAnimationData(IReadOnlyList<Vector3[]> frames, IReadOnlyList<Matrix4x4[]>? matrices, string[]? exposedPaths, int unused = 0)
    {
        if (frames.Count == 0) throw new ArgumentException("a baked clip needs at least one frame");
        frameCount = frames.Count;
        int n = frames[0].Length;
        if (n > ushort.MaxValue) throw new ArgumentException($"a baked clip holds at most {ushort.MaxValue} vertices per frame, not {n}");
        length = (ushort)n;
        vs = new Vector3[frameCount * n];
        for (int f = 0; f < frameCount; f++)
        {
            if (frames[f].Length != n) throw new ArgumentException($"frame {f} has {frames[f].Length} vertices, frame 0 {n}");
            frames[f].CopyTo(vs, f * n);
        }
        if (exposedPaths is { Length: > 0 })
        {
            if (matrices is null || matrices.Count == 0) throw new ArgumentException("exposed paths without matrices");
            if (matrices.Count != frameCount) throw new ArgumentException($"{matrices.Count} matrix frames for {frameCount} vertex frames");
            exposed = (string[])exposedPaths.Clone();
            motion = new Matrix4x4[frameCount * exposed.Length];
            for (int f = 0; f < frameCount; f++)
            {
                if (matrices[f].Length != exposed.Length) throw new ArgumentException($"frame {f} has {matrices[f].Length} matrices for {exposed.Length} paths");
                matrices[f].CopyTo(motion, f * exposed.Length);
            }
        }
    }

    /// <summary>False when the stored arrays do not hold <see cref="frameCount"/> frames of <see cref="length"/> vertices.</summary>
    public bool IsConsistent(out string problem)
    {
        problem = "";
        if (frameCount <= 0 || length == 0) problem = $"clip {name} has {frameCount} frames of {length} vertices";
        else if (vs.Length != frameCount * length) problem = $"clip {name} holds {vs.Length} positions for {frameCount} frames of {length}";
        else if (motion.Length != frameCount * exposed.Length) problem = $"clip {name} holds {motion.Length} matrices for {frameCount} frames of {exposed.Length} paths";
        return problem.Length == 0;
    }

    int Clamp(int frame) => frame < 0 || frame >= frameCount ? (frame < 0 ? 0 : frameCount - 1) : frame;

    /// <summary>The positions of baked frame <paramref name="frame"/> (clamped into the clip).</summary>
    public ReadOnlySpan<Vector3> GetP(int frame) => vs.AsSpan(Clamp(frame) * length, length);

    /// <summary>The exposed transforms' matrices of baked frame <paramref name="frame"/>; empty without exposed paths.</summary>
    public ReadOnlySpan<Matrix4x4> GetM(int frame) =>
        exposed.Length == 0 ? ReadOnlySpan<Matrix4x4>.Empty : motion.AsSpan(Clamp(frame) * exposed.Length, exposed.Length);

    /// <summary>
    /// The baked frame a cross-fade starts or ends at for playback frame <paramref name="frame"/>: that very frame,
    /// the one playback shows, so a fade begins where the picture is.
    /// </summary>
    public ReadOnlySpan<Vector3> GetNearestFrame(int frame) => GetP(frame);

    /// <summary>The box around every frame's positions (min, max).</summary>
    public (Vector3 min, Vector3 max) Bounds()
    {
        if (vs.Length == 0) return (Vector3.Zero, Vector3.Zero);
        Vector3 min = vs[0], max = vs[0];
        foreach (var v in vs) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        return (min, max);
    }

    /// <summary>An array of plain numbers stored as the base64 of its bytes (little-endian floats), not as objects per element.</summary>
    sealed class PackedArray<T> : JsonConverter<T[]> where T : unmanaged
    {
        public override T[] Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var bytes = reader.GetBytesFromBase64();
            int size = Marshal.SizeOf<T>();
            if (bytes.Length % size != 0) throw new JsonException($"{bytes.Length} bytes are not whole {typeof(T).Name} values");
            return MemoryMarshal.Cast<byte, T>(bytes).ToArray();
        }

        public override void Write(Utf8JsonWriter writer, T[] value, JsonSerializerOptions options) =>
            writer.WriteBase64StringValue(MemoryMarshal.AsBytes(value.AsSpan()));
    }
}
