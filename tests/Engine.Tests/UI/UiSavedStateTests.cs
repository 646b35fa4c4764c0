using System.Numerics;
using Engine.Assets;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>The UI's saved state (texts, colours, pictures, rectangles) survives copies and is read from templates; texts without a font use the default one.</summary>
public sealed class UiSavedStateTests : IDisposable
{
    readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void Instantiate_CopiesTheTextsColoursFillsAndRectangles()
    {
        var canvas = UiFixture.RootCanvas();
        var rt = UiFixture.Rect("Label", canvas.transform, new Vector2(30, -20), new Vector2(300, 60));
        rt.anchorMin = new Vector2(0, 0.5f);
        var atlas = new GlyphAtlas("droid", Fonts.DroidSansFallback, 24, 256, 1024, Fonts.DejaVuSans);
        var text = UiFixture.Add<Text>(rt);
        (text.text, text.fontSize, text.alignment, text.color, text.font) = ("开始游戏", 40, TextAnchor.MiddleCenter, new Color(1, 0.5f, 0, 1), atlas);
        var fill = UiFixture.Add<Image>(UiFixture.Rect("Fill", canvas.transform, Vector2.Zero, new Vector2(100, 10)));
        (fill.type, fill.fillMethod, fill.fillAmount) = (Image.Type.Filled, Image.FillMethod.Horizontal, 0.25f);

        var copy = EngineObject.Instantiate(rt.gameObject, canvas.transform).GetComponent<Text>()!;
        var fillCopy = EngineObject.Instantiate(fill.gameObject, canvas.transform).GetComponent<Image>()!;

        Assert.Equal(("开始游戏", 40, TextAnchor.MiddleCenter, new Color(1, 0.5f, 0, 1)), (copy.text, copy.fontSize, copy.alignment, copy.color));
        Assert.Same(atlas, copy.font);
        Assert.Equal((new Vector2(300, 60), new Vector2(0, 0.5f), new Vector2(30, -20)), (copy.rectTransform.sizeDelta, copy.rectTransform.anchorMin, copy.rectTransform.anchoredPosition));
        Assert.Equal((Image.Type.Filled, Image.FillMethod.Horizontal, 0.25f), (fillCopy.type, fillCopy.fillMethod, fillCopy.fillAmount));
    }

    [Fact]
    public void ATemplate_SetsRectanglesTextsAndColours_AndATextWithoutAFontDrawsInTheDefaultFont()
    {
        var folder = Path.Combine(App.streamingAssetsPath, BuiltInResources.FolderName, "T");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "Title.prefab"), """
            { "root": { "id": 1, "name": "Title", "transform": { "id": 2, "type": "RectTransform", "position": [0, 40, 0],
                "fields": { "_sizeDelta": [800, 120], "_pivot": [0.5, 0] } },
              "components": [ { "id": 3, "type": "Text", "fields": { "_text": "登录", "_fontSize": 64, "_color": [1, 0.8, 0.2, 1] } } ] } }
            """);
        var canvas = UiFixture.RootCanvas();
        var text = BuiltInResources.Load<Prefab>("T/Title")!.Instantiate(canvas.transform).GetComponent<Text>()!;

        Assert.Equal(("登录", 64, new Color(1, 0.8f, 0.2f, 1)), (text.text, text.fontSize, text.color));
        Assert.Equal((new Vector2(800, 120), new Vector2(0.5f, 0)), (text.rectTransform.sizeDelta, text.rectTransform.pivot));
        Assert.Null(text.activeFont);

        var atlas = new GlyphAtlas("droid", Fonts.DroidSansFallback, 24, 256, 1024);
        UiSystem.Current.defaultFont = atlas;
        UiSystem.Current.LateStep();

        Assert.Same(atlas, text.activeFont);
        Assert.True(text.cachedTextGenerator.contentSize.X > 0, "the text was laid out in the default font");
    }

    [Fact]
    public void ASliderWithAFilledPicture_ShowsItsValueByTheFillAmount()
    {
        var canvas = UiFixture.RootCanvas();
        var bar = UiFixture.Rect("Bar", canvas.transform, Vector2.Zero, new Vector2(400, 20));
        var fillRect = UiFixture.Rect("Fill", bar, Vector2.Zero, Vector2.Zero);
        fillRect.Stretch();
        var fill = UiFixture.Add<Image>(fillRect);
        fill.type = Image.Type.Filled;
        var slider = UiFixture.Add<Slider>(bar);
        slider.fillRect = fillRect;

        slider.value = 0.3f;

        Assert.Equal(0.3f, fill.fillAmount);
        Assert.Equal((Vector2.Zero, Vector2.One), (fillRect.anchorMin, fillRect.anchorMax));
    }
}
