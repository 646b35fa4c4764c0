using Engine;
using Engine.Assets;

namespace TQ.Widgets;

/// <summary>An atlas whose sprites are found by character: the first character of each sprite's name ("0".."9", "+", "-", "c").</summary>
public class CSSpriteAtlasChar : CSSpriteAtlas
{
    [NonSerialized] public Dictionary<char, Sprite>? spriteCharDic;

    /// <summary>Rebuilds the character map, the first sprite of a character winning.</summary>
    public override void UpdateDataChar()
    {
        var map = spriteCharDic ??= new Dictionary<char, Sprite>();
        map.Clear();
        foreach (var sprite in spriteList)
            if (sprite is not null && !string.IsNullOrEmpty(sprite.name)) map.TryAdd(sprite.name[0], sprite);
    }

    public override Sprite? GetSpriteChar(char c)
    {
        if (spriteCharDic is null) UpdateDataChar();
        if (spriteCharDic!.TryGetValue(c, out var sprite)) return sprite;
        return App.isPlaying ? null : spriteList.Find(s => s is not null && s.name.Length > 0 && s.name[0] == c);
    }
}
