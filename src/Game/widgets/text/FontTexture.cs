using Engine;
using Engine.Assets;
using Engine.UI;

namespace TQ.Widgets;

/// <summary>
/// A dynamic font's atlas as a texture and a material that renderers can draw with: the texture follows the atlas's
/// pixels whenever they changed, and when the atlas changes size a new texture and a new material replace the old,
/// so that labels see the font's material change and refresh their own. Kept per running world.
/// </summary>
public sealed class FontTexture
{
    sealed class Entry
    {
        public Texture2D? texture;
        public Material? material;
        public int version = -1;
    }

    readonly Dictionary<GlyphAtlas, Entry> _entries = new(ReferenceEqualityComparer.Instance);

    static FontTexture current => World.Current.GetSystem<FontTexture>();

    /// <summary>The font's material now, with its atlas pixels up to date.</summary>
    public static Material MaterialOf(GlyphAtlas font) => current.Sync(font).material!;

    /// <summary>The texture that mirrors the atlas.</summary>
    public static Texture2D TextureOf(GlyphAtlas font) => current.Sync(font).texture!;

    Entry Sync(GlyphAtlas font)
    {
        if (!_entries.TryGetValue(font, out var e)) _entries[font] = e = new Entry();
        var source = font.texture;
        if (e.texture is null || e.texture.width != source.width || e.texture.height != source.height)
        {
            e.texture = new Texture2D(source.width, source.height, TextureFormat.RGBA32, false, font.name + " atlas");
            e.material = new Material("UI/Default Font", font.name + " font");
            e.material.SetTexture("_MainTex", e.texture);
            e.version = -1;
        }
        if (e.version != source.version)
        {
            source.rgba.CopyTo(e.texture.GetRawTextureData());
            e.texture.Apply();
            e.version = source.version;
        }
        return e;
    }
}
