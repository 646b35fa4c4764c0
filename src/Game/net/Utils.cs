using System.Security.Cryptography;
using System.Text;

namespace TQ.Net;

/// <summary>Cipher helpers of the device services.</summary>
public static class Utils
{
    /// <summary>
    /// Base64 text decrypted with AES-CBC and PKCS#7 padding, key and IV taken as UTF-8 bytes; the UTF-8 plain
    /// text, or none for empty input or any failure (bad Base64, wrong key size, bad padding).
    /// </summary>
    public static string? AESDecrypt_WithIv(string? text, string key, string iv)
    {
        if (string.IsNullOrEmpty(text)) return null;
        try
        {
            using var aes = Aes.Create();
            aes.Key = Encoding.UTF8.GetBytes(key);
            var plain = aes.DecryptCbc(Convert.FromBase64String(text), Encoding.UTF8.GetBytes(iv), PaddingMode.PKCS7);
            return Encoding.UTF8.GetString(plain);
        }
        catch (Exception e) when (e is FormatException or CryptographicException or ArgumentException)
        {
            return null;
        }
    }
}
