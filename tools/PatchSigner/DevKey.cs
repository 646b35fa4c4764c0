using System.Security.Cryptography;

namespace PatchSigner;

/// <summary>
/// The development signing key (ECDSA P-256, PKCS#8 PEM inside this tool): the sample package's settings carry its
/// public half as "patchPublicKey". A release build signs with a key of its own, kept outside the repository.
/// </summary>
public static class DevKey
{
    public static ECDsa Load()
    {
        using var stream = typeof(DevKey).Assembly.GetManifestResourceStream("dev-signing-key.pem")
            ?? throw new InvalidOperationException("the development key is not embedded");
        using var reader = new StreamReader(stream);
        var key = ECDsa.Create();
        key.ImportFromPem(reader.ReadToEnd());
        return key;
    }

    public static ECDsa Load(string? pemFile)
    {
        if (pemFile is null) return Load();
        var key = ECDsa.Create();
        key.ImportFromPem(File.ReadAllText(pemFile));
        return key;
    }

    /// <summary>The base64 SubjectPublicKeyInfo of a key, the form the package settings hold.</summary>
    public static string PublicKeyText(ECDsa key) => Convert.ToBase64String(key.ExportSubjectPublicKeyInfo());
}
