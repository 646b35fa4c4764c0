using Engine.Assets;
using Engine.UI;
using Framework;

namespace TQ.Utility;

/// <summary>Filling a font's glyph texture ahead of use with the characters its data file lists.</summary>
public static partial class PUtil
{
    public const string FontPathFormat = "GUI/fonts/{0}.otf";
    public const string FontCharactersPathFormat = "GUI/fonts/{0}.asset";

    /// <summary>The held font loads, by font name, so the fonts stay loaded for the run.</summary>
    public static readonly Dictionary<string, BaseRequest> fontRequests = new(StringComparer.Ordinal);

    /// <summary>
    /// Loads the font and its character list and places each listed text in the font's atlas at its size. A list
    /// whose two columns differ in length is placed as far as both go, with a warning.
    /// </summary>
    public static void InitFontTexture(string name)
    {
        var fontRequest = ResourceManager.LoadAsset(string.Format(FontPathFormat, name), typeof(Font));
        if (fontRequest.asset is not Font font)
        {
            fontRequest.Dispose();
            GameLog.LogError("找不到字体：" + name);
            return;
        }
        if (fontRequests.TryGetValue(name, out var held)) held.Dispose();
        fontRequests[name] = fontRequest;

        using var dataRequest = ResourceManager.LoadAsset(string.Format(FontCharactersPathFormat, name), typeof(DataAsset<FontCharactersAssets>));
        if (dataRequest.asset is not DataAsset<FontCharactersAssets> data)
        {
            GameLog.LogError("找不到文字数据：" + name);
            return;
        }
        var sets = data.value;
        int count = Math.Min(sets.fontSizeSet.Count, sets.charactersSet.Count);
        if (sets.fontSizeSet.Count != sets.charactersSet.Count)
            GameLog.LogWarning($"font data {name}: {sets.fontSizeSet.Count} sizes for {sets.charactersSet.Count} texts; placing {count}");
        var atlas = TQ.Widgets.LabelFonts.AtlasOf(font);
        for (int i = 0; i < count; i++) atlas.RequestCharacters(sets.charactersSet[i] ?? "", sets.fontSizeSet[i]);
    }
}
