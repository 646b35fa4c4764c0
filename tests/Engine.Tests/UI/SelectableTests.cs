using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class SelectableTests : IDisposable
{
    readonly TestEngine _engine = new();
    readonly FakeTouches _touches = new();
    static readonly Vector2 Centre = new(640, 360);

    public SelectableTests()
    {
        Input.UseTouchSource(_touches);
        UiFixture.EventSystem();
    }

    public void Dispose() => _engine.Dispose();

    T Control<T>(Vector2 size) where T : Selectable
    {
        var canvas = UiFixture.RootCanvas();
        var rt = UiFixture.Rect(typeof(T).Name, canvas.transform, Vector2.Zero, size);
        UiFixture.Add<Image>(rt);
        var control = UiFixture.Add<T>(rt);
        _engine.Step();
        return control;
    }

    void Press(Vector2 at) { _touches.Set(TouchPhase.Began, at); _engine.Step(); }
    void Release(Vector2 at) { _touches.Set(TouchPhase.Ended, at); _engine.Step(); _touches.Lift(); _engine.Step(); }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Button_ClicksOnlyWhileInteractable(bool interactable, int clicks)
    {
        var button = Control<Button>(new Vector2(100, 40));
        button.interactable = interactable;
        int count = 0;
        button.onClick.AddListener(() => count++);
        Press(Centre);
        Release(Centre);
        Assert.Equal(clicks, count);
    }

    [Fact]
    public void Button_ShowsThePressedSpriteAndTintWhileHeld()
    {
        var button = Control<Button>(new Vector2(100, 40));
        var pressed = Sprite.Create(new Texture2D(4, 4), new Rect(0, 0, 4, 4), Vector2.Zero);
        button.pressedSprite = pressed;
        var image = (Image)button.targetGraphic!;
        Press(Centre);
        Assert.Same(pressed, image.overrideSprite);
        Assert.Equal(button.pressedColor, image.tintColor);
        Release(Centre);
        Assert.Null(image.overrideSprite);
    }

    /// <summary>Keeps the colour of the first vertex of each drawn mesh.</summary>
    sealed class ColourDrawer : ICanvasDrawer
    {
        public Color32 Last;
        public void Begin(int targetWidth, int targetHeight) { }
        public void End() { }
        public void DrawMesh(ReadOnlySpan<UIVertex> vertices, ReadOnlySpan<int> indices, IUiTexture? texture, Vector4? clip) => Last = vertices[0].color;
    }

    [Fact]
    public void States_TintTheDrawnColour_AndTheTemplateColourStays()
    {
        var drawer = new ColourDrawer();
        UiSystem.Current.drawer = drawer;
        var button = Control<Button>(new Vector2(100, 40));
        var image = (Image)button.targetGraphic!;
        var template = new Color(0.4f, 0.6f, 0.8f, 1);
        image.color = template;
        button.normalColor = new Color(0.5f, 0.5f, 0.5f);
        button.highlightedColor = new Color(2, 2, 2);
        button.pressedColor = new Color(0.25f, 0.5f, 1);
        button.disabledColor = new Color(1, 1, 1, 0.5f);
        button.interactable = false;
        button.interactable = true;
        var seen = new List<string>();
        void Look(string state) { _engine.Step(); seen.Add($"{state} {drawer.Last.r},{drawer.Last.g},{drawer.Last.b},{drawer.Last.a}"); }

        Look("normal");
        button.OnPointerEnter(new PointerEventData(EventSystem.current!));
        Look("highlighted");
        Press(Centre);
        Look("pressed");
        Release(Centre);
        button.OnPointerExit(new PointerEventData(EventSystem.current!));
        button.interactable = false;
        Look("disabled");

        // 0.4, 0.6, 0.8 are 102, 153, 204 of 255 (half of 153 rounds to even); a channel above 1 brightens up to full intensity.
        Assert.Equal(["normal 51,76,102,255", "highlighted 204,255,255,255", "pressed 26,76,204,255", "disabled 102,153,204,128"], seen);
        Assert.Equal(template, image.color);
    }

    [Fact]
    public void Toggle_FlipsOnClickAndRemovedListenersStayQuiet()
    {
        var toggle = Control<Toggle>(new Vector2(40, 40));
        var seen = new List<bool>();
        Action<bool> listener = seen.Add;
        toggle.onValueChanged.AddListener(listener);
        Press(Centre); Release(Centre);
        Assert.True(toggle.isOn);
        toggle.onValueChanged.RemoveListener(listener);
        Press(Centre); Release(Centre);
        Assert.False(toggle.isOn);
        Assert.Equal(new[] { true }, seen);
    }

    [Theory]
    [InlineData(0, 10, false, 12, 10)]
    [InlineData(0, 10, true, 3.6f, 4)]
    [InlineData(5, 1, false, 0, 1)]
    public void Slider_ClampsAndRoundsItsValue(float min, float max, bool whole, float set, float expected)
    {
        var slider = Control<Slider>(new Vector2(200, 20));
        slider.minValue = min;
        slider.maxValue = max;
        slider.wholeNumbers = whole;
        slider.value = set;
        Assert.Equal(expected, slider.value, 4);
    }

    [Fact]
    public void Slider_FollowsThePointerAndMovesItsFill()
    {
        var slider = Control<Slider>(new Vector2(200, 20));
        var fill = RectTransform.Create("fill", slider.transform);
        slider.fillRect = fill;
        Press(Centre + new Vector2(50, 0));
        Assert.Equal(0.75f, slider.value, 3);
        Assert.Equal(0.75f, fill.anchorMax.X, 3);
        Release(Centre);
    }

    [Fact]
    public void InputField_ValidatesEachCharacterAndReportsTheEndOfEditing()
    {
        var field = Control<InputField>(new Vector2(200, 40));
        field.characterLimit = 4;
        field.onValidateInput = (_, _, c) => char.IsDigit(c) ? c : '\0';
        var ended = new List<string>();
        field.onEndEdit.AddListener(ended.Add);
        Press(Centre); Release(Centre);
        Assert.True(field.isFocused);
        field.Append("1a2b345");
        Assert.Equal("1234", field.text);
        EventSystem.current!.SetSelectedGameObject(null);
        Assert.Equal(new[] { "1234" }, ended);
        Assert.False(field.isFocused);
    }
}
