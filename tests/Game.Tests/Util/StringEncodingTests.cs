using System.IO.Compression;
using System.Text;
using TQ.Utility;

namespace Game.Tests.Util;

public class StringEncodingTests
{
    [Theory]
    [InlineData("", "")]
    [InlineData("", "k")]
    [InlineData("hello world", "")]
    [InlineData("hello world", "k")]
    [InlineData("背包已满，请整理后再试", "密钥")]
    [InlineData("short", "a key far longer than the compressed stream it masks, so only its first bytes are used")]
    public void EncodeThenDecode_GivesTheOriginalText(string text, string key)
    {
        var encoded = PUtil.SimpleEncodeString(text, key);

        Assert.Equal(text, PUtil.SimpleDecodeString(encoded, key));
    }

    [Fact]
    public void EmptyKey_GivesBase64OfAPlainZlibStream()
    {
        var bytes = Convert.FromBase64String(PUtil.SimpleEncodeString("plain text", ""));

        Assert.Equal(0x78, bytes[0]);
        using var zlib = new ZLibStream(new MemoryStream(bytes), CompressionMode.Decompress);
        using var reader = new StreamReader(zlib, Encoding.UTF8);
        Assert.Equal("plain text", reader.ReadToEnd());
    }

    [Fact]
    public void OneByteKey_MasksEveryByteWithIt()
    {
        var plain = Convert.FromBase64String(PUtil.SimpleEncodeString("some text to mask", null));
        var masked = Convert.FromBase64String(PUtil.SimpleEncodeString("some text to mask", "Z"));

        Assert.Equal(plain.Select(b => (byte)(b ^ (byte)'Z')), masked);
    }

    [Theory]
    [InlineData("secret", "other")]
    [InlineData("secret", "")]
    public void DecodingWithAnotherKey_FailsOrGivesOtherText(string encodeKey, string decodeKey)
    {
        const string text = "a message that only the right key reads";
        var encoded = PUtil.SimpleEncodeString(text, encodeKey);

        string? decoded = null;
        try { decoded = PUtil.SimpleDecodeString(encoded, decodeKey); }
        catch (InvalidDataException) { }
        Assert.NotEqual(text, decoded);
    }

    [Fact]
    public void DecodingTextThatIsNotBase64_RaisesAFormatError()
    {
        Assert.Throws<FormatException>(() => PUtil.SimpleDecodeString("not base64!", "k"));
    }

    [Theory]
    [InlineData("A", "%41")]
    [InlineData("\n", "%0a")]
    [InlineData("a1", "%61%31")]
    [InlineData("é", "%c3%a9")]
    [InlineData("中", "%e4%b8%ad")]
    [InlineData("", "")]
    public void UrlEncode_WritesEveryByteAsTwoLowerCaseDigits(string text, string expected)
    {
        Assert.Equal(expected, PUtil.UrlEncode(text));
        Assert.Equal(text, Uri.UnescapeDataString(PUtil.UrlEncode(text)));
    }

    [Fact]
    public void StringBuilder_JoinsTheArgumentsAndStartsEmptyEachCall()
    {
        Assert.Equal("a1True", PUtil.StringBuilder("a", 1, true));
        Assert.Equal("", PUtil.StringBuilder());
        Assert.Equal("", PUtil.StringBuilder(null));
        Assert.Equal("x", PUtil.StringBuilder("x", null));
    }
}
