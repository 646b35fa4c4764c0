using System.Runtime.CompilerServices;
using Engine.Graphics;

namespace Engine.UI;

/// <summary>
/// A render target seen as a UI texture: the canvas drawer samples its colour texture on the GPU as it is, with no
/// upload (its rows already count upwards, as mesh coordinates do), so a camera's picture shows in a raw image.
/// </summary>
public sealed class RenderTextureSource : IUiTexture
{
    static readonly ConditionalWeakTable<RenderTexture, RenderTextureSource> _sources = new();

    RenderTextureSource(RenderTexture texture) => this.texture = texture;

    public static RenderTextureSource Of(RenderTexture texture) => _sources.GetValue(texture, static t => new RenderTextureSource(t));

    public RenderTexture texture { get; }
    public int width => texture.width;
    public int height => texture.height;
    public int version => 0;

    /// <summary>No CPU pixels: what the target holds lives only on the GPU.</summary>
    public ReadOnlySpan<byte> rgba => [];
}
