using Engine.Assets;
using Engine.UI;
using TQ.Utility;

namespace TQ.Mgr;

/// <summary>The UI's default font: the package's CJK font with a Latin font for what it lacks.</summary>
public static class UIFonts
{
    public const string MainFont = "Fonts/DroidSansFallbackFull";
    public const string LatinFont = "Fonts/DejaVuSans";

    /// <summary>Sets the default font of texts from the built-in fonts, unless one is set.</summary>
    public static void EnsureDefault()
    {
        var ui = UiSystem.Current;
        if (ui.defaultFont is not null) return;
        var main = BuiltInResources.Load<Font>(MainFont);
        if (main is null)
        {
            GameLog.LogError($"UIFonts: the built-in font \"{MainFont}\" is missing; texts without a font are not drawn");
            return;
        }
        var latin = BuiltInResources.Load<Font>(LatinFont);
        ui.defaultFont = latin is null ? GlyphAtlas.Of(main) : GlyphAtlas.Of(main, latin);
    }
}
