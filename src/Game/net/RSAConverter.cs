using System.Security.Cryptography;

namespace TQ.Utility;

/// <summary>Turns base64 DER key texts into RSA key parameters: X.509 public keys and PKCS#8 private keys.</summary>
public static class RSAConverter
{
    public static RSAParameters FromX509PublicKey(string base64)
    {
        using var rsa = RSA.Create();
        rsa.ImportSubjectPublicKeyInfo(Convert.FromBase64String(base64), out _);
        return rsa.ExportParameters(false);
    }

    public static RSAParameters FromPkcs8PrivateKey(string base64)
    {
        using var rsa = RSA.Create();
        rsa.ImportPkcs8PrivateKey(Convert.FromBase64String(base64), out _);
        return rsa.ExportParameters(true);
    }
}
