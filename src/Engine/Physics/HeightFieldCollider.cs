using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// Ground given as a grid of heights (<see cref="SetHeights"/>): width × depth samples a cell size apart along x
/// and z from the object's position (its rotation and scale are not applied), each cell split into two
/// triangles. A ray walks only the cells under its path; the texture coordinate runs 0..1 across the field.
/// </summary>
public sealed class HeightFieldCollider : TriangleCollider
{
    float[] _heights = [0, 0, 0, 0];
    int _width = 2, _depth = 2;
    float _cellSize = 1;
    Vector3 _origin;

    /// <summary>Sets the samples, row by row along x (<paramref name="heights"/>[z * width + x]); a grid that does not fit is refused with a log line.</summary>
    public void SetHeights(int width, int depth, float[] heights, float cellSize)
    {
        if (width < 2 || depth < 2 || heights.Length != width * depth || !(cellSize > 0) || !float.IsFinite(cellSize))
        {
            Log.Error($"height field on {name}: {width} × {depth} samples, {heights.Length} heights, cell size {cellSize} do not make a grid; kept the old one");
            return;
        }
        _heights = heights;
        _width = width;
        _depth = depth;
        _cellSize = cellSize;
        ShapeChanged();
    }

    float H(int i, int j) => _heights[j * _width + i];

    Vector3 Corner(int i, int j) => _origin + new Vector3(i * _cellSize, H(i, j), j * _cellSize);

    internal override void RebuildTriangles()
    {
        _origin = transform.position;
        float lo = float.MaxValue, hi = float.MinValue;
        foreach (var h in _heights) { lo = MathF.Min(lo, h); hi = MathF.Max(hi, h); }
        BoundsMin = _origin + new Vector3(0, lo, 0);
        BoundsMax = _origin + new Vector3((_width - 1) * _cellSize, hi, (_depth - 1) * _cellSize);
    }

    void AddCell(int i, int j, List<Triangle> into)
    {
        var p00 = Corner(i, j);
        var p10 = Corner(i + 1, j);
        var p01 = Corner(i, j + 1);
        var p11 = Corner(i + 1, j + 1);
        int index = (j * (_width - 1) + i) * 2;
        into.Add(new Triangle(p00, p01, p11, index));
        into.Add(new Triangle(p00, p11, p10, index + 1));
    }

    internal override void CollectTriangles(Vector3 min, Vector3 max, List<Triangle> into)
    {
        if (min.X > BoundsMax.X || max.X < BoundsMin.X || min.Z > BoundsMax.Z || max.Z < BoundsMin.Z || min.Y > BoundsMax.Y || max.Y < BoundsMin.Y) return;
        int i0 = Math.Clamp((int)MathF.Floor((min.X - _origin.X) / _cellSize), 0, _width - 2);
        int i1 = Math.Clamp((int)MathF.Floor((max.X - _origin.X) / _cellSize), 0, _width - 2);
        int j0 = Math.Clamp((int)MathF.Floor((min.Z - _origin.Z) / _cellSize), 0, _depth - 2);
        int j1 = Math.Clamp((int)MathF.Floor((max.Z - _origin.Z) / _cellSize), 0, _depth - 2);
        for (int j = j0; j <= j1; j++)
            for (int i = i0; i <= i1; i++)
            {
                float cellLo = MathF.Min(MathF.Min(H(i, j), H(i + 1, j)), MathF.Min(H(i, j + 1), H(i + 1, j + 1))) + _origin.Y;
                float cellHi = MathF.Max(MathF.Max(H(i, j), H(i + 1, j)), MathF.Max(H(i, j + 1), H(i + 1, j + 1))) + _origin.Y;
                if (cellLo > max.Y || cellHi < min.Y) continue;
                AddCell(i, j, into);
            }
    }

    // Walks the cells under the ray in order (a grid traversal in x and z); the first cell with a hit holds the nearest.
    internal override bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out Contact hit)
    {
        hit = default;
        if (!ClipToBounds(origin, direction, maxDistance, out float t0, out float t1)) return false;
        var start = origin + direction * t0 - _origin;
        int i = Math.Clamp((int)MathF.Floor(start.X / _cellSize), 0, _width - 2);
        int j = Math.Clamp((int)MathF.Floor(start.Z / _cellSize), 0, _depth - 2);
        int stepI = direction.X > 0 ? 1 : -1, stepJ = direction.Z > 0 ? 1 : -1;
        float NextBoundary(float pos, int cell, int step, float dir) =>
            MathF.Abs(dir) < 1e-9f ? float.PositiveInfinity : (((cell + (step > 0 ? 1 : 0)) * _cellSize) - pos) / dir;
        float tMaxI = t0 + NextBoundary(start.X, i, stepI, direction.X);
        float tMaxJ = t0 + NextBoundary(start.Z, j, stepJ, direction.Z);
        float dI = MathF.Abs(direction.X) < 1e-9f ? float.PositiveInfinity : _cellSize / MathF.Abs(direction.X);
        float dJ = MathF.Abs(direction.Z) < 1e-9f ? float.PositiveInfinity : _cellSize / MathF.Abs(direction.Z);
        var scratch = Scratch;
        for (int guard = 0; guard < _width + _depth + 2; guard++)
        {
            scratch.Clear();
            AddCell(i, j, scratch);
            if (NearestHit(scratch, origin, direction, maxDistance, out hit)) return true;
            if (tMaxI < tMaxJ) { if (tMaxI > t1) break; i += stepI; tMaxI += dI; }
            else { if (tMaxJ > t1) break; j += stepJ; tMaxJ += dJ; }
            if (i < 0 || j < 0 || i > _width - 2 || j > _depth - 2) break;
        }
        return false;
    }

    bool ClipToBounds(Vector3 origin, Vector3 direction, float maxDistance, out float t0, out float t1)
    {
        t0 = 0;
        t1 = maxDistance;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = axis == 0 ? origin.X : axis == 1 ? origin.Y : origin.Z;
            float d = axis == 0 ? direction.X : axis == 1 ? direction.Y : direction.Z;
            float lo = axis == 0 ? BoundsMin.X : axis == 1 ? BoundsMin.Y : BoundsMin.Z;
            float hi = axis == 0 ? BoundsMax.X : axis == 1 ? BoundsMax.Y : BoundsMax.Z;
            if (MathF.Abs(d) < 1e-9f)
            {
                if (o < lo - 1e-4f || o > hi + 1e-4f) return false;
                continue;
            }
            float a = (lo - o) / d, b = (hi - o) / d;
            if (a > b) (a, b) = (b, a);
            t0 = MathF.Max(t0, a - 1e-4f);
            t1 = MathF.Min(t1, b + 1e-4f);
            if (t0 > t1) return false;
        }
        return true;
    }

    internal override Vector2 TextureCoordinate(int triangle, float u, float v)
    {
        int cell = triangle / 2, i = cell % (_width - 1), j = cell / (_width - 1);
        // Corners of the triangle in grid units: (i, j), then (i, j + 1), (i + 1, j + 1) or (i + 1, j + 1), (i + 1, j).
        Vector2 a = new(i, j), b = triangle % 2 == 0 ? new(i, j + 1) : new(i + 1, j + 1), c = triangle % 2 == 0 ? new(i + 1, j + 1) : new(i + 1, j);
        var grid = a * (1 - u - v) + b * u + c * v;
        return new Vector2(grid.X / (_width - 1), grid.Y / (_depth - 1));
    }
}
