/*
 * Builds a small font bundle under the test engine's root, loads it through ResourceManager, and
 * checks what PUtil.InitFontTexture leaves in the glyph atlas, the request table and the log. The
 * constructor writes the sources, runs ContentBuilder, then starts the loader on the resulting
 * manifest. ResourceManager and PUtil.fontRequests are static state that outlives a test, so both
 * are reset before the build and again in Dispose.
 */
using System.Text;
using BundleBuilder;
using Engine;
using Engine.Assets;
using Engine.UI;
using Framework;
using Game.Tests.Resources;
using TQ.Utility;

namespace Game.Tests.Util;

/// <summary>Placing a font's listed characters in its atlas, over a font bundle built for the test.</summary>
public sealed class FontTextureTests : IDisposable
{
    readonly TestEngine _engine = new();

    public FontTextureTests()
    {
        ResourceManager.Restart();
        PUtil.fontRequests.Clear();
        var content = Path.Combine(_engine.Root, "content");
        Write(content, BuildRules.FileName, "gui/fonts  files\n");
        var font = File.ReadAllBytes(FindUp("content/fonts/DejaVuSans.ttf"));
        Write(content, "gui/fonts/latin.otf", font);
        Write(content, "gui/fonts/latin.asset",
            """{ "type": "FontCharactersAssets", "data": { "fontSizeSet": [18, 30, 40], "charactersSet": ["AB", "C"] } }""");
        // The font has no .asset beside it, so its font request succeeds while its character data
        // cannot be found.
        Write(content, "gui/fonts/bare.otf", font);
        new ContentBuilder(content).Build(App.streamingAssetsPath);

        // The coroutine host and the bundle extension are set before Init, which begins loading
        // from the manifest bundle.
        var host = new GameObject("GameManager").AddComponent<LoaderHost>();
        ResourceManager.mono = host;
        ResourceManager.bundleExt = ".bundle";
        ResourceManager.Init(ContentBuilder.ManifestBundle);
    }

    public void Dispose()
    {
        // Requests are disposed while the manager and the engine still exist; clearing the table
        // first would lose the references.
        foreach (var r in PUtil.fontRequests.Values) r.Dispose();
        PUtil.fontRequests.Clear();
        ResourceManager.Restart();
        _engine.Dispose();
    }

    static void Write(string root, string path, string text) => Write(root, path, new UTF8Encoding(false).GetBytes(text));

    static void Write(string root, string path, byte[] bytes)
    {
        var full = Path.Combine(root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    /// <summary>
    /// Walks from the test binary's folder up through its parents, so the result does not depend on
    /// the build output's depth; throws when the root is passed without a match.
    /// </summary>
    static string FindUp(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, relative))) return Path.Combine(dir.FullName, relative);
        throw new FileNotFoundException(relative);
    }

    [Fact]
    public void ListedCharacters_ArePlacedAtTheirSizes_AndTheFontStaysHeld()
    {
        using var log = new CapturedLog();

        PUtil.InitFontTexture("latin");

        var request = PUtil.fontRequests["latin"];
        var atlas = GlyphAtlas.Of((Font)request.asset!);
        // Sizes pair with texts by position: 18 takes "AB", 30 takes "C", and 40 has no text,
        // which gives the warning below.
        Assert.True(atlas.TryGetGlyph('A', 18, out _));
        Assert.True(atlas.TryGetGlyph('B', 18, out _));
        Assert.True(atlas.TryGetGlyph('C', 30, out _));
        Assert.False(atlas.TryGetGlyph('C', 18, out _));
        Assert.True(log.Has(LogType.Warning, "3 sizes for 2 texts"));

        // The character list is let go of; the font is not.
        PUtil.ClearMemory();
        Assert.Null(AssetMananger.FindTask("GUI/fonts/latin.asset", typeof(DataAsset<FontCharactersAssets>)));
        Assert.NotNull(AssetMananger.FindTask("GUI/fonts/latin.otf", typeof(Font)));
        Assert.False(request.asset!.IsDestroyed);
    }

    [Theory]
    [InlineData("missing", "找不到字体：missing")]
    [InlineData("bare", "找不到文字数据：bare")]
    public void MissingFontOrData_IsLoggedByName(string name, string error)
    {
        using var log = new CapturedLog();

        PUtil.InitFontTexture(name);

        Assert.Contains(error, log.Texts(LogType.Error));
        // With "bare" the font's request stays registered although its data is missing; with
        // "missing" no entry is left behind.
        Assert.Equal(name == "bare", PUtil.fontRequests.ContainsKey(name));
    }
}
