using System.Security.Cryptography;
using System.Text;

/// <summary>
/// The frame codec's AES: one cached AES-128-ECB-PKCS#7 cipher for the last key text, rebuilt when the key
/// changes. The main thread encrypts and the network thread decrypts, so each transform is used by one thread.
/// </summary>
public static class AES
{
    const int BlockSize = 16;
    static readonly object Gate = new();
    static string? m_Key;
    static Aes? m_AES;
    static ICryptoTransform? m_Encryptor;
    static ICryptoTransform? m_Decryptor;

    public static ICryptoTransform GetEncryptor(string key)
    {
        lock (Gate)
        {
            Prepare(key);
            return m_Encryptor!;
        }
    }

    public static ICryptoTransform GetDecryptor(string key)
    {
        lock (Gate)
        {
            Prepare(key);
            return m_Decryptor!;
        }
    }

    static void Prepare(string key)
    {
        if (m_Key == key && m_AES is not null) return;
        var aes = Aes.Create();
        aes.Mode = CipherMode.ECB;
        aes.Padding = PaddingMode.PKCS7;
        aes.Key = Encoding.UTF8.GetBytes(key);
        // The old transforms are left to the collector: the other thread may still be inside one.
        m_AES = aes;
        m_Encryptor = aes.CreateEncryptor();
        m_Decryptor = aes.CreateDecryptor();
        m_Key = key;
    }

    static string? _spanKey;
    static Aes? _spanAes;

    /// <summary>
    /// Decrypts into <paramref name="output"/> without allocating, for the network thread's frame decoding; the
    /// cipher is its own, so the main thread's encryptor is never shared. Bad padding throws.
    /// </summary>
    public static int DecryptInto(string key, ReadOnlySpan<byte> input, Span<byte> output)
    {
        lock (Gate)
        {
            if (_spanKey != key || _spanAes is null)
            {
                var aes = Aes.Create();
                aes.Key = Encoding.UTF8.GetBytes(key);
                _spanAes = aes;
                _spanKey = key;
            }
            return _spanAes.DecryptEcb(input, output, PaddingMode.PKCS7);
        }
    }

    public static int Encrypt(byte[] input, int inputOffset, int count, ref byte[]? output, int outputOffset, string key)
        => Transform(GetEncryptor(key), input, inputOffset, count, ref output, outputOffset);

    public static int Decrypt(byte[] input, int inputOffset, int count, ref byte[]? output, int outputOffset, string key)
        => Transform(GetDecryptor(key), input, inputOffset, count, ref output, outputOffset);

    /// <summary>
    /// Runs whole blocks through the block step and the rest through the final step, into <paramref name="output"/>
    /// from <paramref name="outputOffset"/>; a missing or short output array is replaced by a larger copy.
    /// </summary>
    public static int Transform(ICryptoTransform transform, byte[] input, int offset, int count, ref byte[]? output, int outputOffset)
    {
        int rest = count % BlockSize;
        int full = count - rest;
        // Encryption's final step writes a whole padding block even after whole blocks.
        int needed = outputOffset + (full / BlockSize + 1) * BlockSize;
        if (output is null || output.Length < needed)
        {
            var grown = new byte[needed];
            if (output is not null) Buffer.BlockCopy(output, 0, grown, 0, Math.Min(outputOffset, output.Length));
            output = grown;
        }
        int written = full > 0 ? transform.TransformBlock(input, offset, full, output, outputOffset) : 0;
        var last = transform.TransformFinalBlock(input, offset + full, rest);
        Buffer.BlockCopy(last, 0, output, outputOffset + written, last.Length);
        return written + last.Length;
    }
}
