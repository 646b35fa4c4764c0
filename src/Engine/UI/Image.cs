using System.Numerics;
using Engine.Assets;

namespace Engine.UI;

/// <summary>A picture in a rectangle, whole or filled (horizontally or radially) up to a fill amount.</summary>
public class Image : Graphic
{
    public enum Type { Simple, Filled }
    public enum FillMethod { Horizontal, Radial360 }

    [SerializeField] Sprite? _sprite;
    [SerializeField] Type _type;
    [SerializeField] FillMethod _fillMethod = FillMethod.Radial360;
    [SerializeField] float _fillAmount = 1;
    [SerializeField] int _fillOrigin;
    [SerializeField] bool _fillClockwise = true;

    public Sprite? sprite { get => _sprite; set { if (_sprite == value) return; _sprite = value; SetVerticesDirty(); } }

    /// <summary>The picture drawn while the pointer holds a selectable down; the selectable swaps it in.</summary>
    public Sprite? overrideSprite { get; set; }

    Sprite? activeSprite => overrideSprite ?? _sprite;

    // The texture's UI view, kept so a frame does not look it up again for every image.
    Texture2D? _sourceOf;
    TextureSource? _source;

    public override IUiTexture? mainTexture
    {
        get
        {
            if (activeSprite is not { } s) { _sourceOf = null; _source = null; return null; }
            var texture = s.texture;
            if (!ReferenceEquals(texture, _sourceOf)) { _source = TextureSource.Of(texture); _sourceOf = texture; }
            return _source;
        }
    }

    public bool hasSprite => activeSprite is not null;

    public Type type { get => _type; set { if (_type == value) return; _type = value; SetVerticesDirty(); } }
    public FillMethod fillMethod { get => _fillMethod; set { if (_fillMethod == value) return; _fillMethod = value; SetVerticesDirty(); } }
    public float fillAmount { get => _fillAmount; set { value = Math.Clamp(value, 0, 1); if (_fillAmount == value) return; _fillAmount = value; SetVerticesDirty(); } }
    /// <summary>Horizontal: 0 left, 1 right. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int fillOrigin { get => _fillOrigin; set { if (_fillOrigin == value) return; _fillOrigin = value; SetVerticesDirty(); } }
    public bool fillClockwise { get => _fillClockwise; set { if (_fillClockwise == value) return; _fillClockwise = value; SetVerticesDirty(); } }

    /// <summary>The area of the texture the picture covers, in normalised coordinates (min, max).</summary>
    protected virtual (Vector2 min, Vector2 max) UvBounds
    {
        get
        {
            if (activeSprite is not { } s) return (Vector2.Zero, Vector2.One);
            float w = s.texture.width, h = s.texture.height;
            var r = s.rect;
            // Sprite rectangles count rows from the texture's top; texture coordinates from its bottom.
            return (new Vector2(r.x / w, 1 - r.yMax / h), new Vector2(r.xMax / w, 1 - r.y / h));
        }
    }

    public override void SetNativeSize()
    {
        if (activeSprite is not { } s) return;
        rectTransform.anchorMax = rectTransform.anchorMin;
        rectTransform.sizeDelta = s.rect.size;
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var r = GetPixelAdjustedRect();
        var min = r.position;
        var max = min + r.size;
        var (uvMin, uvMax) = UvBounds;
        Color32 c = color;
        if (_type == Type.Simple) ImageMesh.Simple(vh, min, max, uvMin, uvMax, c);
        else if (_fillMethod == FillMethod.Horizontal) ImageMesh.FilledHorizontal(vh, min, max, uvMin, uvMax, c, _fillAmount, _fillOrigin);
        else ImageMesh.FilledRadial360(vh, min, max, uvMin, uvMax, c, _fillAmount, _fillOrigin, _fillClockwise);
    }
}
