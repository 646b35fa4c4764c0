using System.Text;
using BundleBuilder;
using Engine;
using Engine.Assets;
using Game.util;

namespace Game.Tests.Util;

public sealed class AssetUtilityTests : IDisposable
{
    readonly TestEngine _engine = new();
    readonly string _content;

    public AssetUtilityTests()
    {
        _content = Path.Combine(_engine.Root, "content");
        Write(BuildRules.FileName, "single files\nmixed folder\npictures folder\n");
        Write("single/notes.txt", "单个文本");
        Write("mixed/a.txt", "first text");
        var picture = new Texture2D(2, 2, TextureFormat.RGBA32, false, "p");
        File.WriteAllBytes(Path.Combine(_content, "mixed", "b.png"), picture.EncodeToPNG());
        Directory.CreateDirectory(Path.Combine(_content, "pictures"));
        File.WriteAllBytes(Path.Combine(_content, "pictures", "only.png"), picture.EncodeToPNG());
        new ContentBuilder(_content).Build(App.streamingAssetsPath);
    }

    public void Dispose() => _engine.Dispose();

    void Write(string path, string text)
    {
        var full = Path.Combine(_content, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    Bundle Open(string name)
    {
        var file = Path.Combine(App.streamingAssetsPath, ContentBuilder.BundlesFolder, name + ".bundle");
        return Bundle.Open(file)!;
    }

    [Theory]
    [InlineData("single/notes.txt", "单个文本")]
    [InlineData("mixed", "first text")]
    public void LoadText_TakesTheMainOrFirstTextAsset_AndUnloadsTheBundle(string bundle, string expected)
    {
        var b = Open(bundle);
        Assert.True(AssetUtility.LoadText(out var text, b));
        Assert.Equal(expected, text);
        Assert.False(b.IsAlive());

        Assert.True(AssetUtility.LoadBinText(out var bytes, Open(bundle)));
        Assert.Equal(expected, Encoding.UTF8.GetString(bytes!));
    }

    [Fact]
    public void WithoutATextAsset_GivesFalseAndUnloads_TextureStaysLoaded()
    {
        var pictures = Open("pictures");
        var texture = AssetUtility.LoadTexture(pictures);
        Assert.NotNull(texture);
        Assert.True(pictures.IsAlive());

        Assert.False(AssetUtility.LoadText(out var text, pictures));
        Assert.Null(text);
        Assert.False(pictures.IsAlive());
        Assert.False(AssetUtility.LoadBinText(out _, null));
    }
}
