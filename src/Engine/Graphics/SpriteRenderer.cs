using System.Numerics;
using Engine.Assets;

namespace Engine.Graphics;

public enum SpriteDrawMode { Simple = 0, Sliced = 1, Tiled = 2 }

/// <summary>
/// Draws a sprite as a quad in the object's plane, in the transparent queue: at the sprite's own size (simple) or
/// repeated over a drawn <see cref="size"/> in local units (tiled, whole tiles from the left and the bottom and a cut
/// last tile; sliced draws like simple at that size). The picture comes through the renderer's property block, so
/// renderers that share the default material each show their own sprite.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    readonly Mesh _mesh = new("sprite");
    [SerializeField] Sprite? _sprite;
    [SerializeField] Color _color = Color.white;
    [SerializeField] SpriteDrawMode _mode;
    [SerializeField] Vector2 _size = Vector2.One;
    [NonSerialized] bool _dirty = true;
    [NonSerialized] Texture2D? _shown;
    readonly List<Vector3> _v = new();
    readonly List<Vector2> _uv = new();
    readonly List<int> _t = new();

    public SpriteRenderer()
    {
        sharedMaterial = DefaultMaterial();
        shadowCastingMode = ShadowCastingMode.Off;
        receiveShadows = false;
    }

    sealed class Defaults { public Material? material; }

    /// <summary>The world's sprite material: unlit, alpha blended, transparent queue, no depth writes.</summary>
    static Material DefaultMaterial()
    {
        var d = World.Current.GetSystem<Defaults>();
        if (d.material is not null) return d.material;
        var m = new Material(Rendering.BuiltInShaders.UnlitName, "Sprites-Default") { renderQueue = CompiledShader.TransparentQueue };
        m.SetColor("_Color", Color.white);
        m.SetFloat("_SrcBlend", 5);
        m.SetFloat("_DstBlend", 10);
        m.SetFloat("_ZWrite", 0);
        m.SetFloat("_Cull", 0);
        return d.material = m;
    }

    public Sprite? sprite { get => _sprite; set { if (_sprite == value) return; _sprite = value; Changed(); } }
    public Color color { get => _color; set { if (_color == value) return; _color = value; Changed(); } }
    public SpriteDrawMode drawMode { get => _mode; set { if (_mode == value) return; _mode = value; Changed(); } }

    /// <summary>The drawn size in local units of the sliced and tiled modes.</summary>
    public Vector2 size { get => _size; set { if (_size == value) return; _size = value; Changed(); } }

    void Changed() => _dirty = true;

    public override IMeshData? drawnMesh
    {
        get
        {
            if (_sprite is null) return null;
            if (_dirty) Build(_sprite);
            if (_shown != _sprite.texture)
            {
                // Saved sprites arrive without the setter, so the picture is handed over when first drawn.
                _shown = _sprite.texture;
                var block = new PropertyBlock();
                GetPropertyBlock(block);
                block.SetTexture("_MainTex", _shown);
                SetPropertyBlock(block);
            }
            return _mesh;
        }
    }

    public override Bounds bounds
    {
        get
        {
            if (drawnMesh is not { } mesh) return new Bounds(transform.position, default);
            var (min, max) = mesh.bounds;
            return Bounds.FromMinMax(min, max).Transformed(localToWorldMatrix);
        }
    }

    void Build(Sprite s)
    {
        _dirty = false;
        _v.Clear(); _uv.Clear(); _t.Clear();
        var (uvMin, uvMax) = (s.uvMin, s.uvMax);
        float u0 = uvMin.X, u1 = uvMax.X, v0 = uvMin.Y, v1 = uvMax.Y;
        var unit = s.size;
        var drawn = _mode == SpriteDrawMode.Simple ? unit : _size;
        var origin = -drawn * s.pivot;
        if (_mode != SpriteDrawMode.Tiled || unit.X <= 0 || unit.Y <= 0)
            Quad(origin, origin + drawn, new Vector2(u0, v0), new Vector2(u1, v1));
        else
        {
            for (float y = 0; y < drawn.Y - 1e-5f; y += unit.Y)
            for (float x = 0; x < drawn.X - 1e-5f; x += unit.X)
            {
                float w = MathF.Min(unit.X, drawn.X - x), h = MathF.Min(unit.Y, drawn.Y - y);
                Quad(origin + new Vector2(x, y), origin + new Vector2(x + w, y + h),
                    new Vector2(u0, v0), new Vector2(u0 + (u1 - u0) * w / unit.X, v0 + (v1 - v0) * h / unit.Y));
            }
        }
        var colors = new Color[_v.Count];
        Array.Fill(colors, _color);
        _mesh.vertices = _v.ToArray();
        _mesh.uv = _uv.ToArray();
        _mesh.colors = colors;
        _mesh.normals = Enumerable.Repeat(-Vector3.UnitZ, _v.Count).ToArray();
        _mesh.SetTriangles(_t.ToArray(), 0);
    }

    void Quad(Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax)
    {
        int i = _v.Count;
        _v.Add(new Vector3(min.X, min.Y, 0)); _uv.Add(uvMin);
        _v.Add(new Vector3(min.X, max.Y, 0)); _uv.Add(new Vector2(uvMin.X, uvMax.Y));
        _v.Add(new Vector3(max.X, max.Y, 0)); _uv.Add(uvMax);
        _v.Add(new Vector3(max.X, min.Y, 0)); _uv.Add(new Vector2(uvMax.X, uvMin.Y));
        _t.Add(i); _t.Add(i + 1); _t.Add(i + 2);
        _t.Add(i); _t.Add(i + 2); _t.Add(i + 3);
    }
}
