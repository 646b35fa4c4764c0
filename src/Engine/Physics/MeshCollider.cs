using System.Numerics;
using Engine.Assets;

namespace Engine.Physics;

/// <summary>
/// The triangles of a mesh as a collider, placed by the object's transform; a ray hit gives the texture coordinate
/// at the hit point. Rays meet triangles from either side. Triangle indices outside the vertices are skipped.
/// </summary>
public sealed class MeshCollider : TriangleCollider
{
    Triangle[] _triangles = [];
    Vector3[] _min = [], _max = [];
    Vector2[] _uv = [];
    int[] _corners = [];

    public Mesh? sharedMesh
    {
        get;
        set { field = value; ShapeChanged(); }
    }

    internal override int SourceVersion => sharedMesh?.version ?? 0;

    internal override void RebuildTriangles()
    {
        var m = transform.localToWorldMatrix;
        var mesh = sharedMesh;
        var vertices = mesh?.vertices ?? [];
        var indices = mesh?.triangles ?? [];
        _uv = mesh?.uv ?? [];
        int count = indices.Length / 3, kept = 0;
        if (_triangles.Length != count) { _triangles = new Triangle[count]; _min = new Vector3[count]; _max = new Vector3[count]; _corners = new int[count * 3]; }
        Vector3 lo = new(float.MaxValue), hi = new(float.MinValue);
        for (int i = 0; i < count; i++)
        {
            int i0 = indices[i * 3], i1 = indices[i * 3 + 1], i2 = indices[i * 3 + 2];
            if ((uint)i0 >= (uint)vertices.Length || (uint)i1 >= (uint)vertices.Length || (uint)i2 >= (uint)vertices.Length) continue;
            var t = new Triangle(Vector3.Transform(vertices[i0], m), Vector3.Transform(vertices[i1], m), Vector3.Transform(vertices[i2], m), kept);
            _triangles[kept] = t;
            _min[kept] = t.Min;
            _max[kept] = t.Max;
            _corners[kept * 3] = i0; _corners[kept * 3 + 1] = i1; _corners[kept * 3 + 2] = i2;
            lo = Vector3.Min(lo, _min[kept]);
            hi = Vector3.Max(hi, _max[kept]);
            kept++;
        }
        if (kept < count)
        {
            Log.Error($"mesh collider on {name}: {count - kept} triangles of mesh {mesh?.name} name vertices it does not have; they are left out");
            Array.Resize(ref _triangles, kept);
        }
        if (kept == 0) lo = hi = transform.position;
        BoundsMin = lo;
        BoundsMax = hi;
    }

    internal override void CollectTriangles(Vector3 min, Vector3 max, List<Triangle> into)
    {
        for (int i = 0; i < _triangles.Length; i++)
        {
            ref var a = ref _min[i];
            ref var b = ref _max[i];
            if (a.X > max.X || b.X < min.X || a.Y > max.Y || b.Y < min.Y || a.Z > max.Z || b.Z < min.Z) continue;
            into.Add(_triangles[i]);
        }
    }

    internal override bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out Contact hit)
    {
        var scratch = Scratch;
        scratch.Clear();
        var end = origin + direction * MathF.Min(maxDistance, 1e6f);
        CollectTriangles(Vector3.Min(origin, end), Vector3.Max(origin, end), scratch);
        return NearestHit(scratch, origin, direction, maxDistance, out hit);
    }

    internal override Vector2 TextureCoordinate(int triangle, float u, float v)
    {
        int i0 = _corners[triangle * 3], i1 = _corners[triangle * 3 + 1], i2 = _corners[triangle * 3 + 2];
        if ((uint)i0 >= (uint)_uv.Length || (uint)i1 >= (uint)_uv.Length || (uint)i2 >= (uint)_uv.Length) return default;
        return _uv[i0] * (1 - u - v) + _uv[i1] * u + _uv[i2] * v;
    }
}
