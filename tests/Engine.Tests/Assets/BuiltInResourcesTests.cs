using Engine.Assets;

namespace Engine.Tests.Assets;

public sealed class BuiltInResourcesTests : IDisposable
{
    readonly TestEngine _engine = new();
    readonly string _builtin;

    public BuiltInResourcesTests()
    {
        ComponentTypes.RegisterAssembly(typeof(Holder).Assembly);
        _builtin = Path.Combine(App.streamingAssetsPath, BuiltInResources.FolderName);
        Write("Data/updaterLanguage.json", """{ "BTN_OK": "确定" }""");
        Directory.CreateDirectory(Path.Combine(_builtin, "InitScene", "Sprites"));
        File.Copy(ContentFixture.FixturePath("pictures/checker.png"), Path.Combine(_builtin, "InitScene", "Sprites", "p1.png"));
        Write("InitScene/Prefabs/InitUI.prefab", """
            { "root": { "name": "InitUI", "children": [ { "name": "Logo", "components": [
                { "type": "Holder", "fields": { "icon": { "asset": "InitScene/Sprites/p1" } } } ] } ] } }
            """);
        Write("secret.txt", "outside the built-in folder");
    }

    void Write(string path, string text)
    {
        var full = Path.Combine(_builtin, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void LoadsTextSpritesAndTemplates_ByPathWithoutExtension()
    {
        Assert.Contains("确定", BuiltInResources.Load<TextAsset>("Data/updaterLanguage")!.text);
        var sprite = BuiltInResources.Load<Sprite>("InitScene/Sprites/p1")!;
        Assert.Equal(new Rect(0, 0, 6, 4), sprite.rect);
        Assert.Same(sprite, BuiltInResources.Load(@"InitScene\Sprites\p1", typeof(Sprite)));
        Assert.Equal((6, 4), (BuiltInResources.Load<Texture2D>("InitScene/Sprites/p1")!.width, sprite.texture.height));

        var ui = BuiltInResources.Load<Prefab>("InitScene/Prefabs/InitUI")!.Instantiate();
        Assert.Same(sprite, ui.transform.Find("Logo")!.GetComponent<Holder>()!.icon);
    }

    [Theory]
    [InlineData("Data/missing")]
    [InlineData("../secret")]
    [InlineData("Data/../../secret")]
    [InlineData("/etc/passwd")]
    public void MissingOrEscapingPaths_GiveNullAndALoggedError(string path)
    {
        using var log = new LogCapture();
        Assert.Null(BuiltInResources.Load(path, typeof(TextAsset)));
        Assert.NotEmpty(log.Errors);
    }

    [Theory]
    [InlineData("builtin/Data/updaterLanguage.json", true)]
    [InlineData("../outside.txt", false)]
    [InlineData("builtin/../../outside.txt", false)]
    public void PackageFiles_ReadOnlyInsideThePackage(string path, bool readable)
    {
        File.WriteAllText(Path.Combine(_engine.Root, "outside.txt"), "x");
        using var log = new LogCapture();
        Assert.Equal(readable, PackageFiles.ReadAllBytes(path) is not null);
        Assert.Equal(readable, !log.Errors.Any());
    }
}
