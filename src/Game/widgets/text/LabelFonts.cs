using Engine.Assets;
using Engine.UI;
using TQ.Mgr;

namespace TQ.Widgets;

/// <summary>The dynamic font of a font file, with the UI's Latin font for the letters a CJK font lacks.</summary>
public static class LabelFonts
{
    public static GlyphAtlas AtlasOf(Font font)
    {
        var latin = BuiltInResources.Load<Font>(UIFonts.LatinFont);
        return latin is null || latin == font ? GlyphAtlas.Of(font) : GlyphAtlas.Of(font, latin);
    }
}
