using System.Numerics;
using Engine.DevGui;
using Engine.Tests.UI;
using Engine.UI;

namespace Engine.Tests.DevGui;

/// <summary>The developers' GUI driven by scripted input on a window-less device, its drawing read from the meshes it sends.</summary>
public sealed class GuiTests : IDisposable
{
    readonly GuiEngine _gui = new();

    public void Dispose() => _gui.Dispose();

    // Press and release positions against a button at (100, 100, 80, 30).
    [Theory]
    [InlineData(120, 110, 120, 110, 1)]
    [InlineData(120, 110, 170, 125, 1)]
    [InlineData(120, 110, 300, 300, 0)]
    [InlineData(300, 300, 120, 110, 0)]
    public void Button_ReportsAClickInTheRepaintPassOfTheRelease_Only(float px, float py, float rx, float ry, int clicks)
    {
        var seen = new List<(GuiEventType pass, int frame)>();
        _gui.Probe(() =>
        {
            if (Gui.Button(new Rect(100, 100, 80, 30), "OK")) seen.Add((Gui.current.type, Time.frameCount));
        });
        _gui.Click(new Vector2(px, py), new Vector2(rx, ry));
        Assert.Equal(clicks, seen.Count);
        Assert.All(seen, s => Assert.Equal((GuiEventType.Repaint, Time.frameCount), s));
    }

    [Fact]
    public void DraggingTheTitleStrip_MovesTheReturnedRectangleByTheDrag()
    {
        var rect = new Rect(50, 60, 200, 150);
        _gui.Probe(() => rect = Gui.Window(7, rect, _ => Gui.DragWindow(new Rect(0, 0, 200, Gui.TitleHeight)), "<b>DEBUG TOOL</b>"));
        _gui.Device.mouse = new Vector2(10, 10);
        _gui.Step();
        _gui.Device.mouse = new Vector2(70, 70);
        _gui.Device.mouseDown = true;
        _gui.Step();
        _gui.Device.mouse = new Vector2(85, 80);
        _gui.Step();
        _gui.Device.mouse = new Vector2(100, 90);
        _gui.Step();
        _gui.Device.mouseDown = false;
        _gui.Step(2);
        Assert.Equal(new Rect(80, 80, 200, 150), rect);

        // A press in the window below the strip drags nothing.
        _gui.Click(new Vector2(150, 180), new Vector2(250, 250));
        Assert.Equal(new Rect(80, 80, 200, 150), rect);
    }

    // Window 0 is a window like any other: a held button that did not press on its strip moves neither it nor window 7.
    [Theory]
    [InlineData(0, 400, 400)]
    [InlineData(7, 400, 400)]
    [InlineData(0, 150, 180)]
    [InlineData(0, -1, -1)]
    public void AHeldButtonThatDidNotPressOnTheStrip_DragsNoWindow(int id, float pressX, float pressY)
    {
        var rect = new Rect(50, 60, 200, 150);
        _gui.Probe(() => rect = Gui.Window(id, rect, _ => Gui.DragWindow(new Rect(0, 0, 200, Gui.TitleHeight)), "<b>DEBUG TOOL</b>"));
        _gui.Device.mouse = new Vector2(10, 10);
        _gui.Step();
        if (pressX >= 0)
        {
            _gui.Device.mouse = new Vector2(pressX, pressY);
            _gui.Device.mouseDown = true;
            _gui.Step();
        }
        // Without a press the button is found held already (pressed outside the window before the GUI saw it).
        _gui.Device.mouseDown = true;
        foreach (var to in new[] { new Vector2(300, 20), new Vector2(-200, 500), new Vector2(70, 70) })
        {
            _gui.Device.mouse = to;
            _gui.Step();
        }
        _gui.Device.mouseDown = false;
        _gui.Step(2);
        Assert.Equal(new Rect(50, 60, 200, 150), rect);
    }

    [Theory]
    [InlineData(1f, 100f)]
    [InlineData(1.5f, 150f)]
    public void UnderAScale_ARectangleCoversScaledPixels_AndTheMatrixIsRestored(float scale, float pixels)
    {
        Matrix3x2 after = default;
        _gui.Probe(() =>
        {
            var saved = Gui.matrix;
            Gui.matrix = Matrix3x2.CreateScale(scale);
            Gui.Box(new Rect(0, 0, 100, 100), "");
            Gui.matrix = saved;
            after = Gui.matrix;
        });
        _gui.Step();
        var box = Assert.Single(_gui.Drawer.Fills);
        Assert.Equal(new Vector4(0, 600 - pixels, pixels, 600), box);
        Assert.Equal(Matrix3x2.Identity, after);
    }

    [Fact]
    public void TypedText_LandsInTheNamedFocusedField_AndAReturnReleaseIsSeen()
    {
        string field = "", other = "";
        string focused = "";
        bool returnSeen = false;
        _gui.Probe(() =>
        {
            Gui.SetNextControlName("other");
            other = GuiLayout.TextField(other);
            Gui.SetNextControlName("command");
            field = GuiLayout.TextField(field);
            if (Gui.current.type == GuiEventType.Repaint)
            {
                focused = Gui.GetNameOfFocusedControl();
                returnSeen |= Gui.current.KeyUp(Key.Enter);
            }
        });
        _gui.Step();
        Gui.FocusControl("command");
        _gui.Step();
        _gui.Device.typed = "abc";
        _gui.Step();
        Assert.Equal(("abc", "", "command"), (field, other, focused));

        _gui.Device.keys.Add(Key.Backspace);
        _gui.Step();
        _gui.Device.keys.Clear();
        Assert.Equal("ab", field);
        Assert.False(returnSeen);
        _gui.Device.keys.Add(Key.Enter);
        _gui.Step();
        _gui.Device.keys.Clear();
        _gui.Step();
        Assert.True(returnSeen);
        Assert.Equal("ab", field);
    }

    [Theory]
    [InlineData("")]
    [InlineData("调试 tool\nline 2")]
    public void Clipboard_GivesBackWhatWasPut(string text)
    {
        Gui.systemCopyBuffer = text;
        Assert.Equal(text, Gui.systemCopyBuffer);
    }

    [Fact]
    public void WheelAndDrag_OverAScrollView_ScrollItsContent_WithinItsLength()
    {
        var position = Vector2.Zero;
        _gui.Probe(() =>
        {
            GuiLayout.BeginVertical(GuiOption.Height(200), GuiOption.Width(300));
            position = GuiLayout.BeginScrollView(position);
            for (int i = 0; i < 40; i++) GuiLayout.Label("row " + i);
            GuiLayout.EndScrollView();
            GuiLayout.EndVertical();
        });
        _gui.Device.mouse = new Vector2(100, 100);
        _gui.Step();
        _gui.Device.scroll = new Vector2(0, -1);
        _gui.Step();
        Assert.Equal(30, position.Y);
        _gui.Device.scroll = new Vector2(0, 1);
        _gui.Step();
        Assert.Equal(0, position.Y);
        for (int i = 0; i < 100; i++)
        {
            _gui.Device.scroll = new Vector2(0, -1);
            _gui.Step();
        }
        Assert.InRange(position.Y, 500, 40 * 40);
        float end = position.Y;
        _gui.Device.scroll = new Vector2(0, -1);
        _gui.Step();
        Assert.Equal(end, position.Y);

        // A press after a move, then a drag down by 60 and back up by 30: the content follows the drag only.
        _gui.Device.mouse = new Vector2(100, 150);
        _gui.Device.mouseDown = true;
        _gui.Step();
        _gui.Device.mouse = new Vector2(100, 210);
        _gui.Step();
        Assert.Equal(end - 60, position.Y);
        _gui.Device.mouse = new Vector2(100, 180);
        _gui.Step();
        _gui.Device.mouseDown = false;
        _gui.Step();
        Assert.Equal(end - 30, position.Y);
    }

    [Fact]
    public void AfterExitGui_NothingMoreIsDrawn()
    {
        bool exit = false;
        _gui.Probe(() =>
        {
            Gui.Box(new Rect(0, 0, 10, 10), "");
            if (exit && Gui.current.type == GuiEventType.Repaint) Gui.ExitGUI();
            Gui.Box(new Rect(20, 0, 10, 10), "");
        });
        _gui.Probe(() => Gui.Box(new Rect(40, 0, 10, 10), ""));
        _gui.Step();
        Assert.Equal(3, _gui.Drawer.Fills.Count());
        exit = true;
        _gui.Step();
        var only = Assert.Single(_gui.Drawer.Fills);
        Assert.Equal(0, only.X);
    }

    [Fact]
    public void WarmFrames_WithAControlOfEachKindAndAWindow_AllocateNothing()
    {
        string[] tabs = ["a", "b"];
        int selected = 0;
        float value = 0.5f;
        string text = "x";
        var scroll = Vector2.Zero;
        _gui.Probe(() =>
        {
            GuiLayout.BeginVertical(Gui.skin.box);
            GuiLayout.Label("label");
            GuiLayout.Button("button");
            selected = GuiLayout.Toolbar(selected, tabs);
            value = GuiLayout.HorizontalSlider(value, 0, 1);
            text = GuiLayout.TextField(text);
            scroll = GuiLayout.BeginScrollView(scroll);
            GuiLayout.Label("row");
            GuiLayout.EndScrollView();
            GuiLayout.EndVertical();
            Gui.Window(3, new Rect(0, 0, 100, 100), static _ => GuiLayout.Label("inside"), "window");
        });
        _gui.Step(10);
        long before = GC.GetAllocatedBytesForCurrentThread();
        _gui.Step(100);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.NotEmpty(_gui.Drawer.meshes);
    }

    sealed class ClickCounter : Script, IPointerClickHandler
    {
        public int clicks;
        public void OnPointerClick(PointerEventData e) => clicks++;
    }

    [Theory]
    [InlineData(true, false, 0)]
    [InlineData(false, false, 1)]
    [InlineData(true, true, 0)]
    [InlineData(false, true, 1)]
    public void AClickOrTapOnAWindow_DoesNotReachTheUiButtonBelowIt(bool windowShown, bool touch, int uiClicks)
    {
        UiFixture.EventSystem();
        var canvas = UiFixture.RootCanvas();
        var button = UiFixture.Rect("button", canvas.transform, Vector2.Zero, new Vector2(200, 200));
        UiFixture.Add<Image>(button);
        var counter = button.gameObject.AddComponent<ClickCounter>();
        // The canvas is laid out centred on the 800x600 screen: the button covers (300, 200) to (500, 400).
        _gui.Probe(() =>
        {
            if (windowShown) Gui.Window(1, new Rect(250, 150, 300, 300), _ => { }, "over the UI");
        });
        if (!touch) _gui.Click(new Vector2(400, 300));
        else
        {
            var touches = new FakeTouches();
            Input.UseTouchSource(touches);
            _gui.Step();
            touches.Set(TouchPhase.Began, new Vector2(400, 300));
            _gui.Step();
            touches.Set(TouchPhase.Ended, new Vector2(400, 300));
            _gui.Step();
            touches.Lift();
            _gui.Step();
        }
        Assert.Equal(uiClicks, counter.clicks);
    }
}
