namespace Engine.UI;

/// <summary>Where text layout takes its glyphs: characters are requested at a size, then looked up with their atlas coordinates.</summary>
public interface IGlyphSource
{
    /// <summary>The size used when a text asks for size 0.</summary>
    int defaultSize { get; }

    /// <summary>The atlas the glyph coordinates point into.</summary>
    IUiTexture texture { get; }

    /// <summary>Puts the characters into the atlas at that size (0 = default size); may rebuild the atlas.</summary>
    void RequestCharacters(ReadOnlySpan<char> characters, int size);

    bool TryGetGlyph(int codepoint, int size, out GlyphRecord glyph);

    /// <summary>Distance from the top of a line to its baseline, in pixels at that size.</summary>
    float Ascent(int size);

    /// <summary>Distance between the baselines of two lines, in pixels at that size.</summary>
    float LineHeight(int size);
}
