using TQ;

namespace TQ.Widgets;

/// <summary>
/// Hands a rich-text label its sprites from the UI's atlases ("atlas/name", or the default atlas for a bare name).
/// The scripts use it because a Lua function that returns a value cannot become a sprite callback.
/// </summary>
public static class RichTextSprites
{
    public static void FromAtlases(RichText? label, string defaultAtlas)
    {
        if (label is null) return;
        label.customGetSprite = (sprite, atlas) => AppFacade.uiManager?.GetSprite(atlas ?? defaultAtlas, sprite);
    }
}
