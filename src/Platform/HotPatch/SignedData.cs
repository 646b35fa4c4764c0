using System.Security.Cryptography;

namespace Platform.HotPatch;

/// <summary>
/// The one check of downloaded code's signatures (script lists and method patches): ECDSA P-256 over SHA-256 of
/// the exact bytes, the signature in the IEEE P1363 form (r then s, 64 bytes), the public key a base64
/// SubjectPublicKeyInfo. A missing key, a key that is not P-256 or a signature of the wrong form is a failed check.
/// </summary>
public static class SignedData
{
    public static bool Verify(ReadOnlySpan<byte> data, ReadOnlySpan<byte> signature, string? publicKey, out string reason)
    {
        reason = "";
        if (string.IsNullOrWhiteSpace(publicKey)) { reason = "no public key is configured"; return false; }
        if (signature.Length != 64) { reason = "the signature is missing or not 64 bytes"; return false; }
        try
        {
            using var key = ECDsa.Create();
            key.ImportSubjectPublicKeyInfo(Convert.FromBase64String(publicKey), out _);
            if (key.KeySize != 256) { reason = "the public key is not a P-256 key"; return false; }
            if (key.VerifyData(data, signature, HashAlgorithmName.SHA256)) return true;
            reason = "the signature does not match";
            return false;
        }
        catch (Exception e) when (e is CryptographicException or FormatException)
        {
            reason = "the public key cannot be read (" + e.GetType().Name + ")";
            return false;
        }
    }

    /// <summary>The signature of <paramref name="data"/> by a private key (the signing tool and the dev server use it).</summary>
    public static byte[] Sign(ReadOnlySpan<byte> data, ECDsa privateKey) => privateKey.SignData(data, HashAlgorithmName.SHA256);

    /// <summary>The signature text of a signature file: base64, surrounding blanks ignored; empty for none.</summary>
    public static byte[] ReadSignatureText(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return [];
        try { return Convert.FromBase64String(text.Trim()); }
        catch (FormatException) { return []; }
    }
}
