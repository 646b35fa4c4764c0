using Engine;
using Engine.Assets;
using Engine.UI;
using TQ.Mgr;

namespace Game.Tests.UI;

/// <summary>The picture files the UI manager reads and writes: screenshot names, PNGs shown from the data folder, copies to the pictures folder.</summary>
public sealed class PictureFileTests : BootUiFixture
{
    [Theory]
    [InlineData("shot_01", "shot_01.png")]
    [InlineData("A-b", "A-b.png")]
    [InlineData("../shot", null)]
    [InlineData("a/b", null)]
    [InlineData("a\\b", null)]
    [InlineData("/tmp/shot", null)]
    [InlineData("shot.png", null)]
    [InlineData("12345678901234567890123456789012345678901234567890123456789012345", null)]
    public void AScreenshotName_IsAPlainFileName(string name, string? expected)
    {
        Assert.Equal(expected, UIManager.ScreenShootFileName(name));
        if (expected is null) Assert.True(Logged("is not a plain file name"));
    }

    [Fact]
    public void AnEmptyScreenshotName_IsTheGamesPrefixAndTheFileTime()
    {
        var before = DateTime.Now.ToFileTime();
        var name = UIManager.ScreenShootFileName("")!;
        Assert.Matches("^corvathine[0-9]+\\.png$", name);
        Assert.InRange(long.Parse(name["corvathine".Length..^4], System.Globalization.CultureInfo.InvariantCulture), before, DateTime.Now.ToFileTime());
    }

    static byte[] Png(int w, int h)
    {
        var texture = new Texture2D(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++) texture.SetPixel(x, y, new Color(x / (float)w, y / (float)h, 0.5f, 1));
        return texture.EncodeToPNG();
    }

    string DataFile(string relative, byte[] bytes)
    {
        var path = Path.Combine(global::Engine.App.persistentDataPath, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    [Fact]
    public void LoadPngByIO_ShowsAPngOfTheDataFolder_AndLeavesTheControlForAnythingElse()
    {
        var image = RectTransform.Create("picture").gameObject.AddComponent<RawImage>();
        UI.LoadPngByIO(DataFile("Common/BigImgShare/good.png", Png(3, 2)), image);
        var shown = image.texture;
        Assert.Equal((3, 2), (shown!.width, shown.height));

        var outside = Path.Combine(Engine.Root, "outside.png");
        File.WriteAllBytes(outside, Png(2, 2));
        var oversized = new byte[UIManager.MaxPngBytes + 1];
        Png(1, 1).CopyTo(oversized, 0);
        var corrupt = Png(4, 4)[..40];
        foreach (var path in new[]
                 {
                     outside, global::Engine.App.persistentDataPath + "/../outside.png", DataFile("big.png", oversized), DataFile("broken.png", corrupt),
                     DataFile("photo.png", [0xFF, 0xD8, 0xFF, 0xE0, 0, 0]), global::Engine.App.persistentDataPath + "/missing.png",
                 })
        {
            UI.LoadPngByIO(path, image);
            Assert.Same(shown, image.texture);
        }
        Assert.True(Logged("refused"));
        Assert.True(Logged("above"));
        Assert.True(Logged("is not a PNG that decodes"));
    }

    [Fact]
    public void SaveScreenShootToLocal_CopiesAScreenshotIntoThePicturesFolder_AndRefusesOtherNamesAndFolders()
    {
        DataFile("Common/ScreenShoot/shot1.png", Png(1, 1));
        var folder = UIManager.ScreenShootFolder;
        Assert.True(UI.SaveScreenShootToLocal(folder, "shot1.png"));
        Assert.True(File.Exists(Path.Combine(global::Engine.App.picturesPath, "shot1.png")));

        Assert.False(UI.SaveScreenShootToLocal(folder, "../shot1.png"));
        Assert.False(UI.SaveScreenShootToLocal(folder, "sub/shot1"));
        Assert.False(UI.SaveScreenShootToLocal("/etc", "passwd"));
        Assert.False(UI.SaveScreenShootToLocal(folder, "missing"));
    }
}
