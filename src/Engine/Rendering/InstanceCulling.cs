using System.Numerics;
using Engine.Graphics;

namespace Engine.Rendering;

/// <summary>
/// The instances of a frame's instanced draw that lie in a view volume (a light's, for its shadow map: a caster
/// outside it casts nothing into that map). Their matrices, and the per-instance arrays of the draw's properties (the
/// float, vector and matrix arrays that hold a value for every instance), are gathered in order into scratch arrays
/// kept from draw to draw, so culling allocates nothing once warm.
/// </summary>
internal sealed class InstanceCulling
{
    int[] _kept = new int[64];
    Matrix4x4[] _matrices = new Matrix4x4[64];
    readonly PropertyBlock _block = new();
    readonly Dictionary<string, float[]> _floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, Vector4[]> _vectors = new(StringComparer.Ordinal);
    readonly Dictionary<string, Matrix4x4[]> _matrixArrays = new(StringComparer.Ordinal);

    /// <summary>
    /// How many instances of <paramref name="draw"/> meet <paramref name="volume"/> (and, for a split of a shadow map,
    /// are not wholly covered by a nearer one); with their matrices and properties (the draw's own arrays when all or
    /// none are kept, the gathered ones otherwise, valid until the next call).
    /// </summary>
    public int Cull(in ImmediateInstancedDraw draw, in Frustum volume, out Matrix4x4[] matrices, out PropertyBlock? properties) =>
        Cull(draw, volume, default, out matrices, out properties);

    public int Cull(in ImmediateInstancedDraw draw, in Frustum volume, in ShadowDrawingSettings split, out Matrix4x4[] matrices, out PropertyBlock? properties)
    {
        matrices = draw.matrices;
        properties = draw.properties;
        int count = draw.count;
        if (_kept.Length < count) _kept = new int[Math.Max(count, 2 * _kept.Length)];
        var (min, max) = draw.mesh.bounds;
        var local = Bounds.FromMinMax(min, max);
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            var box = local.Transformed(draw.matrices[i]);
            if (volume.Intersects(box) && !split.CoveredByNearerSplit(box)) _kept[kept++] = i;
        }
        if (kept == count || kept == 0) return kept;
        if (_matrices.Length < kept) _matrices = new Matrix4x4[Math.Max(kept, 2 * _matrices.Length)];
        for (int k = 0; k < kept; k++) _matrices[k] = draw.matrices[_kept[k]];
        matrices = _matrices;
        if (draw.properties is { } source) properties = Gather(source, count, kept);
        return kept;
    }

    PropertyBlock Gather(PropertyBlock source, int count, int kept)
    {
        _block.CopyFrom(source);
        foreach (var (name, values) in source.FloatArrays)
            if (values.Length >= count) _block.SetFloatArray(name, Gather(_floats, name, values, kept));
        foreach (var (name, values) in source.VectorArrays)
            if (values.Length >= count) _block.SetVectorArray(name, Gather(_vectors, name, values, kept));
        foreach (var (name, values) in source.MatrixArrays)
            if (values.Length >= count) _block.SetMatrixArray(name, Gather(_matrixArrays, name, values, kept));
        return _block;
    }

    // The scratch array keeps the source's length: a shader's per-instance array is read up to the draw's count.
    T[] Gather<T>(Dictionary<string, T[]> scratch, string name, T[] values, int kept)
    {
        if (!scratch.TryGetValue(name, out var into) || into.Length < values.Length) scratch[name] = into = new T[values.Length];
        for (int k = 0; k < kept; k++) into[k] = values[_kept[k]];
        return into;
    }
}
