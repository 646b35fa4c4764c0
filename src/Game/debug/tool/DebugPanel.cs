using System.Globalization;
using System.Numerics;
using Engine;
using Engine.DevGui;

namespace Framework;

/// <summary>
/// The base of every page of the debug tool: notifications from the tool and row helpers drawn with the developers'
/// GUI (a title column 240 wide, buttons 100 wide). <see cref="OnEnable"/>/<see cref="OnDisable"/> reach every page;
/// <see cref="OnEnter"/>/<see cref="OnLeave"/> only the pages along the selected path; <see cref="OnGUI"/> runs in
/// every GUI pass while the page is shown.
/// </summary>
public class DebugPanel
{
    public const float TITLE_WIDTH = 240;
    public const float BUTTON_WIDTH = 100;

    public string panelName = "";

    public virtual void OnEnable() { }
    public virtual void OnDisable() { }
    public virtual void OnEnter() { }
    public virtual void OnLeave() { }
    public virtual void OnGUI() { }

    public void DrawItem(string title, string content) => DrawItem(title, content, TITLE_WIDTH);

    public void DrawItem(string title, string content, float titleWidth)
    {
        GuiLayout.BeginHorizontal();
        GuiLayout.Label(title, GuiOption.Width(titleWidth));
        GuiLayout.Label(content);
        GuiLayout.EndHorizontal();
    }

    public bool DrawItemButton(string title, string content, string button) => DrawItemButton(title, content, button, TITLE_WIDTH, BUTTON_WIDTH);

    /// <summary>A row of title, content and a button; true in the event in which the button was pressed.</summary>
    public bool DrawItemButton(string title, string content, string button, float titleWidth, float buttonWidth)
    {
        GuiLayout.BeginHorizontal();
        GuiLayout.Label(title, GuiOption.Width(titleWidth));
        GuiLayout.Label(content);
        bool pressed = GuiLayout.Button(button, GuiOption.Width(buttonWidth));
        GuiLayout.EndHorizontal();
        return pressed;
    }

    /// <summary>A row with a "True"/"False" button; gives the value, flipped in the event in which the button was pressed.</summary>
    public bool DrawToggle(string title, bool value)
    {
        GuiLayout.BeginHorizontal();
        GuiLayout.Label(title, GuiOption.Width(TITLE_WIDTH));
        if (GuiLayout.Button(value ? "True" : "False", GuiOption.Width(BUTTON_WIDTH))) value = !value;
        GuiLayout.EndHorizontal();
        return value;
    }

    /// <summary>
    /// A row with a slider from <paramref name="minValue"/> to <paramref name="maxValue"/> and a field showing its value
    /// rounded half to even; a number typed into the field wins, also outside the slider's range.
    /// </summary>
    public int IntSlider(string title, int value, int minValue, int maxValue)
    {
        GuiLayout.BeginHorizontal();
        GuiLayout.Label(title, GuiOption.Width(TITLE_WIDTH));
        float slid = GuiLayout.HorizontalSlider(value, minValue, maxValue);
        int v = (int)MathF.Round(slid, MidpointRounding.ToEven);
        var text = GuiLayout.TextField(v.ToString(CultureInfo.InvariantCulture), GuiOption.Width(BUTTON_WIDTH));
        GuiLayout.EndHorizontal();
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var typed) ? typed : v;
    }

    static readonly Color32 SelectedGrey = new(128, 128, 128, 255);
    static readonly Dictionary<GuiStyle, GuiStyle> s_SelectedStyles = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// A button in <paramref name="style"/> that stands on a grey bar while <paramref name="selected"/> (grey
    /// background colour over the plain white background, both restored after it); true when pressed.
    /// </summary>
    public static bool SelectableButton(string text, bool selected, GuiStyle style, params GuiOption[] options)
    {
        if (!selected) return GuiLayout.Button(text, style, options);
        if (!s_SelectedStyles.TryGetValue(style, out var bar))
        {
            bar = style.Clone();
            bar.background = GuiBackground.White;
            s_SelectedStyles[style] = bar;
        }
        Gui.backgroundColor = SelectedGrey;
        bool pressed = GuiLayout.Button(text, bar, options);
        Gui.backgroundColor = Color32.white;
        return pressed;
    }

    /// <summary>Writes a page's file whole into <see cref="debugDir"/>; a failure is logged as an error of this GUI event. The path, or none.</summary>
    public string? WriteDebugFile(string fileName, string text)
    {
        try
        {
            var path = debugDir + fileName;
            Engine.Files.AtomicFile.WriteAllText(path, text);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{GetType().Name}: cannot write {fileName}: {e.Message}");
            return null;
        }
    }

    /// <summary>The local time as the pages name their files: "yyyyMMdd_HHmmss".</summary>
    public static string FileTime() => DateTime.Now.ToString("yyyyMMdd_HHmmss", CultureInfo.InvariantCulture);

    /// <summary>The persistent data folder + "/DebugTool/", made when missing; pages save their files here.</summary>
    public string debugDir
    {
        get
        {
            var dir = App.persistentDataPath + "/DebugTool/";
            DirectoryEx.CreateDirectory(dir);
            return dir;
        }
    }
}

/// <summary>A page whose content scrolls; each page keeps its own offset, also while hidden.</summary>
public abstract class DebugScrollPanel : DebugPanel
{
    protected Vector2 m_ScrollPosition;

    public override void OnGUI()
    {
        m_ScrollPosition = GuiLayout.BeginScrollView(m_ScrollPosition);
        DrawContent();
        GuiLayout.EndScrollView();
    }

    public abstract void DrawContent();
}
