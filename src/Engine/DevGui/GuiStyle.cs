using Engine.UI;

namespace Engine.DevGui;

public enum GuiBackground { None, White }

/// <summary>How one kind of control looks: font size (0: the skin's default), fixed size (0: from content), alignment and background.</summary>
public sealed class GuiStyle
{
    public int fontSize;
    public float fixedWidth, fixedHeight;
    public TextAnchor alignment = TextAnchor.MiddleLeft;
    /// <summary>None draws no background; White draws the control's shade (a plain white one tinted by the background colour).</summary>
    public GuiBackground background = GuiBackground.White;
    public Color32 textColor = new(230, 230, 230, 255);
    public bool wordWrap;
    public float padding = 4;

    public GuiStyle Clone() => (GuiStyle)MemberwiseClone();
}

/// <summary>The styles of every kind of control; pages change sizes and fonts on <see cref="Gui.skin"/>.</summary>
public sealed class GuiSkin
{
    public const int DefaultFontSize = 16;

    public GuiStyle label = new() { background = GuiBackground.None };
    public GuiStyle button = new() { alignment = TextAnchor.MiddleCenter };
    public GuiStyle box = new() { alignment = TextAnchor.UpperCenter };
    public GuiStyle toggle = new() { background = GuiBackground.None };
    public GuiStyle textField = new();
    public GuiStyle textArea = new() { alignment = TextAnchor.UpperLeft, wordWrap = true };
    public GuiStyle window = new() { alignment = TextAnchor.MiddleCenter };
}

/// <summary>A layout request of a control: fixed width or height, or whether it takes the room left over.</summary>
public readonly record struct GuiOption(GuiOption.Kind kind, float value)
{
    public enum Kind { Width, Height, ExpandWidth, ExpandHeight }

    public static GuiOption Width(float w) => new(Kind.Width, w);
    public static GuiOption Height(float h) => new(Kind.Height, h);
    public static GuiOption ExpandWidth(bool expand) => new(Kind.ExpandWidth, expand ? 1 : 0);
    public static GuiOption ExpandHeight(bool expand) => new(Kind.ExpandHeight, expand ? 1 : 0);
}
