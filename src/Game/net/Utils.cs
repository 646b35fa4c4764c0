using System.IO.Compression;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using System.Xml;
using Engine;
using NLua;

namespace TQ.Utility;

/// <summary>
/// Cipher, digest, compression, XML and file helpers of the network layer, the updaters and the scripts. RSA is
/// PKCS#1 v1.5 in blocks over base64 DER keys; DEFLATE is raw (no zlib header), level 1; digests are lower-case hex.
/// </summary>
public static class Utils
{
    public static readonly bool isARM = RuntimeInformation.ProcessArchitecture.ToString().ToLowerInvariant().Contains("arm");

    /// <summary>Serialises the DEFLATE runs, as one codec lock for the network thread and the scripts.</summary>
    static readonly object output = new();

    public static int keyLength = 128;

    public static string ActiveSceneName() => Scenes.active?.name ?? "";

    public static string GetMD5(byte[] bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));

    public static string GetMD5(string str) => GetMD5(Encoding.UTF8.GetBytes(str));

    public static string GetFileMD5(string filePath)
        => GetMD5(LoadBytesFromFile(filePath) ?? throw new FileNotFoundException("no file to digest", filePath));

    public static byte[]? LoadBytesFromFile(string filePath)
    {
        if (!File.Exists(filePath))
        {
            Log.Warning(string.Format("File {0} not exist!", filePath));
            return null;
        }
        try { return File.ReadAllBytes(filePath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error(string.Format("Load file {0} error!", filePath));
            return null;
        }
    }

    public static byte[] StringToBytes(string text) => Encoding.UTF8.GetBytes(text);

    public static string BytesToString(byte[] bytes) => Encoding.UTF8.GetString(bytes);

    public static string Base64ToString(string message) => Encoding.UTF8.GetString(Convert.FromBase64String(message));

    public static byte[] AesEncrypt(byte[] data, string key)
    {
        using var aes = CreateEcb(key);
        return aes.EncryptEcb(data, PaddingMode.PKCS7);
    }

    /// <summary>The plain bytes; on any failure the failure is logged and the input comes back unchanged.</summary>
    public static byte[] AesDecrypt(byte[] encryptedBytes, string key)
    {
        try
        {
            using var aes = CreateEcb(key);
            return aes.DecryptEcb(encryptedBytes, PaddingMode.PKCS7);
        }
        catch (Exception e) when (e is CryptographicException or ArgumentException)
        {
            Log.Error(e.Message);
            return encryptedBytes;
        }
    }

    static Aes CreateEcb(string key)
    {
        var aes = Aes.Create();
        aes.KeySize = keyLength;
        var bytes = Encoding.UTF8.GetBytes(key);
        aes.Key = bytes.Length == keyLength / 8 ? bytes : throw new ArgumentException($"an AES key of {keyLength} bits is {keyLength / 8} bytes, not {bytes.Length}");
        return aes;
    }

    /// <summary>Base64 of the AES-CBC-PKCS#7 cipher of the text's UTF-8 bytes; none for empty text.</summary>
    public static string? AESEncrypt_WithIv(string? str, string key, string iv)
    {
        if (string.IsNullOrEmpty(str)) return null;
        using var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(key);
        return Convert.ToBase64String(aes.EncryptCbc(Encoding.UTF8.GetBytes(str), Encoding.UTF8.GetBytes(iv), PaddingMode.PKCS7));
    }

    /// <summary>
    /// Base64 text decrypted with AES-CBC and PKCS#7 padding, key and IV taken as UTF-8 bytes; the UTF-8 plain
    /// text, or none for empty input or any failure (bad Base64, wrong key size, bad padding).
    /// </summary>
    public static string? AESDecrypt_WithIv(string? str, string key, string iv)
    {
        if (string.IsNullOrEmpty(str)) return null;
        try
        {
            using var aes = Aes.Create();
            aes.Key = Encoding.UTF8.GetBytes(key);
            var plain = aes.DecryptCbc(Convert.FromBase64String(str), Encoding.UTF8.GetBytes(iv), PaddingMode.PKCS7);
            return Encoding.UTF8.GetString(plain);
        }
        catch (Exception e) when (e is FormatException or CryptographicException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>The bytes from <paramref name="inputOffect"/> in chunks of key size − 11, each one 128-byte block for a 1024-bit key.</summary>
    public static byte[] RsaEncrypt(byte[] byteBuff, string strPublicKey, int inputOffect = 0)
    {
        using var rsa = RSA.Create();
        rsa.ImportParameters(GetRSAPublicKey(strPublicKey));
        return InBlocks(byteBuff, inputOffect, rsa.KeySize / 8 - 11, chunk => rsa.Encrypt(chunk, RSAEncryptionPadding.Pkcs1));
    }

    public static byte[] RsaDecrypt(byte[] byteBuff, string strPrivateKey, int inputOffect = 0)
    {
        using var rsa = RSA.Create();
        rsa.ImportParameters(GetRSAPrivateKey(strPrivateKey));
        return InBlocks(byteBuff, inputOffect, rsa.KeySize / 8, chunk => rsa.Decrypt(chunk, RSAEncryptionPadding.Pkcs1));
    }

    static byte[] InBlocks(byte[] input, int offset, int chunkSize, Func<byte[], byte[]> step)
    {
        int start = Math.Max(offset, 0);
        using var result = new MemoryStream();
        for (int at = start; at < input.Length; at += chunkSize)
        {
            var chunk = input.AsSpan(at, Math.Min(chunkSize, input.Length - at)).ToArray();
            result.Write(step(chunk));
        }
        return result.ToArray();
    }

    public static RSAParameters GetRSAPublicKey(string nonFormat_PublicKey) => RSAConverter.FromX509PublicKey(CleanKey(nonFormat_PublicKey));

    public static RSAParameters GetRSAPrivateKey(string nonFormat_PrivateKey) => RSAConverter.FromPkcs8PrivateKey(CleanKey(nonFormat_PrivateKey));

    /// <summary>Drops marker lines ("-----BEGIN ...") and every line break, leaving the base64 of the DER.</summary>
    internal static string CleanKey(string text)
    {
        int marker;
        while ((marker = text.IndexOf("--", StringComparison.Ordinal)) >= 0)
        {
            int end = text.IndexOf('\n', marker);
            text = end < 0 ? text[..marker] : text[..marker] + text[(end + 1)..];
        }
        return text.Replace("\r", "").Replace("\n", "");
    }

    /// <summary>Raw DEFLATE of the text's UTF-8 bytes at the fastest level.</summary>
    public static byte[] Compress(string textToCompress)
    {
        lock (output)
        {
            using var result = new MemoryStream();
            using (var deflate = new DeflateStream(result, CompressionLevel.Fastest, leaveOpen: true))
                deflate.Write(Encoding.UTF8.GetBytes(textToCompress));
            return result.ToArray();
        }
    }

    public static byte[] Decompress(byte[] compressed) => Decompress(compressed, 0, compressed.Length);

    public static byte[] Decompress(byte[] compressed, int index, int bufLen) => Decompress(compressed, index, bufLen, int.MaxValue);

    /// <summary>Inflates raw DEFLATE; more than <paramref name="maxLength"/> bytes of output is refused as a bomb.</summary>
    public static byte[] Decompress(byte[] compressed, int index, int bufLen, int maxLength)
    {
        lock (output)
        {
            using var input = new MemoryStream(compressed, index, bufLen, writable: false);
            using var inflate = new DeflateStream(input, CompressionMode.Decompress);
            using var result = new MemoryStream();
            var window = new byte[8192];
            int n;
            while ((n = inflate.Read(window, 0, window.Length)) > 0)
            {
                if (result.Length + n > maxLength) throw new InvalidDataException($"inflated data passes {maxLength} bytes");
                result.Write(window, 0, n);
            }
            return result.ToArray();
        }
    }

    /// <summary>The inflated bytes of a script's byte string, as a byte string again.</summary>
    public static byte[] DecompressLuaString(byte[] compressed) => Decompress(compressed);

    public static uint GetMessageLength(byte[] head) => (uint)(head[0] << 24 | head[1] << 16 | head[2] << 8 | head[3]);

    public static uint GetMessageCode(byte[] head) => (uint)(head[4] << 24 | head[5] << 16 | head[6] << 8 | head[7]);

    public static void ReadXmlFile(string fileName, LuaTable lt)
    {
        var document = new XmlDocument { XmlResolver = null };
        using (var reader = XmlReader.Create(fileName, new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit }))
            document.Load(reader);
        ReadXmlToTable(document, lt);
    }

    /// <summary>
    /// Fills <paramref name="lt"/> from <paramref name="node"/>: name and attributes of an element, then its element
    /// and text children numbered from 1 (element tables made under "tmp"), and the count.
    /// </summary>
    public static void ReadXmlToTable(XmlNode? node, LuaTable lt)
    {
        if (node is null) return;
        var lua = LuaOf(lt);
        if (node is XmlElement element)
        {
            lt["name"] = element.Name;
            var attr = NewTable(lua, lt, "attr");
            foreach (XmlAttribute a in element.Attributes) attr[a.Name] = a.Value;
        }
        long count = 0;
        foreach (XmlNode child in node.ChildNodes)
        {
            if (child is XmlElement)
            {
                var table = NewTable(lua, lt, "tmp");
                ReadXmlToTable(child, table);
                lt[++count] = table;
            }
            else if (child is XmlText or XmlCDataSection) lt[++count] = child.Value;
        }
        lt["count"] = count;
    }

    static NLua.Lua LuaOf(LuaTable table)
        => Platform.Lua.LuaState.InterpreterOf(table) ?? throw new ArgumentException("the table belongs to no Lua state");

    static LuaTable NewTable(NLua.Lua lua, LuaTable parent, string key)
    {
        lua.NewTable("__xml_tmp");
        var table = (LuaTable)lua["__xml_tmp"];
        lua["__xml_tmp"] = null;
        parent[key] = table;
        return table;
    }

    /// <summary>The URL of the package's built-in files: "file://" and their folder on a desktop (the folder of the running engine).</summary>
    public static string streamingAssetsUrl => "file://" + App.streamingAssetsPath;

    /// <summary>Deletes a folder with everything in it, or a file; nothing when neither exists.</summary>
    public static void DeletePath(string path)
    {
        if (Directory.Exists(path)) Directory.Delete(path, true);
        else if (File.Exists(path)) File.Delete(path);
    }
}
