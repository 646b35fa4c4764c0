using System.Numerics;

namespace Engine.DevGui;

/// <summary>
/// The layout forms of the developers' GUI: controls placed in rows and columns. The layout pass records each
/// control's minimum size and whether it expands, then places them; the repaint pass draws each at its place.
/// </summary>
public static class GuiLayout
{
    public const float ToolbarHeight = 30;

    static GuiSystem S => GuiSystem.Current;
    static bool Layout => S.current.type == GuiEventType.Layout;
    static LayoutRoot? Root => S.root;

    // Layout pass: records an entry and answers nothing; repaint pass: the place the layout gave it.
    static Rect Place(Vector2 min, bool expandWidth, bool expandHeight, GuiOption[]? options)
    {
        if (Root is not { } root) return default;
        if (Layout)
        {
            root.Add(min.X, min.Y, expandWidth, expandHeight, options);
            return default;
        }
        return S.lastRect = root.Next()?.rect ?? default;
    }

    /// <summary>In the repaint pass, the place of the control laid out last (in the units of its window or screen).</summary>
    public static Rect lastRect => S.lastRect;

    static Rect PlaceText(string text, GuiStyle style, bool expandWidth, GuiOption[] options) =>
        Place(Layout ? Gui.CalcSize(text, style) : default, expandWidth && style.fixedWidth <= 0, false, WithFixed(style, options));

    static GuiOption[] WithFixed(GuiStyle style, GuiOption[] options)
    {
        if (style.fixedWidth <= 0 && style.fixedHeight <= 0) return options;
        var list = new List<GuiOption>(options);
        if (style.fixedWidth > 0) list.Insert(0, GuiOption.Width(style.fixedWidth));
        if (style.fixedHeight > 0) list.Insert(0, GuiOption.Height(style.fixedHeight));
        return list.ToArray();
    }

    public static void Label(string text, params GuiOption[] options) => Label(text, Gui.skin.label, options);
    public static void Label(string text, GuiStyle style, params GuiOption[] options) => Gui.Label(PlaceText(text, style, true, options), text, style);

    public static void Box(string text, params GuiOption[] options) => Gui.Box(PlaceText(text, Gui.skin.box, true, options), text);

    public static bool Button(string text, params GuiOption[] options) => Button(text, Gui.skin.button, options);
    public static bool Button(string text, GuiStyle style, params GuiOption[] options) => Gui.Button(PlaceText(text, style, true, options), text, style);

    public static bool Toggle(bool value, string text, params GuiOption[] options) => Toggle(value, text, Gui.skin.toggle, options);

    public static bool Toggle(bool value, string text, GuiStyle style, params GuiOption[] options)
    {
        var min = Layout ? Gui.CalcSize(text, style) + new Vector2(style == Gui.skin.button ? 0 : 20, 0) : default;
        return Gui.Toggle(Place(min, true, false, WithFixed(style, options)), value, text, style);
    }

    /// <summary>A row of tabs, 30 high, sharing the width.</summary>
    public static int Toolbar(int selected, string[] texts, params GuiOption[] options)
    {
        float width = 0;
        if (Layout) foreach (var t in texts) width += Gui.CalcSize(t, Gui.skin.button).X + 2;
        var r = Place(new Vector2(width, ToolbarHeight), true, false, options);
        return Gui.Toolbar(r, selected, texts);
    }

    public static int SelectionGrid(int selected, string[] texts, int xCount, params GuiOption[] options)
    {
        xCount = Math.Max(1, xCount);
        int rows = (texts.Length + xCount - 1) / xCount;
        float cellW = 0, cellH = 0;
        if (Layout)
            foreach (var t in texts)
            {
                var size = Gui.CalcSize(t, Gui.skin.button);
                cellW = Math.Max(cellW, size.X);
                cellH = Math.Max(cellH, size.Y);
            }
        var r = Place(new Vector2(cellW * xCount, cellH * rows + 2 * (rows - 1)), true, false, options);
        return Gui.SelectionGrid(r, selected, texts, xCount);
    }

    public static float HorizontalSlider(float value, float left, float right, params GuiOption[] options) =>
        Gui.HorizontalSlider(Place(new Vector2(40, 20), true, false, options), value, left, right);

    public static string TextField(string text, params GuiOption[] options) =>
        Gui.TextField(PlaceText(text ?? "", Gui.skin.textField, true, options), text ?? "");

    public static string TextArea(string text, params GuiOption[] options) =>
        Gui.TextArea(PlaceText(text ?? "", Gui.skin.textArea, true, options), text ?? "");

    /// <summary>A fixed gap along the current row or column.</summary>
    public static void Space(float pixels)
    {
        bool vertical = Root?.Current.vertical ?? true;
        Place(vertical ? new Vector2(0, pixels) : new Vector2(pixels, 0), false, false, null);
    }

    /// <summary>A gap that takes the spare room along the current row or column.</summary>
    public static void FlexibleSpace()
    {
        bool vertical = Root?.Current.vertical ?? true;
        Place(Vector2.Zero, !vertical, vertical, null);
    }

    /// <summary>Reserves a rectangle of that size for drawing by hand; in the repaint pass, its place.</summary>
    public static Rect GetRect(float width, float height, params GuiOption[] options) => Place(new Vector2(width, height), false, false, options);

    public static void BeginHorizontal(params GuiOption[] options) => BeginGroup(false, null, options);
    public static void BeginHorizontal(GuiStyle? style, params GuiOption[] options) => BeginGroup(false, style, options);
    public static void EndHorizontal() => EndGroup();
    public static void BeginVertical(params GuiOption[] options) => BeginGroup(true, null, options);
    public static void BeginVertical(GuiStyle? style, params GuiOption[] options) => BeginGroup(true, style, options);
    public static void EndVertical() => EndGroup();

    /// <summary>A group; with a style (e.g. <c>Gui.skin.box</c>) its background is drawn behind it and it is padded.</summary>
    static void BeginGroup(bool vertical, GuiStyle? style, GuiOption[] options)
    {
        if (Root is not { } root) return;
        float padding = style is null ? 0 : style.padding + 2;
        if (Layout)
        {
            var e = root.Add(0, 0, true, false, options);
            e.group = root.NewGroup(vertical, padding);
            root.Push(e.group);
            return;
        }
        var entry = root.Next();
        var group = entry?.group ?? root.NewGroup(vertical, padding);
        if (style is not null && style.background != GuiBackground.None && entry is not null) Gui.Box(entry.rect, "", style);
        root.Push(group);
    }

    static void EndGroup() => Root?.Pop();

    /// <summary>A scrolling column (wheel and drag, clipped, its bar always shown); gives the new scroll position.</summary>
    public static Vector2 BeginScrollView(Vector2 position, params GuiOption[] options)
    {
        if (Root is not { } root) return position;
        if (Layout)
        {
            var e = root.Add(0, 0, true, true, options);
            var g = e.group = root.NewGroup(true, 2);
            g.isScrollView = true;
            g.scroll = position;
            root.Push(g);
            return position;
        }
        var entry = root.Next();
        var group = entry?.group;
        if (entry is null || group is null)
        {
            root.Push(root.NewGroup(true, 0));
            return position;
        }
        int id = HashCode.Combine(S.currentWindowId, group.GetHashCode());
        position = Gui.ScrollView(id, group, entry.rect, position);
        Gui.PushClip(new Rect(entry.rect.x, entry.rect.y, Math.Max(0, entry.rect.width - LayoutGroup.ScrollBarWidth), entry.rect.height));
        root.Push(group);
        return position;
    }

    public static void EndScrollView()
    {
        if (Root is null) return;
        if (!Layout) Gui.PopClip();
        Root.Pop();
    }
}
