using System.Numerics;
using Engine.UI;

namespace Engine.DevGui;

/// <summary>
/// The developers' immediate-mode GUI, called from <see cref="Script.OnGUI"/>: controls at rectangles given in GUI
/// units (y down from the top-left corner, scaled by <see cref="matrix"/>), windows that can be dragged, named keyboard
/// focus and the clipboard. The layout forms are in <see cref="GuiLayout"/>. Input is handled in the repaint pass, so a
/// control reports a click in that pass only.
/// </summary>
public static class Gui
{
    public const float TitleHeight = 20;

    static GuiSystem S => GuiSystem.Current;

    public static GuiEvent current => S.current;
    public static GuiSkin skin { get => S.skin; set => S.skin = value; }

    /// <summary>Uniform scale and translation from GUI units to screen pixels; save and restore it around scaled drawing.</summary>
    public static Matrix3x2 matrix { get => S.matrix; set => S.matrix = value; }
    public static Color32 contentColor { get => S.contentColor; set => S.contentColor = value; }
    public static Color32 backgroundColor { get => S.backgroundColor; set => S.backgroundColor = value; }
    public static Color32 color { get => S.color; set => S.color = value; }

    /// <summary>The clipboard: the window system's when there is a window, else kept in memory.</summary>
    public static string systemCopyBuffer
    {
        get => EngineLoop.Current?.Device.HasWindow == true ? Raylib_cs.Raylib.GetClipboardText_() ?? "" : S.clipboard;
        set
        {
            if (EngineLoop.Current?.Device.HasWindow == true) Raylib_cs.Raylib.SetClipboardText(value ?? "");
            else S.clipboard = value ?? "";
        }
    }

    static bool Repainting => S.current.type == GuiEventType.Repaint;

    /// <summary>Ends the current GUI pass at once: nothing more is drawn or handled in it.</summary>
    public static void ExitGUI() => throw new ExitGuiException();

    public static void SetNextControlName(string name) => S.pendingControlName = name ?? "";

    public static string GetNameOfFocusedControl()
    {
        var s = S;
        return s.focusedId != 0 && s.controlNames.TryGetValue(s.focusedId, out var name) ? name : "";
    }

    /// <summary>Gives the keyboard focus to the control of that name when it is next drawn; the name "" takes the focus away.</summary>
    public static void FocusControl(string name)
    {
        S.pendingFocusName = name ?? "";
        if (S.pendingFocusName.Length == 0) S.focusedId = 0;
    }

    // Control ids follow the order of the calls, per screen or window, so they stay the same from pass to pass.
    static int NextId()
    {
        var s = S;
        int n = s.root is { } r ? ++r.controlCounter : 0;
        int id = HashCode.Combine(s.currentWindowId, s.root is null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(s.root), n);
        if (id == 0) id = 1;
        if (s.pendingControlName.Length > 0)
        {
            s.controlNames[id] = s.pendingControlName;
            if (s.pendingFocusName == s.pendingControlName)
            {
                s.focusedId = id;
                s.pendingFocusName = "";
            }
            s.pendingControlName = "";
        }
        return id;
    }

    internal static Vector2 ToLocal(Vector2 screen)
    {
        var s = S;
        Matrix3x2.Invert(s.matrix, out var inverse);
        return Vector2.Transform(screen, inverse) - s.offset;
    }

    static Vector2 Mouse => ToLocal(S.current.screenMouse);

    static bool Hover(Rect r)
    {
        var s = S;
        if (!r.Contains(Mouse)) return false;
        if (s.clips.Count > 0 && s.clips.Peek() is { } c)
        {
            var p = s.current.screenMouse;
            float y = s.ScreenHeight - p.Y;
            if (p.X < c.X || p.X > c.Z || y < c.Y || y > c.W) return false;
        }
        return true;
    }

    // A press on this control takes it: the pointer is captured until the release.
    static bool Press(int id, Rect r)
    {
        var s = S;
        if (!s.current.pressed || s.pressUsed || !Hover(r)) return false;
        s.pressUsed = true;
        s.activeId = id;
        return true;
    }

    // ----- drawing -----

    static Vector4 ScreenRect(Rect r)
    {
        var s = S;
        var a = Vector2.Transform(new Vector2(r.x, r.y) + s.offset, s.matrix);
        var b = Vector2.Transform(new Vector2(r.xMax, r.yMax) + s.offset, s.matrix);
        float h = s.ScreenHeight;
        return new Vector4(MathF.Min(a.X, b.X), h - MathF.Max(a.Y, b.Y), MathF.Max(a.X, b.X), h - MathF.Min(a.Y, b.Y));
    }

    static float Scale => MathF.Sqrt(MathF.Abs(S.matrix.GetDeterminant()));

    static Color32 Tint(Color32 c, Color32 t) => new((byte)(c.r * t.r / 255), (byte)(c.g * t.g / 255), (byte)(c.b * t.b / 255), (byte)(c.a * t.a / 255));

    static Vector4? Clip => S.clips.Count > 0 ? S.clips.Peek() : null;

    internal static void FillRect(Rect r, Color32 c)
    {
        if (!Repainting) return;
        var q = ScreenRect(r);
        S.painter.Rect(q.X, q.Y, q.Z, q.W, Tint(c, S.color), Clip);
    }

    static void Background(Rect r, GuiStyle style, Color32 shade)
    {
        if (style.background == GuiBackground.None) return;
        FillRect(r, Tint(shade, S.backgroundColor));
    }

    static int PixelSize(GuiStyle style) => Math.Max(1, (int)MathF.Round((style.fontSize > 0 ? style.fontSize : GuiSkin.DefaultFontSize) * Scale));

    internal static void DrawText(Rect r, string text, GuiStyle style, TextAnchor? alignment = null)
    {
        if (!Repainting || string.IsNullOrEmpty(text) || S.Font is not { } font) return;
        var q = ScreenRect(r);
        float pad = style.padding * Scale;
        var min = new Vector2(q.X + pad, q.Y + pad);
        var extent = new Vector2(Math.Max(0, q.Z - q.X - 2 * pad), Math.Max(0, q.W - q.Y - 2 * pad));
        var colour = Tint(Tint(style.textColor, S.contentColor), S.color);
        S.painter.Text(font, text, PixelSize(style), colour, alignment ?? style.alignment, style.wordWrap, min, extent, Clip);
    }

    /// <summary>The size a text wants in a style, in GUI units, padding included.</summary>
    public static Vector2 CalcSize(string text, GuiStyle style)
    {
        int size = style.fontSize > 0 ? style.fontSize : GuiSkin.DefaultFontSize;
        var content = S.Font is { } font ? S.painter.Measure(font, text ?? "", size) : new Vector2((text?.Length ?? 0) * size * 0.55f, size * 1.25f);
        content.Y = Math.Max(content.Y, size * 1.2f);
        var size2 = content + new Vector2(2 * style.padding);
        if (style.fixedWidth > 0) size2.X = style.fixedWidth;
        if (style.fixedHeight > 0) size2.Y = style.fixedHeight;
        return size2;
    }

    static readonly Color32 Normal = new(64, 64, 70, 235), Hovered = new(86, 86, 96, 240), Pressed = new(44, 44, 50, 240), On = new(70, 110, 190, 250);
    static readonly Color32 BoxShade = new(30, 30, 34, 200), WindowShade = new(22, 22, 26, 235), TitleShade = new(50, 50, 58, 255), FieldShade = new(12, 12, 14, 240);

    static Color32 ButtonShade(int id, Rect r, bool on) =>
        on ? On : S.activeId == id && Hover(r) ? Pressed : Hover(r) ? Hovered : Normal;

    // ----- controls at rectangles -----

    public static void Label(Rect r, string text) => Label(r, text, skin.label);

    public static void Label(Rect r, string text, GuiStyle style)
    {
        Record(r, text);
        Background(r, style, BoxShade);
        DrawText(r, text, style);
    }

    public static void Box(Rect r, string text) => Box(r, text, skin.box);

    public static void Box(Rect r, string text, GuiStyle style)
    {
        if (!string.IsNullOrEmpty(text)) Record(r, text);
        Background(r, style, BoxShade);
        DrawText(r, text, style);
    }

    public static bool Button(Rect r, string text) => Button(r, text, skin.button);

    /// <summary>True in the repaint pass of the frame whose release ends a press that began on the button.</summary>
    public static bool Button(Rect r, string text, GuiStyle style) => ButtonCore(NextId(), r, text, style, false);

    static void Record(Rect r, string text)
    {
        if (Repainting && S.labelRecorder is { } record) record.Add((text, new Rect(r.x + S.offset.X, r.y + S.offset.Y, r.width, r.height)));
    }

    static bool ButtonCore(int id, Rect r, string text, GuiStyle style, bool on)
    {
        Record(r, text);
        bool clicked = false;
        if (Repainting)
        {
            var s = S;
            Press(id, r);
            if (s.current.released && s.activeId == id && Hover(r)) clicked = true;
            Background(r, style, ButtonShade(id, r, on));
            DrawText(r, text, style);
        }
        return clicked;
    }

    public static bool Toggle(Rect r, bool value, string text) => Toggle(r, value, text, skin.toggle);

    /// <summary>A check box with a label, or with the button style a button shown pressed while on.</summary>
    public static bool Toggle(Rect r, bool value, string text, GuiStyle style)
    {
        int id = NextId();
        if (style == skin.button) return ButtonCore(id, r, text, style, value) ? !value : value;
        bool clicked = false;
        if (Repainting)
        {
            var s = S;
            Press(id, r);
            clicked = s.current.released && s.activeId == id && Hover(r);
            float box = Math.Min(16, r.height);
            var mark = new Rect(r.x + 2, r.y + (r.height - box) / 2, box, box);
            FillRect(mark, ButtonShade(id, r, false));
            if (value != clicked) FillRect(new Rect(mark.x + 4, mark.y + 4, box - 8, box - 8), On);
            Record(r, text);
            DrawText(new Rect(r.x + box + 4, r.y, Math.Max(0, r.width - box - 4), r.height), text, style);
        }
        return clicked ? !value : value;
    }

    /// <summary>A row of mutually exclusive buttons; gives the index chosen (the selected one is shown on).</summary>
    public static int Toolbar(Rect r, int selected, string[] texts) => SelectionGrid(r, selected, texts, Math.Max(1, texts.Length));

    public static int SelectionGrid(Rect r, int selected, string[] texts, int xCount)
    {
        if (texts.Length == 0) return selected;
        xCount = Math.Max(1, xCount);
        int rows = (texts.Length + xCount - 1) / xCount;
        float w = (r.width - (xCount - 1) * 2) / xCount, h = (r.height - (rows - 1) * 2) / rows;
        int result = selected;
        for (int i = 0; i < texts.Length; i++)
        {
            var cell = new Rect(r.x + i % xCount * (w + 2), r.y + i / xCount * (h + 2), w, h);
            if (ButtonCore(NextId(), cell, texts[i], skin.button, i == selected)) result = i;
        }
        return result;
    }

    public static float HorizontalSlider(Rect r, float value, float left, float right)
    {
        int id = NextId();
        if (!Repainting) return value;
        var s = S;
        Press(id, r);
        if (s.activeId == id && (s.current.held || s.current.pressed))
        {
            float t = r.width > 0 ? Math.Clamp((Mouse.X - r.x) / r.width, 0, 1) : 0;
            value = left + (right - left) * t;
        }
        FillRect(new Rect(r.x, r.y + r.height / 2 - 2, r.width, 4), Normal);
        float span = right - left;
        float f = span == 0 ? 0 : Math.Clamp((value - left) / span, 0, 1);
        FillRect(new Rect(r.x + f * Math.Max(0, r.width - 10), r.y, 10, r.height), s.activeId == id ? On : Hovered);
        return value;
    }

    public static string TextField(Rect r, string text) => TextInput(r, text, skin.textField, false);

    public static string TextArea(Rect r, string text) => TextInput(r, text, skin.textArea, true);

    static string TextInput(Rect r, string text, GuiStyle style, bool multiline)
    {
        int id = NextId();
        text ??= "";
        if (!Repainting) return text;
        var s = S;
        if (s.current.pressed && !s.pressUsed)
        {
            if (Press(id, r)) s.focusedId = id;
            else if (s.focusedId == id) s.focusedId = 0;
        }
        bool focused = s.focusedId == id;
        if (focused)
        {
            foreach (var c in s.current.typedText)
                if (!char.IsControl(c)) text += c;
            if (Input.GetKeyDown(Key.Backspace) && text.Length > 0) text = text[..^1];
            if (multiline && Input.GetKeyDown(Key.Enter)) text += "\n";
        }
        Background(r, style, FieldShade);
        DrawText(r, text, style);
        if (focused) FillRect(new Rect(r.xMax - 3, r.y + 3, 1, Math.Max(0, r.height - 6)), style.textColor);
        return text;
    }

    // ----- windows -----

    /// <summary>
    /// A window with a title strip: <paramref name="content"/> draws inside it (rectangles and layouts relative to its
    /// top-left corner); gives the rectangle moved by a drag of its <see cref="DragWindow"/> area.
    /// </summary>
    public static Rect Window(int id, Rect rect, Action<int> content, string title)
    {
        var s = S;
        if (s.exited) return rect;
        var savedRoot = s.root;
        var savedOffset = s.offset;
        int savedWindow = s.currentWindowId;
        int clipDepth = s.clips.Count;
        s.windowDrag = Vector2.Zero;
        if (Repainting)
        {
            FillRect(rect, Tint(WindowShade, s.backgroundColor));
            FillRect(new Rect(rect.x, rect.y, rect.width, TitleHeight), Tint(TitleShade, s.backgroundColor));
            Record(new Rect(rect.x, rect.y, rect.width, TitleHeight), title);
            DrawText(new Rect(rect.x, rect.y, rect.width, TitleHeight), title, skin.window);
            var q = ScreenRect(rect);
            s.windows.Add(new Rect(q.X, s.ScreenHeight - q.W, q.Z - q.X, q.W - q.Y));
        }
        PushClip(rect);
        s.offset += rect.position;
        s.currentWindowId = id;
        s.BeginWindowRoot(id, new Rect(0, TitleHeight, rect.width, Math.Max(0, rect.height - TitleHeight)));
        try { content(id); }
        finally
        {
            s.EndRoot();
            s.root = savedRoot;
            s.offset = savedOffset;
            s.currentWindowId = savedWindow;
            while (s.clips.Count > clipDepth) s.clips.Pop();
        }
        return s.windowDrag == Vector2.Zero ? rect : new Rect(rect.x + s.windowDrag.X, rect.y + s.windowDrag.Y, rect.width, rect.height);
    }

    /// <summary>Inside a window: a press in <paramref name="area"/> (window units) drags the window until the release.</summary>
    public static void DragWindow(Rect area)
    {
        var s = S;
        if (!Repainting || s.currentWindowId < 0) return;
        if (s.current.pressed && !s.pressUsed && Hover(area))
        {
            s.pressUsed = true;
            s.dragWindowId = s.currentWindowId;
        }
        else if (s.dragWindowId == s.currentWindowId && (s.current.held || s.current.released))
            s.windowDrag = s.current.screenDelta / Math.Max(Scale, 1e-6f);
    }

    public static void DragWindow() => DragWindow(new Rect(0, 0, 10000, TitleHeight));

    internal static void PushClip(Rect r)
    {
        var s = S;
        var q = ScreenRect(r);
        if (s.clips.Count > 0 && s.clips.Peek() is { } c)
            q = new Vector4(MathF.Max(q.X, c.X), MathF.Max(q.Y, c.Y), MathF.Min(q.Z, c.Z), MathF.Min(q.W, c.W));
        s.clips.Push(q);
    }

    internal static void PopClip()
    {
        if (S.clips.Count > 0) S.clips.Pop();
    }

    // ----- scroll views (used by the layout form) -----

    internal static Vector2 ScrollView(int id, LayoutGroup content, Rect view, Vector2 position)
    {
        var s = S;
        float max = Math.Max(0, content.contentHeight - view.height);
        if (Repainting)
        {
            if (Hover(view) && s.current.scrollDelta.Y != 0) position.Y -= s.current.scrollDelta.Y * 30;
            // The press only starts the drag: the pointer's move up to the press is not a drag.
            if (s.current.pressed && Hover(view)) s.dragScrollId = id;
            else if (s.dragScrollId == id && s.current.held) position.Y -= s.current.screenDelta.Y / Math.Max(Scale, 1e-6f);
            var track = new Rect(view.xMax - LayoutGroup.ScrollBarWidth, view.y, LayoutGroup.ScrollBarWidth, view.height);
            FillRect(track, FieldShade);
            float visible = content.contentHeight > 0 ? Math.Min(1, view.height / content.contentHeight) : 1;
            float thumbH = Math.Max(12, track.height * visible);
            float t = max > 0 ? Math.Clamp(content.scroll.Y / max, 0, 1) : 0;
            FillRect(new Rect(track.x + 2, track.y + t * (track.height - thumbH), track.width - 4, thumbH), Hovered);
        }
        position.Y = Math.Clamp(position.Y, 0, max);
        position.X = 0;
        return position;
    }
}
