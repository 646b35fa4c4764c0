using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A text in a rectangle drawn from a glyph atlas: size, colour, alignment, wrapping, rich-text tags and inline quads,
/// with the size it prefers for layouts. It rebuilds when it changes and when its atlas is rebuilt.
/// </summary>
public class Text : Graphic, ILayoutElement, ICopyHook
{
    readonly TextGenerator _generator = new();
    readonly TextGenerator _measure = new();
    [SerializeField] string _text = "";
    IGlyphSource? _font;
    [SerializeField] int _fontSize = 14;
    [SerializeField] TextAnchor _alignment = TextAnchor.UpperLeft;
    [SerializeField] TextGenerator.Wrap _wrap = TextGenerator.Wrap.Wrap;
    [SerializeField] bool _richText = true;
    [SerializeField] float _lineSpacing = 1;
    int _version, _measuredVersion = -1;
    float _measuredWidth = float.NaN;
    Vector2 _preferred;

    public string text { get => _text; set => Set(ref _text, value ?? ""); }
    /// <summary>The text's own font; without one it draws in the UI's default font.</summary>
    public IGlyphSource? font { get => _font; set { if (_font == value) return; _font = value; Changed(); } }

    /// <summary>The font the text is drawn in: its own, else <see cref="UiSystem.defaultFont"/>.</summary>
    public IGlyphSource? activeFont => _font ?? UiSystem.Current.defaultFont;
    public int fontSize { get => _fontSize; set => Set(ref _fontSize, value); }
    public TextAnchor alignment { get => _alignment; set => Set(ref _alignment, value); }
    public TextGenerator.Wrap horizontalOverflow { get => _wrap; set => Set(ref _wrap, value); }
    public bool supportRichText { get => _richText; set => Set(ref _richText, value); }
    public float lineSpacing { get => _lineSpacing; set => Set(ref _lineSpacing, value); }

    public override IUiTexture? mainTexture => activeFont?.texture;

    /// <summary>The generator of the last mesh build: per-character positions and widths, lines.</summary>
    public TextGenerator cachedTextGenerator => _generator;

    void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Changed();
    }

    void Changed()
    {
        _version++;
        SetVerticesDirty();
    }

    /// <summary>Its UI calls this for every enabled text when an atlas was rebuilt (one handler for all of them).</summary>
    internal void OnAtlasRebuilt(GlyphAtlas atlas)
    {
        if (atlas == activeFont) SetVerticesDirty();
    }

    protected override void OnPopulateMesh(VertexHelper vh) => PopulateText(vh, layoutText);

    /// <summary>The text that is laid out and measured; subclasses that rewrite their markup give the rewritten one.</summary>
    protected virtual string layoutText => _text;

    /// <summary>Marks the text's layout stale, for subclasses whose <see cref="layoutText"/> changed without a property write.</summary>
    protected void LayoutChanged() => _version++;

    /// <summary>Lays out and writes the quads of a given text (subclasses swap in a processed text before building).</summary>
    protected void PopulateText(VertexHelper vh, string value)
    {
        if (activeFont is not { } font) return;
        var r = GetPixelAdjustedRect();
        _generator.Populate(value, font, _fontSize, color, _richText, _alignment, _wrap, _lineSpacing, r.position, r.size, vh);
    }

    public float minWidth => 0;
    public float minHeight => 0;
    public float flexibleWidth => -1;
    public float flexibleHeight => -1;
    public int layoutPriority => 0;

    /// <summary>The width of the widest line laid out without wrapping.</summary>
    public float preferredWidth { get { Measure(); return _preferred.X; } }

    /// <summary>The height of all lines wrapped at the current width.</summary>
    public float preferredHeight { get { Measure(); return _preferred.Y; } }

    /// <summary>The size the text needs for the given extents (width to wrap at; height is not limited).</summary>
    public Vector2 GetPreferredSize(Vector2 extents)
    {
        if (activeFont is not { } font) return Vector2.Zero;
        _measure.Populate(layoutText, font, _fontSize, color, _richText, _alignment, _wrap, _lineSpacing, Vector2.Zero, extents, null);
        return _measure.contentSize;
    }

    void Measure()
    {
        float width = rectTransform.rectSize.X;
        if (_measuredVersion == _version && _measuredWidth == width) return;
        _measuredVersion = _version;
        _measuredWidth = width;
        if (activeFont is not { } font) { _preferred = Vector2.Zero; return; }
        _measure.Populate(layoutText, font, _fontSize, color, _richText, _alignment, TextGenerator.Wrap.Overflow, _lineSpacing, Vector2.Zero, new Vector2(float.PositiveInfinity, 0), null);
        float w = _measure.contentSize.X;
        _measure.Populate(layoutText, font, _fontSize, color, _richText, _alignment, _wrap, _lineSpacing, Vector2.Zero, new Vector2(width, 0), null);
        _preferred = new Vector2(w, _measure.contentSize.Y);
    }

    void ICopyHook.AfterCopy(Component copy, Func<EngineObject?, EngineObject?> remap) => ((Text)copy)._font = _font;

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
}
