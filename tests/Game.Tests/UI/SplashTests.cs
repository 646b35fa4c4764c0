using Engine;
using Engine.Assets;
using Engine.UI;
using Platform.Tweens;
using TQ.Mgr;

namespace Game.Tests.UI;

/// <summary>The splash scene: the built-in picture or its replacement for a second, then the boot scene, with or without a picture.</summary>
public sealed class SplashTests : IDisposable
{
    readonly TestEngine _engine = new();
    readonly CapturedLog _log = new();
    Image? _image, _logo;
    AlphaTween? _fade;

    public SplashTests()
    {
        Directory.CreateDirectory(App.streamingAssetsPath);
        Scenes.RegisterBuiltIn("Splash", _ =>
        {
            var canvas = RectTransform.Create(SplashVideo.CanvasName);
            canvas.gameObject.AddComponent<Canvas>();
            var image = RectTransform.Create(SplashVideo.ImageName, canvas);
            _image = image.gameObject.AddComponent<Image>();
            image.gameObject.SetActive(false);
            _logo = RectTransform.Create("Logo", canvas).gameObject.AddComponent<Image>();
            var splash = new GameObject("Splash");
            _fade = splash.AddComponent<AlphaTween>();
            (_fade.target, _fade.from, _fade.to, _fade.duration) = (_logo.gameObject, 0, 1, 1.5f);
            splash.AddComponent<SplashVideo>();
        });
        Scenes.RegisterBuiltIn("Init", _ => new GameObject("Boot"));
    }

    public void Dispose()
    {
        _log.Dispose();
        _engine.Dispose();
    }

    static byte[] Picture(byte r, byte g, byte b)
    {
        var texture = new Texture2D(8, 4);
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 8; x++) texture.SetPixel(x, y, Color.FromBytes(r, g, b));
        return texture.EncodeToPNG();
    }

    /// <summary>Steps until the picture is shown (or <paramref name="frames"/> ran) and gives the frame it happened in.</summary>
    int StepUntilShown(int frames)
    {
        for (int i = 1; i <= frames; i++)
        {
            _engine.Step();
            Thread.Sleep(1);
            if (_image!.gameObject.activeSelf) return i;
        }
        return -1;
    }

    [Fact]
    public void TheBuiltInPicture_IsShownForASecond_ThenTheBootSceneLoadsTwoSecondsLater()
    {
        File.WriteAllBytes(Path.Combine(App.streamingAssetsPath, SplashVideo.BuiltInPicture), Picture(200, 40, 40));
        Scenes.Load("Splash");

        int shownAt = StepUntilShown(300);
        Assert.True(shownAt > 0, "the picture was not shown");
        Assert.Equal((8, 4), (_image!.sprite!.texture.width, _image.sprite.texture.height));
        Assert.Equal(200, _image.sprite.texture.GetPixel(3, 2).R8);
        _engine.Step(62);
        Assert.False(_image.gameObject.activeSelf);
        _engine.Step(110);
        Assert.Equal("Splash", Scenes.active.name);
        _engine.Step(20);
        Assert.Equal("Init", Scenes.active.name);
    }

    [Fact]
    public void AReplacementPicture_IsShownInsteadOfTheBuiltInOne()
    {
        File.WriteAllBytes(Path.Combine(App.streamingAssetsPath, SplashVideo.BuiltInPicture), Picture(200, 40, 40));
        Directory.CreateDirectory(Path.GetDirectoryName(SplashVideo.ReplacementPath)!);
        File.WriteAllBytes(SplashVideo.ReplacementPath, Picture(40, 40, 200));
        Scenes.Load("Splash");

        Assert.True(StepUntilShown(5) > 0);
        Assert.Equal(200, _image!.sprite!.texture.GetPixel(3, 2).B8);
        Assert.True(_log.Has(LogType.Info, "splash: " + SplashVideo.ReplacementPicture + " shown"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WithoutAPictureOrWithABrokenOne_TheBootSceneStillLoads(bool broken)
    {
        if (broken)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(SplashVideo.ReplacementPath)!);
            File.WriteAllText(SplashVideo.ReplacementPath, "not a picture");
        }
        Scenes.Load("Splash");

        _engine.StepUntil(() => Scenes.active.name == "Init", "the boot scene", seconds: 20);

        Assert.False(_image.IsAlive() && _image.gameObject.activeSelf);
        Assert.True(_log.Has(LogType.Error, broken ? "neither PNG nor JPEG" : "splash:"));
    }

    [Fact]
    public void Animation_PlaysAfterThePicture_ForTheTwoSecondsBeforeTheBootScene()
    {
        File.WriteAllBytes(Path.Combine(App.streamingAssetsPath, SplashVideo.BuiltInPicture), Picture(200, 40, 40));
        Scenes.Load("Splash");
        Assert.True(StepUntilShown(300) > 0);
        Assert.False(_fade!.isPlaying);

        _engine.Step(62);
        Assert.True(_fade.isPlaying);
        Assert.InRange(_logo!.color.a, 0.01f, 0.2f);
        _engine.Step(90);
        Assert.Equal(1f, _logo.color.a);
        Assert.Equal("Splash", Scenes.active.name);
    }
}
