using System.Numerics;

namespace Engine.Graphics;

/// <summary>
/// Draws a line through its points as a flat strip that always faces the camera drawing it, with its material
/// (times the vertex colours that run from <see cref="startColor"/> to <see cref="endColor"/>) and a width that
/// runs from <see cref="startWidth"/> to <see cref="endWidth"/>. Points are in world space, or in the object's
/// space when <see cref="useWorldSpace"/> is off. Fewer than two points draw nothing.
/// </summary>
public sealed class LineRenderer : Renderer
{
    readonly LineMesh _mesh = new();
    // Saved, so a template can author its points ("_positions" with "_count") and copies keep them.
    [SerializeField] Vector3[] _positions = [Vector3.Zero, Vector3.UnitZ];
    Vector3[] _world = [];
    [SerializeField] int _count = 2;

    public LineRenderer() => shadowCastingMode = ShadowCastingMode.Off;

    public float startWidth { get; set; } = 1;
    public float endWidth { get; set; } = 1;
    public float widthMultiplier { get; set; } = 1;
    public Color startColor { get; set; } = Color.white;
    public Color endColor { get; set; } = Color.white;
    public bool useWorldSpace { get; set; } = true;
    /// <summary>The material a template gives the line; it becomes the shared material when the line is drawn.</summary>
    public Assets.Material? material;

    /// <summary>How many points the line has; growing it adds points at the origin, shrinking it drops the last ones.</summary>
    public int positionCount
    {
        get => _count;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "a line cannot have fewer than no points");
            if (value > _positions.Length) Array.Resize(ref _positions, Math.Max(value, _positions.Length * 2));
            for (int i = _count; i < value; i++) _positions[i] = Vector3.Zero;
            _count = value;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        CheckIndex(index);
        _positions[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        CheckIndex(index);
        return _positions[index];
    }

    /// <summary>Makes the line the given points (the count follows the array).</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        positionCount = positions.Length;
        positions.CopyTo(_positions);
    }

    /// <summary>Copies as many points as fit into <paramref name="into"/>; gives how many were copied.</summary>
    public int GetPositions(Span<Vector3> into)
    {
        int n = Math.Min(into.Length, _count);
        _positions.AsSpan(0, n).CopyTo(into);
        return n;
    }

    void CheckIndex(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), index, $"the line has {_count} points");
    }

    public override IMeshData? drawnMesh => _count >= 2 ? _mesh : null;

    // The strip is built in world space.
    public override Matrix4x4 localToWorldMatrix => Matrix4x4.Identity;

    public override Bounds bounds
    {
        get
        {
            var points = WorldPoints();
            if (points.Length == 0) return new Bounds(transform.position, default);
            Vector3 min = points[0], max = points[0];
            foreach (var p in points) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
            float width = MathF.Max(MathF.Abs(startWidth), MathF.Abs(endWidth)) * MathF.Abs(widthMultiplier);
            return Bounds.FromMinMax(min, max).Expanded(width);
        }
    }

    ReadOnlySpan<Vector3> WorldPoints()
    {
        if (useWorldSpace) return _positions.AsSpan(0, _count);
        if (_world.Length < _count) _world = new Vector3[_positions.Length];
        var m = transform.localToWorldMatrix;
        for (int i = 0; i < _count; i++) _world[i] = Vector3.Transform(_positions[i], m);
        return _world.AsSpan(0, _count);
    }

    internal override void PrepareForCamera(Camera camera)
    {
        if (material is not null && !ReferenceEquals(sharedMaterial, material)) sharedMaterial = material;
        if (_count < 2) return;
        var view = camera.transform;
        _mesh.name = name;
        _mesh.Build(WorldPoints(), view.position, camera.orthographic ? view.forward : null,
            startWidth * widthMultiplier, endWidth * widthMultiplier, startColor, endColor);
    }
}
