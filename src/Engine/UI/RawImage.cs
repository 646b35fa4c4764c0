using Engine.Assets;
using Engine.Graphics;

namespace Engine.UI;

/// <summary>A whole texture (or the part in <see cref="uvRect"/>) drawn in a rectangle.</summary>
public sealed class RawImage : Graphic
{
    [SerializeField] Texture2D? _texture;
    [SerializeField] Rect _uvRect = new(0, 0, 1, 1);

    RenderTexture? _renderTexture;

    public Texture2D? texture { get => _texture; set { if (_texture == value) return; _texture = value; SetVerticesDirty(); } }

    /// <summary>A render target shown in place of <see cref="texture"/> (a camera's picture), read on the GPU each frame.</summary>
    public RenderTexture? renderTexture { get => _renderTexture; set { if (_renderTexture == value) return; _renderTexture = value; SetVerticesDirty(); } }

    /// <summary>The part of the texture shown, in texture coordinates from the bottom-left.</summary>
    public Rect uvRect { get => _uvRect; set { if (_uvRect == value) return; _uvRect = value; SetVerticesDirty(); } }

    public override IUiTexture? mainTexture => _renderTexture is not null ? RenderTextureSource.Of(_renderTexture)
        : _texture is null ? null : TextureSource.Of(_texture);

    public override void SetNativeSize()
    {
        if (_texture is null) return;
        rectTransform.anchorMax = rectTransform.anchorMin;
        rectTransform.sizeDelta = new System.Numerics.Vector2(_texture.width * _uvRect.width, _texture.height * _uvRect.height);
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var r = GetPixelAdjustedRect();
        UiQuads.Add(vh, r.position, r.position + r.size, _uvRect.position, _uvRect.position + _uvRect.size, color);
    }
}
