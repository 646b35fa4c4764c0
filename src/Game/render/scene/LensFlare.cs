using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Graphics;
using Engine.Rendering;

namespace TQ.Render.Scene;

/// <summary>One element of a lens flare: where it sits on the ray from the light to the screen centre, its look and its atlas cell.</summary>
[Serializable]
public sealed class FlareSettings
{
    public float RayPosition;
    public Color Color = Color.white;
    public bool MultiplyByLightColor = true;
    public Vector2 Size = new(0.3f, 0.3f);
    public float Rotation;
    public bool AutoRotate;
    public int uvIndex;
}

/// <summary>
/// Draws the flare elements of a light as one dynamic mesh of quads, four vertices an element in list order: uv0 the
/// element's atlas cell, colours its tint, uv1 its ray position and rotation (−1 for "turn with the ray"), uv2 its
/// size. The flare shader places, sizes, turns and fades the quads on screen; the object itself is kept 10 units from
/// the main camera against the light's direction, so the shader reads the light's place from "_WorldPosRadius".
/// </summary>
public class LensFlare : Script
{
    const float DistanceFromCamera = 10;

    public MeshRenderer? m_MeshRenderer;
    public MeshFilter? m_MeshFilter;
    public Light? m_Light;
    public Material? m_Mat;
    public float OcclusionRadius = 1;
    public float NearFadeStartDistance = 1;
    public float NearFadeEndDistance = 3;
    public float FarFadeStartDistance = 10;
    public float FarFadeEndDistance = 50;
    public int SliceCount = 2;
    [NonSerialized] public int worldPosRadiusId = Shader.PropertyToID("_WorldPosRadius");
    [NonSerialized] public int fadeDataId = Shader.PropertyToID("_FadeData");
    public List<FlareSettings>? Flares = new();

    // Kept between frames so the per-frame refresh writes into the same arrays.
    Color[] _colors = [];
    Vector2[] _rays = [];
    Vector2[] _sizes = [];
    string _meshName = "";
    string _meshNameOf = "";

    Mesh? mesh => m_MeshFilter?.sharedMesh as Mesh;

    protected override void OnWake()
    {
        m_MeshFilter ??= GetComponent<MeshFilter>();
        m_MeshRenderer ??= GetComponent<MeshRenderer>();
        m_Light = GetComponent<Light>();
        Flares ??= new();
        if (m_MeshFilter.IsAlive()) m_MeshFilter!.sharedMesh = CreateMesh();
        // A flare placed in a scene file, which stores no renderer materials, draws with its own.
        if (m_MeshRenderer.IsAlive() && m_MeshRenderer!.sharedMaterial is null) ApplyMaterial();
    }

    protected override void OnEnable() => RebuildGeometry();

    protected override void OnStart() => m_Light = GetComponent<Light>();

    protected override void OnUpdate()
    {
        if (m_Light.IsAlive() && Camera.main is { } camera)
            transform.position = camera.transform.position - DistanceFromCamera * m_Light!.transform.forward;
        RefreshFlareData();
    }

    /// <summary>A new empty mesh for the filter; its channels change every frame.</summary>
    public Mesh CreateMesh() => new("LensFlare (" + name + ")");

    /// <summary>Rebuilds every channel of the mesh from <see cref="Flares"/>: one sub-mesh, two triangles an element.</summary>
    public void RebuildGeometry()
    {
        if (mesh is not { } m) return;
        var flares = Flares ?? [];
        int n = flares.Count;
        var positions = new Vector3[4 * n];
        var cells = new Vector2[4 * n];
        var triangles = new int[6 * n];
        float s = 1f / Math.Max(SliceCount, 1);
        for (int k = 0; k < n; k++)
        {
            positions[4 * k] = new Vector3(-1, -1, 0);
            positions[4 * k + 1] = new Vector3(1, -1, 0);
            positions[4 * k + 2] = new Vector3(1, 1, 0);
            positions[4 * k + 3] = new Vector3(-1, 1, 0);
            float left = s * (flares[k].uvIndex % SliceCount), low = s * (flares[k].uvIndex / SliceCount);
            cells[4 * k] = new Vector2(left, low + s);
            cells[4 * k + 1] = new Vector2(left + s, low + s);
            cells[4 * k + 2] = new Vector2(left + s, low);
            cells[4 * k + 3] = new Vector2(left, low);
            int v = 4 * k;
            triangles[6 * k] = v;
            triangles[6 * k + 1] = v + 1;
            triangles[6 * k + 2] = v + 2;
            triangles[6 * k + 3] = v + 2;
            triangles[6 * k + 4] = v + 3;
            triangles[6 * k + 5] = v;
        }
        // Indices first emptied, so none outlives the vertices it names while the arrays are swapped.
        m.triangles = [];
        m.vertices = positions;
        m.uv = cells;
        _colors = new Color[4 * n];
        _rays = new Vector2[4 * n];
        _sizes = new Vector2[4 * n];
        FillPerElementChannels();
        m.colors = _colors;
        m.uv2 = _rays;
        m.uv3 = _sizes;
        m.triangles = triangles;
        SetBounds(m);
    }

    /// <summary>Rewrites colours, ray data and sizes, the material's light place and fade ranges, the bounds and the mesh's name.</summary>
    public void RefreshFlareData()
    {
        if (mesh is not { } m) return;
        if (_colors.Length != 4 * (Flares?.Count ?? 0)) { RebuildGeometry(); return; }
        FillPerElementChannels();
        m.MarkChanged();
        if (m_Mat is not null)
        {
            var p = transform.position;
            m_Mat.SetVector(ShaderIds.NameOf(worldPosRadiusId), new Vector4(p, OcclusionRadius));
            m_Mat.SetVector(ShaderIds.NameOf(fadeDataId), new Vector4(NearFadeStartDistance, NearFadeEndDistance, FarFadeStartDistance, FarFadeEndDistance));
        }
        SetBounds(m);
        if (!ReferenceEquals(_meshNameOf, name))
        {
            (_meshNameOf, _meshName) = (name, "LensFlare (" + name + ")");
        }
        m.name = _meshName;
    }

    /// <summary>Makes <see cref="m_Mat"/> the renderer's shared material.</summary>
    public void ApplyMaterial()
    {
        if (m_MeshRenderer.IsAlive()) m_MeshRenderer!.sharedMaterial = m_Mat;
    }

    void FillPerElementChannels()
    {
        var flares = Flares ?? [];
        bool lit = m_Light.IsAlive();
        for (int k = 0; k < flares.Count; k++)
        {
            var f = flares[k];
            var c = f.Color;
            if (f.MultiplyByLightColor && lit)
            {
                var l = m_Light!.color;
                float i = m_Light.intensity;
                c = new Color(c.r * l.r * i, c.g * l.g * i, c.b * l.b * i, c.a * l.a * i);
            }
            var ray = new Vector2(f.RayPosition, f.AutoRotate ? -1 : MathF.Abs(f.Rotation));
            for (int v = 4 * k; v < 4 * k + 4; v++)
            {
                _colors[v] = c;
                _rays[v] = ray;
                _sizes[v] = f.Size;
            }
        }
    }

    void SetBounds(Mesh m)
    {
        var extent = new Vector3(OcclusionRadius);
        m.bounds = (-extent, extent);
    }
}
