namespace TQ.Utility;

/// <summary>The characters to place in a font's texture ahead of use: the texts of <see cref="charactersSet"/>, each at the size of the same index.</summary>
public sealed class FontCharactersAssets
{
    public List<int> fontSizeSet = new();
    public List<string> charactersSet = new();
}
