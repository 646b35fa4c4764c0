using Engine.Assets;
using Engine.Graphics;

namespace Engine.UI;

/// <summary>
/// Draws the mesh of a renderer on the same object as part of its canvas, in hierarchy order with the other graphics,
/// instead of the camera drawing it among the scene's renderers: mesh-built widgets (text labels, fill bars, sprites)
/// inside a page then sort with the page. The picture is <see cref="texture"/> when set, else the renderer's
/// "_MainTex" (property block first, then material); the mesh is read again whenever its version changes.
/// </summary>
public sealed class MeshGraphic : Graphic
{
    Renderer? _renderer;
    int _builtVersion = -1;
    bool _builtEnabled;
    IMeshData? _builtMesh;
    IUiTexture? _texture;

    /// <summary>The picture to draw with, for renderers whose texture is not a texture asset (a glyph atlas).</summary>
    public IUiTexture? texture { get => _texture; set { if (_texture == value) return; _texture = value; SetVerticesDirty(); } }

    Renderer? source => _renderer is { IsDestroyed: false } ? _renderer : _renderer = GetComponent<Renderer>();

    public override IUiTexture? mainTexture
    {
        get
        {
            if (_texture is not null) return _texture;
            if (source is not { } r) return null;
            var picture = r.propertyBlock?.GetTexture("_MainTex") ?? (r.sharedMaterial as Material)?.GetTexture("_MainTex");
            return picture is Texture2D t ? TextureSource.Of(t) : null;
        }
    }

    protected internal override void OnWake()
    {
        base.OnWake();
        raycastTarget = false;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (source is { } r) r.forceRenderingOff = true;
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        if (source is { } r) r.forceRenderingOff = false;
    }

    protected internal override void OnLateUpdate()
    {
        if (source is not { } r) return;
        r.forceRenderingOff = true;
        var mesh = r.drawnMesh;
        bool shown = r.isActiveAndEnabled;
        if (mesh != _builtMesh || (mesh?.version ?? -1) != _builtVersion || shown != _builtEnabled) SetVerticesDirty();
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var r = source;
        var mesh = r?.drawnMesh;
        _builtMesh = mesh;
        _builtVersion = mesh?.version ?? -1;
        _builtEnabled = r is { isActiveAndEnabled: true };
        if (mesh is null || !_builtEnabled) return;
        var vertices = mesh.vertices;
        var colors = mesh.colors;
        var uv = mesh.uv;
        var tint = color;
        for (int i = 0; i < vertices.Length; i++)
        {
            var c = i < colors.Length ? colors[i] * tint : tint;
            vh.AddVert(vertices[i], c, i < uv.Length ? uv[i] : default);
        }
        for (int s = 0; s < mesh.subMeshCount; s++)
        {
            var t = mesh.GetTriangles(s);
            for (int i = 0; i + 2 < t.Length; i += 3) vh.AddTriangle(t[i], t[i + 1], t[i + 2]);
        }
    }
}
