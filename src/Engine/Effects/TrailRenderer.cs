using System.Numerics;
using Engine.Animation;
using Engine.Assets;
using Engine.Graphics;

namespace Engine.Effects;

/// <summary>
/// A trail behind a moving object: a camera-facing strip through the places the object passed in the last
/// <see cref="time"/> seconds, a new point whenever it has moved <see cref="minVertexDistance"/>. Width follows
/// <see cref="widthCurve"/> times <see cref="widthMultiplier"/> and colour <see cref="colorGradient"/>, both from
/// the head (0) to the tail (1). It empties when its object goes inactive, so a pooled effect does not draw a
/// streak from where it was parked to where it is spawned.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    public float time = 0.5f;
    public float minVertexDistance = 0.1f;
    public float widthMultiplier = 1;
    public AnimationCurve? widthCurve;
    public ColorGradient? colorGradient;
    public bool emitting = true;
    public Material? material;

    readonly LineMesh _mesh = new();
    readonly List<(Vector3 position, float time)> _points = new();
    Vector3[] _positions = [];
    float[] _widths = [];
    Color[] _colors = [];
    bool _wasActive;

    public TrailRenderer()
    {
        shadowCastingMode = ShadowCastingMode.Off;
        receiveShadows = false;
        World.Current.GetSystem<ParticleSimulation>().Add(this);
    }

    public int positionCount => _points.Count;

    public Vector3 GetPosition(int index) => _points[index].position;

    /// <summary>Drops every point of the trail.</summary>
    public void Clear() => _points.Clear();

    internal void Step(float now)
    {
        bool active = isActiveAndEnabled;
        if (active != _wasActive)
        {
            _wasActive = active;
            Clear();
        }
        if (!active) return;
        while (_points.Count > 0 && now - _points[0].time > time) _points.RemoveAt(0);
        if (!emitting) return;
        var head = transform.position;
        if (_points.Count == 0 || Vector3.Distance(_points[^1].position, head) >= minVertexDistance) _points.Add((head, now));
    }

    public override IMeshData? drawnMesh => _points.Count >= 2 ? _mesh : null;

    public override Matrix4x4 localToWorldMatrix => Matrix4x4.Identity;

    public override Bounds bounds
    {
        get
        {
            if (_points.Count == 0) return new Bounds(transform.position, default);
            Vector3 min = _points[0].position, max = min;
            foreach (var (p, _) in _points) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
            return Bounds.FromMinMax(min, max).Expanded(MathF.Abs(widthMultiplier) * 2);
        }
    }

    internal override void PrepareForCamera(Camera camera)
    {
        if (material is not null && !ReferenceEquals(sharedMaterial, material)) sharedMaterial = material;
        else if (sharedMaterial is null) sharedMaterial = ParticleMaterial.Default;
        int n = _points.Count;
        if (n < 2) return;
        if (_positions.Length < n)
        {
            int size = Math.Max(n, _positions.Length * 2);
            _positions = new Vector3[size];
            _widths = new float[size];
            _colors = new Color[size];
        }
        // Head first: the newest point is the trail's start.
        for (int i = 0; i < n; i++)
        {
            float f = n > 1 ? i / (float)(n - 1) : 0;
            _positions[i] = _points[n - 1 - i].position;
            _widths[i] = (widthCurve?.Evaluate(f) ?? 1) * widthMultiplier;
            _colors[i] = colorGradient?.Evaluate(f) ?? Color.white;
        }
        var view = camera.transform;
        _mesh.name = name;
        _mesh.Build(_positions.AsSpan(0, n), view.position, camera.orthographic ? view.forward : null, _widths.AsSpan(0, n), _colors.AsSpan(0, n));
    }
}
