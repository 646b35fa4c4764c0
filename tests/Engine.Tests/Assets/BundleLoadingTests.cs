using Engine.Assets;

namespace Engine.Tests.Assets;

public sealed class BundleLoadingTests : IDisposable
{
    readonly TestEngine _engine = new();
    readonly ContentFixture _content;

    public BundleLoadingTests()
    {
        _content = new ContentFixture(_engine)
            .Copy("pictures/checker.png", "textures/stone.png")
            .Copy("pictures/checker.png", "gui/atlas/common/btn.png")
            .Copy("pictures/green.jpg", "gui/atlas/common/bg.jpg")
            .Text("shader/materials/green.mat", """
                { "shader": "Simple/Color", "renderQueue": 2450, "keywords": ["FOG_ON"], "colors": { "_Color": [0, 1, 0] },
                  "floats": { "_Gloss": 0.5 }, "textures": { "_MainTex": "textures/stone.png" }, "renderStates": { "cull": "Off", "zWrite": false } }
                """)
            .Text("shader/lib/a.svc", """{ "variants": [ { "shader": "S", "pass": "P", "keywords": ["K"] } ] }""")
            .Text("shader/lib/b.svc", """{ "variants": [] }""")
            .Text("gui/prefabs/main.prefab", """{ "root": { "name": "Main" } }""")
            .Text("data/notes.txt", "hello");
        _content.Build();
    }

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void Material_NamingATextureOfAnotherBundle_NeedsThatBundleOpen()
    {
        var materials = _content.Open("shader/materials.bundle");
        using (var log = new LogCapture())
        {
            Assert.Null(materials.LoadAsset<Material>("green"));
            Assert.Contains(log.Errors, e => e.Contains("textures.bundle") && e.Contains("not open") && e.Contains("green"));
        }

        var textures = _content.Open("textures.bundle");
        var material = materials.LoadAsset<Material>("green")!;
        var texture = material.GetTexture("_MainTex")!;
        Assert.Same(textures.LoadAsset<Texture2D>("stone"), texture);
        Assert.Equal((6, 4), (texture.width, texture.height));
        Assert.Equal(("Simple/Color", 2450, 0.5f), (material.shaderName, material.renderQueue, material.GetFloat("_Gloss")));
        Assert.Equal(Color.green, material.GetColor("_Color"));
        Assert.True(material.IsKeywordEnabled("FOG_ON"));
        Assert.Equal((CullMode.Off, false), (material.renderStates.cull, material.renderStates.zWrite));
        Assert.Equal("shader/materials.bundle:green", material.assetPath);
    }

    [Fact]
    public void OpenAsync_ReportsProgressOverFrames_AndReadingTheBundleFinishesIt()
    {
        var op = Bundle.OpenAsync(_content.BundlePath("data.bundle"));
        var seen = new List<float>();
        while (!op.isDone)
        {
            seen.Add(op.progress);
            _engine.Step();
        }
        Assert.True(seen.Count >= 3, $"finished after {seen.Count} frames");
        Assert.All(seen, p => Assert.InRange(p, 0f, 1f));
        Assert.True(seen.SequenceEqual(seen.Order()) && seen[^1] > seen[0]);
        Assert.Equal(1f, op.progress);
        Assert.Equal("data.bundle", op.bundle!.name);

        var early = Bundle.OpenAsync(_content.BundlePath("textures.bundle"));
        _engine.Step();
        Assert.False(early.isDone);
        Assert.InRange(early.progress, 0.01f, 0.99f);
        Assert.Equal("textures.bundle", early.bundle!.name);
        Assert.True(early.isDone);
    }

    [Fact]
    public void LoadAssetAsync_ReportsProgressOverFrames_AndReadingTheAssetFinishesIt()
    {
        var bundle = _content.Open("data.bundle");
        var op = bundle.LoadAssetAsync("notes", typeof(TextAsset));
        Assert.Equal(0f, op.progress);
        _engine.Step();
        var mid = op.progress;
        Assert.False(op.isDone);
        Assert.InRange(mid, 0.01f, 0.99f);
        _engine.Step();
        Assert.True(op.progress > mid);
        _engine.Step(2);
        Assert.True(op.isDone);
        Assert.Equal("hello", ((TextAsset)op.asset!).text);

        var forced = bundle.LoadAssetAsync("notes", typeof(TextAsset));
        Assert.Same(op.asset, forced.asset);
        Assert.True(forced.isDone);

        var all = _content.Open("shader/lib.bundle").LoadAllAssetsAsync(typeof(ShaderVariantCollection));
        Assert.Equal(["a", "b"], all.allAssets.Select(a => a.name));
    }

    [Fact]
    public void OneNameAsTwoTypes_GivesTwoAssets_AndTheSpriteUsesTheTexture()
    {
        var atlas = _content.Open("gui/atlas/common.bundle");
        var texture = atlas.LoadAsset<Texture2D>("btn")!;
        var sprite = atlas.LoadAsset<Sprite>("BTN")!;
        Assert.Same(texture, sprite.texture);
        Assert.Equal(new Rect(0, 0, 6, 4), sprite.rect);
        Assert.Same(sprite, atlas.LoadAsset("gui/atlas/common/btn.png", typeof(Sprite)));
        Assert.Equal(["bg", "btn"], atlas.GetAllAssetNames());
        Assert.Equal(2, atlas.LoadAllAssets<Sprite>().Length);
        Assert.Equal(4, atlas.LoadAllAssets(typeof(Asset)).Length);
    }

    [Fact]
    public void MainAsset_IsTheSingleFileOfAFileBundle()
    {
        Assert.IsType<Prefab>(_content.Open("gui/prefabs/main.prefab.bundle").mainAsset);
        Assert.Null(_content.Open("data.bundle").mainAsset);
        Assert.Equal(2, _content.Open("shader/lib.bundle").LoadAllAssets<ShaderVariantCollection>().Length);
    }

    [Fact]
    public void Unload_WithObjects_DestroysThem_WithoutObjects_KeepsThem()
    {
        var bundle = _content.Open("data.bundle");
        var kept = bundle.LoadAsset<TextAsset>("notes")!;
        bundle.Unload(false);
        Assert.True(kept.IsAlive());
        Assert.False(bundle.IsAlive());
        Assert.Empty(Bundle.GetAllLoaded());

        var again = _content.Open("data.bundle");
        var lost = again.LoadAsset<TextAsset>("notes")!;
        Assert.NotSame(kept, lost);
        again.Unload(true);
        Assert.False(lost.IsAlive());
        Assert.Equal("hello", kept.text);
    }

    [Fact]
    public void MissingNames_AndASecondOpen_AreLoggedErrors()
    {
        var bundle = _content.Open("data.bundle");
        using var log = new LogCapture();
        Assert.Null(bundle.LoadAsset<TextAsset>("absent"));
        Assert.Null(bundle.LoadAsset<Texture2D>("notes"));
        Assert.Null(Bundle.Open(_content.BundlePath("data.bundle")));
        Assert.Contains(log.Errors, e => e.Contains("\"absent\""));
        Assert.Contains(log.Errors, e => e.Contains("already open"));
    }

    public static TheoryData<string, Func<byte[], byte[]>, string> Damage => new()
    {
        { "truncated in the middle", b => b[..(b.Length / 2)], "damaged" },
        { "truncated inside the header", b => b[..20], "truncated" },
        { "one byte flipped", b => { var c = (byte[])b.Clone(); c[^3] ^= 0x40; return c; }, "damaged" },
        { "not a bundle", _ => "just some text that is long enough to be a header"u8.ToArray(), "not a bundle file" },
        { "empty", _ => [], "not a bundle file" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void DamagedFile_GivesAnErrorNamingTheFile(string what, Func<byte[], byte[]> damage, string problem)
    {
        var path = Path.Combine(_engine.Root, "broken.bundle");
        File.WriteAllBytes(path, damage(File.ReadAllBytes(_content.BundlePath("data.bundle"))));
        using var log = new LogCapture();
        Assert.Null(Bundle.Open(path));
        var op = Bundle.OpenAsync(path);
        _engine.Step(6);
        Assert.True(op.isDone, what);
        Assert.Null(op.bundle);
        Assert.NotNull(op.error);
        Assert.Equal(2, log.Errors.Count(e => e.Contains(path) && e.Contains(problem)));
        Assert.Empty(Bundle.GetAllLoaded());
    }

    static byte[] FlipOneByte(byte[] b) { var c = (byte[])b.Clone(); c[^3] ^= 0x40; return c; }

    // The digest of an unchanged file is checked once; whatever changes it afterwards must be caught at the next open.
    public static TheoryData<string, bool, Func<byte[], byte[]>, bool> Tampering => new()
    {
        { "a byte flipped in a file checked long after it was written", true, FlipOneByte, false },
        { "a byte flipped, the old write time put back, in a file checked just after it was written", false, FlipOneByte, true },
        { "a byte added, the old write time put back", true, b => [.. b, 0], true },
    };

    [Theory]
    [MemberData(nameof(Tampering))]
    public void BundleChangedAfterItsDigestWasChecked_IsRefusedAtTheNextOpen(string what, bool writtenLongAgo, Func<byte[], byte[]> damage, bool keepWriteTime)
    {
        var path = Path.Combine(_engine.Root, "checked.bundle");
        var good = File.ReadAllBytes(_content.BundlePath("data.bundle"));
        File.WriteAllBytes(path, good);
        if (writtenLongAgo) File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddHours(-1));
        var writeTime = File.GetLastWriteTimeUtc(path);
        for (int i = 0; i < 2; i++)
        {
            var bundle = i == 0 ? Bundle.Open(path) : Bundle.OpenAsync(path).bundle;
            Assert.Equal("hello", bundle!.LoadAsset<TextAsset>("notes")!.text);
            bundle.Unload(true);
        }

        File.WriteAllBytes(path, damage(good));
        if (keepWriteTime) File.SetLastWriteTimeUtc(path, writeTime);
        using var log = new LogCapture();
        Assert.Null(Bundle.Open(path));
        Assert.Null(Bundle.OpenAsync(path).bundle);
        Assert.True(2 == log.Errors.Count(e => e.Contains(path) && e.Contains("damaged")), what);
        Assert.Empty(Bundle.GetAllLoaded());
    }

    [Fact]
    public void ManifestNamingAMissingBundle_GivesAnErrorNamingTheFile()
    {
        var manifest = _content.Manifest();
        File.Delete(_content.BundlePath("textures.bundle"));
        using var log = new LogCapture();
        var opened = manifest.GetAllBundles().Select(b => (b, bundle: Bundle.Open(_content.BundlePath(b)))).ToList();
        Assert.Equal(["textures.bundle"], opened.Where(o => o.bundle is null).Select(o => o.b));
        Assert.Contains(log.Errors, e => e.Contains(_content.BundlePath("textures.bundle")) && e.Contains("does not exist"));
        var async = Bundle.OpenAsync(_content.BundlePath("textures.bundle"));
        Assert.True(async.isDone);
        Assert.Contains("does not exist", async.error);
    }

    [Fact]
    public void Manifest_StaysUsable_AfterItsBundleIsUnloadedWithoutObjects()
    {
        var bundle = _content.Open("bundles");
        var manifest = bundle.LoadAsset<BundleManifest>(BundleManifest.AssetName)!;
        bundle.Unload(false);
        Assert.True(manifest.IsAlive());
        Assert.Equal(["textures.bundle"], manifest.GetDirectDependencies("shader/materials.bundle"));
        Assert.Equal(BundleFile.HashOf(File.ReadAllBytes(_content.BundlePath("data.bundle"))), manifest.GetHash("data.bundle"));
    }
}
