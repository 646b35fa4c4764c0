using Platform.HotPatch;
using PatchSigner;

// PatchSigner public-key [--key PEM]
// PatchSigner sign-patch PAYLOAD.json OUT.patch.bytes [--key PEM]   (payload: {"patches":[{"method":"<number>","function":"<Lua>"}]})
// PatchSigner sign-list LIST.json [--key PEM]                        (writes LIST.json.sig, the base64 signature of the list's bytes)
// Without --key the development key signs, whose public half the sample package's settings carry.
var rest = new List<string>();
string? keyFile = null;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--key" && i + 1 < args.Length) keyFile = args[++i];
    else rest.Add(args[i]);
}
try
{
    using var key = DevKey.Load(keyFile);
    switch (rest.Count > 0 ? rest[0] : "")
    {
        case "public-key" when rest.Count == 1:
            Console.WriteLine(DevKey.PublicKeyText(key));
            return 0;
        case "sign-patch" when rest.Count == 3:
            File.WriteAllBytes(rest[2], PatchFile.Seal(File.ReadAllBytes(rest[1]), key));
            Console.WriteLine($"PatchSigner: {rest[2]} written");
            return 0;
        case "sign-list" when rest.Count == 2:
            File.WriteAllText(rest[1] + ".sig", Convert.ToBase64String(SignedData.Sign(File.ReadAllBytes(rest[1]), key)));
            Console.WriteLine($"PatchSigner: {rest[1]}.sig written");
            return 0;
        default:
            Console.Error.WriteLine("usage: PatchSigner public-key | sign-patch PAYLOAD OUT | sign-list LIST  [--key PEM]");
            return 2;
    }
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.Cryptography.CryptographicException or ArgumentException)
{
    Console.Error.WriteLine("PatchSigner: error: " + e.Message);
    return 1;
}
