namespace Engine.Assets;

/// <summary>A TrueType or OpenType font file; the UI layer rasterises its glyphs.</summary>
public sealed class Font : Asset
{
    public Font(string name, byte[] bytes) : base(name)
    {
        if (!LooksLikeFont(bytes)) throw new AssetLoadException($"font {name} is not a TrueType or OpenType file");
        this.bytes = bytes;
    }

    public byte[] bytes { get; }

    /// <summary>True for the signatures of TrueType (1.0 or "true"), OpenType ("OTTO") and collections ("ttcf").</summary>
    public static bool LooksLikeFont(ReadOnlySpan<byte> b) =>
        b.Length >= 12 && (b[..4].SequenceEqual(new byte[] { 0, 1, 0, 0 }) || b[..4].SequenceEqual("OTTO"u8)
            || b[..4].SequenceEqual("true"u8) || b[..4].SequenceEqual("ttcf"u8));
}
