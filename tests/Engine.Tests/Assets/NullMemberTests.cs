using System.Text;
using Engine.Assets;

namespace Engine.Tests.Assets;

/// <summary>Bundle JSON with null where a member is expected: the load gives null and a log line naming the file and the member.</summary>
public sealed class NullMemberTests : IDisposable
{
    readonly TestEngine _engine = new();
    public void Dispose() => _engine.Dispose();

    public static TheoryData<string, string, string> Cases => new()
    {
        { nameof(BundleManifest), "{}", "bundles" },
        { nameof(BundleManifest), "[null]", "malformed" },
        { nameof(AnimationClip), """{"length":1,"curves":[{"path":"a","property":"position","times":null,"values":[1,2,3]}]}""", "a.position times" },
        { nameof(AnimationClip), """{"length":1,"curves":[null]}""", "curve 0" },
        { nameof(AnimationClip), """{"length":1,"events":[null]}""", "event 0" },
        { nameof(Material), """{"shader":"Unlit","colors":{"_Color":null}}""", "colour _Color" },
        { nameof(Material), """{"shader":"Unlit","vectors":{"_V":null}}""", "vector _V" },
        { nameof(AnimatorController), """{"layers":[null]}""", "layer 0" },
        { nameof(AnimatorController), """{"layers":[{"name":"Base","states":[null]}]}""", "Base state 0" },
        { nameof(AnimatorController), """{"layers":[{"name":"Base","states":[{"name":"a"}],"transitions":[{"to":"a","conditions":[null]}]}]}""", "condition 0" },
        { nameof(Model), """{"nodes":[null]}""", "node 0" },
        { nameof(Model), """{"nodes":[],"skins":[null]}""", "skin 0" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void NullMember_GivesNullAndALogLine(string kind, string json, string member)
    {
        var path = Path.Combine(_engine.Root, "bad.bundle");
        File.WriteAllBytes(path, BundleFile.Write("bad.bundle", [new BundleEntry("thing", kind, Encoding.UTF8.GetBytes(json))]));
        var bundle = Bundle.Open(path)!;
        using var log = new LogCapture();
        Assert.Null(bundle.LoadAsset("thing", AssetKinds.TypeOfKind(kind)!));
        Assert.Contains(log.Errors, e => e.Contains("bad.bundle") && e.Contains(member));
        bundle.Unload(true);
    }

    [Fact]
    public void ManifestEntries_WithNullMembers_AreKeptOrLeftOutWithALogLine()
    {
        using var log = new LogCapture();
        var manifest = BundleManifest.FromJson("""
            {"bundles":[null, {"name":"a.bundle","hash":"h","dependencies":null}, {"name":"b.bundle","hash":null,"dependencies":["a.bundle",null]}]}
            """u8, "m.bundle");
        Assert.Equal(["a.bundle", "b.bundle"], manifest.GetAllBundles());
        Assert.Empty(manifest.GetDirectDependencies("a.bundle"));
        Assert.Equal(["a.bundle"], manifest.GetDirectDependencies("b.bundle"));
        Assert.Equal(3, log.Errors.Count(e => e.Contains("m.bundle")));
    }
}
