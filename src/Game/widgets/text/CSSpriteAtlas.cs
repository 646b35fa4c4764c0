using Engine;
using Engine.Assets;

namespace TQ.Widgets;

/// <summary>
/// A list of sprites found by name; the labels that draw from it use the texture of the first sprite for every glyph,
/// so the sprites are expected to share one texture. The name map is built on first use and kept until
/// <see cref="UpdateData"/>, whatever happens to the list meanwhile.
/// </summary>
public class CSSpriteAtlas : Script
{
    public List<Sprite?> spriteList = new();
    [NonSerialized] public Dictionary<string, Sprite>? spriteDic;

    public Texture2D? MainTexture => spriteList.Count > 0 ? spriteList[0]?.texture : null;

    /// <summary>Rebuilds the name map from the list: non-empty sprites with non-empty names, the first of a name winning.</summary>
    public void UpdateData()
    {
        var map = spriteDic ??= new Dictionary<string, Sprite>(StringComparer.Ordinal);
        map.Clear();
        foreach (var sprite in spriteList)
            if (sprite is not null && !string.IsNullOrEmpty(sprite.name)) map.TryAdd(sprite.name, sprite);
    }

    /// <summary>The sprite of that name; a miss answers none while the game runs, and the list's first match otherwise.</summary>
    public Sprite? GetSprite(string name)
    {
        if (spriteDic is null) UpdateData();
        if (spriteDic!.TryGetValue(name, out var sprite)) return sprite;
        return App.isPlaying ? null : spriteList.Find(s => s is not null && s.name == name);
    }

    /// <summary>Rebuilds the character map of atlases that have one.</summary>
    public virtual void UpdateDataChar() { }

    /// <summary>The sprite of a character; a plain atlas has none.</summary>
    public virtual Sprite? GetSpriteChar(char c) => null;
}
