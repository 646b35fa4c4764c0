using System.Numerics;

namespace Engine.DevGui;

/// <summary>
/// A window showing every control of the developers' GUI, for a person to try and for the window tests to read back.
/// It records where its title, its Chinese label, its toolbar and its red label were drawn.
/// </summary>
public sealed class GuiGallery : Script
{
    public const string Title = "<b>DEBUG TOOL</b>";
    public const string ChineseLabel = "测试窗口";
    public const string RedLabel = "<color=#FF0000>红色 RED</color>";

    public Rect windowRect = new(40, 40, 520, 560);
    public int toolbarIndex = 1, gridIndex;
    public bool toggle = true, toggleButton;
    public float slider = 0.3f;
    public string field = "文本", area = "多行\ntext";
    Vector2 _scroll;
    string _figures = "";
    float _figuresAt = float.NegativeInfinity;

    /// <summary>Places of the last repaint, in screen units of the GUI (y down).</summary>
    public Rect chineseLabelRect, toolbarRect, redLabelRect;

    static readonly string[] Tabs = ["<b>A</b>", "<b>B</b>", "<b>C</b>"];
    static readonly string[] Grid = ["1", "2", "3", "4", "5", "6"];

    protected internal override void OnGUI() => windowRect = Gui.Window(9001, windowRect, Draw, Title);

    // The engine's frame times and memory, read again once a second.
    string Figures()
    {
        if (Gui.current.type == GuiEventType.Layout && Time.realtimeSinceStartup - _figuresAt >= 1)
        {
            _figuresAt = Time.realtimeSinceStartup;
            var frame = World.Current.Stats.last;
            var memory = Diagnostics.RuntimeMemory.Snapshot();
            _figures = $"frame {frame.frameMs:0.0} ms (update {frame.updateMs:0.0}, render {frame.renderMs:0.0}) · managed {memory.monoUsedSize >> 20} MB · resident {memory.usedHeapSize >> 20} MB";
        }
        return _figures;
    }

    void Draw(int id)
    {
        var origin = windowRect.position;
        Rect Screen(Rect r) => new(r.x + origin.X, r.y + origin.Y, r.width, r.height);

        GuiLayout.Label(ChineseLabel);
        chineseLabelRect = Screen(GuiLayout.lastRect);
        toolbarIndex = GuiLayout.Toolbar(toolbarIndex, Tabs);
        toolbarRect = Screen(GuiLayout.lastRect);
        GuiLayout.Label(RedLabel);
        redLabelRect = Screen(GuiLayout.lastRect);
        GuiLayout.Label(Figures());

        GuiLayout.BeginHorizontal(Gui.skin.box);
        if (GuiLayout.Button("按钮", GuiOption.Width(100))) Log.Info("GUI gallery: button pressed");
        toggle = GuiLayout.Toggle(toggle, "开关");
        toggleButton = GuiLayout.Toggle(toggleButton, "按钮开关", Gui.skin.button, GuiOption.Width(120));
        GuiLayout.EndHorizontal();

        gridIndex = GuiLayout.SelectionGrid(gridIndex, Grid, 3);
        GuiLayout.BeginHorizontal();
        GuiLayout.Label("slider", GuiOption.Width(80));
        slider = GuiLayout.HorizontalSlider(slider, 0, 1);
        GuiLayout.Label(slider.ToString("0.00"), GuiOption.Width(60));
        GuiLayout.EndHorizontal();
        Gui.SetNextControlName("gallery.field");
        field = GuiLayout.TextField(field);
        area = GuiLayout.TextArea(area, GuiOption.Height(60));
        GuiLayout.Space(4);
        GuiLayout.BeginHorizontal();
        GuiLayout.Box("box", GuiOption.Width(80), GuiOption.Height(40));
        GuiLayout.FlexibleSpace();
        var reserved = GuiLayout.GetRect(40, 40, GuiOption.Width(40), GuiOption.Height(40));
        Gui.FillRect(reserved, new Color32(40, 160, 80, 255));
        GuiLayout.EndHorizontal();
        _scroll = GuiLayout.BeginScrollView(_scroll);
        for (int i = 0; i < 20; i++) GuiLayout.Label("第 " + i + " 行");
        GuiLayout.EndScrollView();
        Gui.DragWindow(new Rect(0, 0, windowRect.width, Gui.TitleHeight));
    }
}
