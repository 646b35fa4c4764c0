using Engine;
using Platform.Lua;
using TQ.Mgr;
using TQ.Utility;

namespace Game.Tests.Net;

/// <summary>The cipher, digest, compression, XML and file helpers, as the network layer and the scripts use them.</summary>
public sealed class CipherUtilsTests : IDisposable
{
    readonly TestEngine _engine = new();
    readonly CapturedLog _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _engine.Dispose();
    }

    [Fact]
    public void Md5_IsThirtyTwoLowerCaseHexDigits()
    {
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", Utils.GetMD5("abc"));
        var path = Path.Combine(App.persistentDataPath, "f.bin");
        Directory.CreateDirectory(App.persistentDataPath);
        File.WriteAllText(path, "abc");
        Assert.Equal(Utils.GetMD5("abc"), Utils.GetFileMD5(path));
        Assert.Throws<FileNotFoundException>(() => Utils.GetFileMD5(path + ".missing"));
        Assert.True(_log.Has(LogType.Warning, "not exist!"));
    }

    [Fact]
    public void AesTransform_GrowsAShortOutputAndKeepsItsHead()
    {
        byte[]? output = [9, 9, 9, 9, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0];
        int written = AES.Encrypt(new byte[32], 0, 32, ref output, 4, "0123456789abcdef");
        Assert.Equal(48, written);
        Assert.Equal(52, output!.Length);
        Assert.Equal(new byte[] { 9, 9, 9, 9 }, output[..4]);
        byte[]? plain = null;
        Assert.Equal(32, AES.Decrypt(output, 4, 48, ref plain, 0, "0123456789abcdef"));
        Assert.Equal(new byte[32], plain![..32]);
    }

    [Fact]
    public void AesDecrypt_OfAPartialBlock_GivesItsInputBackAndLogs()
    {
        var odd = new byte[20];
        Assert.Same(odd, Utils.AesDecrypt(odd, "0123456789abcdef"));
        Assert.Single(_log.Texts(LogType.Error));
        Assert.Equal([1, 2, 3], Utils.AesDecrypt(Utils.AesEncrypt([1, 2, 3], "0123456789abcdef"), "0123456789abcdef"));
    }

    [Fact]
    public void AesWithIv_RoundTripsTextAndGivesNoneForEmpty()
    {
        Assert.Null(Utils.AESEncrypt_WithIv("", "0123456789abcdef", "fedcba9876543210"));
        Assert.Null(Utils.AESDecrypt_WithIv(null, "0123456789abcdef", "fedcba9876543210"));
        var cipher = Utils.AESEncrypt_WithIv("文本 text", "0123456789abcdef", "fedcba9876543210");
        Assert.Equal("文本 text", Utils.AESDecrypt_WithIv(cipher, "0123456789abcdef", "fedcba9876543210"));
    }

    [Fact]
    public void Compress_IsRawDeflate_ThatDecompressGivesBack()
    {
        var text = string.Concat(Enumerable.Repeat("压缩 compress ", 500));
        var packed = Utils.Compress(text);
        Assert.NotEqual(0x78, packed[0]);
        Assert.Equal(System.Text.Encoding.UTF8.GetBytes(text), Utils.Decompress(packed));
        Assert.Throws<InvalidDataException>(() => Utils.Decompress(packed, 0, packed.Length, 100));
    }

    [Theory]
    [InlineData("\n")]
    [InlineData("\r\n")]
    public void KeyTexts_AreReadWithOrWithoutMarkerLines(string lineBreak)
    {
        var body = TestKeys.ServerPublic;
        var wrapped = "-----BEGIN PUBLIC KEY-----" + lineBreak + string.Join(lineBreak, body.Chunk(64).Select(c => new string(c))) + lineBreak + "-----END PUBLIC KEY-----" + lineBreak;
        Assert.Equal(Utils.GetRSAPublicKey(body).Modulus, Utils.GetRSAPublicKey(wrapped).Modulus);
    }

    [Fact]
    public void Rsa_EncryptsInBlocksFromItsOffset()
    {
        var data = new byte[302];
        new System.Random(1).NextBytes(data);
        var cipher = Utils.RsaEncrypt(data, TestKeys.ServerPublic, 2);
        Assert.Equal(3 * 128, cipher.Length);
        Assert.Equal(data[2..], Utils.RsaDecrypt(cipher, TestKeys.ServerPrivate));
        Assert.Empty(Utils.RsaEncrypt(data, TestKeys.ServerPublic, 302));
    }

    [Fact]
    public void Xml_FillsALuaTableWithNamesAttributesChildrenAndCount()
    {
        using var lua = new LuaState();
        LuaExports.Register(lua);
        var path = Path.Combine(_engine.Root, "a.xml");
        File.WriteAllText(path, "<a x=\"1\">t<b/></a>");
        lua.SetGlobal("path", path);
        var r = lua.DoString("""
            local doc = {}
            Utils.ReadXmlFile(path, doc)
            local a = doc[1]
            return a.name, a.attr.x, a[1], a[2].name, a.count, rawequal(a.tmp, a[2]), doc.count
            """);
        Assert.Equal(["a", "1", "t", "b", 2L, true, 1L], r);
    }

    [Fact]
    public void Headers_AndDeletePath()
    {
        var head = new byte[] { 0, 0, 1, 0, 0, 0, 0x03, 0xEA };
        Assert.Equal(256u, Utils.GetMessageLength(head));
        Assert.Equal(1002u, Utils.GetMessageCode(head));
        var folder = Path.Combine(_engine.Root, "gone");
        Directory.CreateDirectory(Path.Combine(folder, "inner"));
        Utils.DeletePath(folder);
        Assert.False(Directory.Exists(folder));
        Utils.DeletePath(folder);
    }
}
