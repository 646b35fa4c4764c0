using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.UI;

/// <summary>
/// A font file rendered into one texture on demand: requested characters are rasterised at their size and packed in
/// shelves. When a request no longer fits, the atlas grows (up to its largest size) or starts over with only what is
/// being asked for; either way every earlier coordinate is stale and <see cref="atlasRebuilt"/> fires. Characters the
/// main font lacks (the CJK font has no Latin letters) come from the fallback fonts, in order.
/// </summary>
public sealed class GlyphAtlas : IGlyphSource
{
    const int Padding = 1;

    sealed class Entry
    {
        public byte[] alpha = [];
        public int width, height, offsetX, offsetY, advance, x, y;
        public float ascent;
    }

    sealed class Pixels : IUiTexture
    {
        public byte[] data = [];
        public int width { get; set; }
        public int height { get; set; }
        public int version { get; set; }
        public ReadOnlySpan<byte> rgba => data;
    }

    readonly byte[][] _fonts;
    readonly FontVerticalMetrics[] _fontMetrics;
    readonly Dictionary<(int codepoint, int size), Entry> _entries = new();
    readonly Dictionary<(int codepoint, int size), GlyphRecord> _records = new();
    readonly List<int> _missing = new();
    readonly List<(int codepoint, int size)> _requested = new();
    readonly Pixels _pixels = new();
    readonly FontVerticalMetrics _metrics;
    readonly int _maxSize;
    int _shelfX, _shelfY, _shelfHeight;

    /// <summary>
    /// Raised after any rebuild with the atlas that was rebuilt; glyph coordinates read before it are stale. The
    /// handlers belong to the running engine's world and end with it, so texts of an earlier engine are not kept.
    /// </summary>
    public static event Action<GlyphAtlas>? atlasRebuilt
    {
        add { if (World.HasCurrent) World.Current.GetSystem<RebuildListeners>().handlers += value; }
        remove { if (World.HasCurrent) World.Current.GetSystem<RebuildListeners>().handlers -= value; }
    }

    sealed class RebuildListeners
    {
        public Action<GlyphAtlas>? handlers;
    }

    public GlyphAtlas(string name, byte[] fontFile, int defaultSize = 24, int initialSize = 256, int maxSize = 2048, params byte[][] fallbackFonts)
    {
        this.name = name;
        _fonts = [fontFile, .. fallbackFonts];
        _fontMetrics = Array.ConvertAll(_fonts, static f => FontVerticalMetrics.Read(f));
        _metrics = _fontMetrics[0];
        this.defaultSize = defaultSize;
        _maxSize = Math.Max(initialSize, maxSize);
        Resize(initialSize);
    }

    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Assets.Font, GlyphAtlas> _ofFont = new();

    /// <summary>The atlas of a font asset (made on first use), with fallback fonts for characters it lacks.</summary>
    public static GlyphAtlas Of(Assets.Font font, params Assets.Font[] fallbacks) =>
        _ofFont.GetValue(font, f => new GlyphAtlas(f.name, f.bytes, 24, 256, 2048, Array.ConvertAll(fallbacks, static b => b.bytes)));

    public string name { get; }
    public int defaultSize { get; }
    public IUiTexture texture => _pixels;
    public int width => _pixels.width;
    public int height => _pixels.height;

    /// <summary>How many times the atlas was rebuilt.</summary>
    public int rebuildCount { get; private set; }

    int Size(int size) => size <= 0 ? defaultSize : size;
    float Scale(int size) => Scale(_metrics, size);
    float Scale(FontVerticalMetrics m, int size) => Size(size) / (float)(m.ascent - m.descent);

    public float Ascent(int size) => MathF.Floor(_metrics.ascent * Scale(size));
    public float LineHeight(int size) => (_metrics.ascent - _metrics.descent + _metrics.lineGap) * Scale(size);

    public bool TryGetGlyph(int codepoint, int size, out GlyphRecord glyph) => _records.TryGetValue((codepoint, Size(size)), out glyph);

    public void RequestCharacters(ReadOnlySpan<char> characters, int size)
    {
        size = Size(size);
        _missing.Clear();
        foreach (var c in characters)
            if (!char.IsSurrogate(c) && !_entries.ContainsKey((c, size)) && !_missing.Contains(c)) _missing.Add(c);
        if (_missing.Count == 0) return;
        var fresh = Rasterise(_missing, size);
        bool fits = true;
        foreach (var (cp, e) in fresh)
        {
            _entries[(cp, size)] = e;
            if (fits && !Place(e)) fits = false;
        }
        if (fits)
        {
            foreach (var (cp, e) in fresh) Publish(cp, size, e);
            _pixels.version++;
            return;
        }
        _requested.Clear();
        foreach (var c in characters) _requested.Add((c, size));
        Rebuild(keepAll: true);
    }

    /// <summary>Drops every glyph and starts over, as when the atlas is full; a test hook for the rebuild path.</summary>
    public void ForceRebuild()
    {
        _requested.Clear();
        Rebuild(keepAll: false);
    }

    void Rebuild(bool keepAll)
    {
        if (!keepAll) _entries.Clear();
        while (!PackAll())
        {
            if (_pixels.width < _maxSize) { Resize(Math.Min(_maxSize, _pixels.width * 2)); continue; }
            // Full at the largest size: keep only what is being asked for now; labels ask again on the event.
            var keep = new Dictionary<(int, int), Entry>();
            foreach (var key in _requested)
                if (_entries.TryGetValue(key, out var e)) keep[key] = e;
            _entries.Clear();
            foreach (var (k, e) in keep) _entries[k] = e;
            if (!PackAll()) DropWhatDoesNotFit();
            break;
        }
        rebuildCount++;
        Log.Info($"glyph atlas {name} rebuilt at {_pixels.width}x{_pixels.height} with {_entries.Count} glyphs");
        if (World.HasCurrent) World.Current.FindSystem<RebuildListeners>()?.handlers?.Invoke(this);
    }

    bool PackAll()
    {
        Array.Clear(_pixels.data);
        _shelfX = _shelfY = _shelfHeight = 0;
        _records.Clear();
        var ordered = _entries.OrderByDescending(static kv => kv.Value.height).ToList();
        foreach (var (_, e) in ordered)
            if (!Place(e)) return false;
        foreach (var ((cp, size), e) in ordered) Publish(cp, size, e);
        _pixels.version++;
        return true;
    }

    /// <summary>A single request larger than the whole atlas: keep the glyphs that fit, report the rest.</summary>
    void DropWhatDoesNotFit()
    {
        Array.Clear(_pixels.data);
        _shelfX = _shelfY = _shelfHeight = 0;
        _records.Clear();
        var dropped = 0;
        foreach (var (key, e) in _entries.OrderByDescending(static kv => kv.Value.height).ToList())
        {
            if (Place(e)) Publish(key.codepoint, key.size, e);
            else { _entries.Remove(key); dropped++; }
        }
        _pixels.version++;
        Log.Error($"glyph atlas {name}: {dropped} requested characters do not fit in {_maxSize}x{_maxSize} and are left out");
    }

    void Resize(int size)
    {
        _pixels.width = _pixels.height = size;
        _pixels.data = new byte[size * size * 4];
        _pixels.version++;
    }

    bool Place(Entry e)
    {
        int w = e.width + Padding, h = e.height + Padding;
        if (_shelfX + w > _pixels.width)
        {
            _shelfY += _shelfHeight;
            _shelfX = 0;
            _shelfHeight = 0;
        }
        if (_shelfY + h > _pixels.height || w > _pixels.width) return false;
        e.x = _shelfX;
        e.y = _shelfY;
        _shelfX += w;
        _shelfHeight = Math.Max(_shelfHeight, h);
        Blit(e);
        return true;
    }

    void Blit(Entry e)
    {
        var data = _pixels.data;
        int stride = _pixels.width * 4;
        for (int row = 0; row < e.height; row++)
        for (int col = 0; col < e.width; col++)
        {
            int i = (e.y + row) * stride + (e.x + col) * 4;
            data[i] = data[i + 1] = data[i + 2] = 255;
            data[i + 3] = e.alpha[row * e.width + col];
        }
    }

    void Publish(int codepoint, int size, Entry e)
    {
        int maxY = (int)(e.ascent - e.offsetY), minY = maxY - e.height;
        float w = _pixels.width, h = _pixels.height;
        // Texture coordinates start at the bottom-left corner while the pixel rows start at the top.
        var tl = new Vector2(e.x / w, 1 - e.y / h);
        var br = new Vector2((e.x + e.width) / w, 1 - (e.y + e.height) / h);
        _records[(codepoint, size)] = new GlyphRecord(codepoint, size, e.advance, e.height, e.offsetX, e.offsetX + e.width, minY, maxY,
            tl, new Vector2(tl.X, br.Y), br, new Vector2(br.X, tl.Y));
    }

    List<(int codepoint, Entry entry)> Rasterise(List<int> codepoints, int size)
    {
        var result = new List<(int, Entry)>(codepoints.Count);
        var pending = codepoints.ToArray();
        for (int f = 0; f < _fonts.Length && pending.Length > 0; f++)
        {
            bool last = f == _fonts.Length - 1;
            var lacking = new List<int>();
            // The main font's ascent sets the baseline, so glyphs of every font sit on the same line.
            float ascent = MathF.Floor(_fontMetrics[f].ascent * Scale(_fontMetrics[f], size));
            foreach (var (cp, e) in RasteriseWith(_fonts[f], pending, size))
            {
                if (e.advance == 0 && !last) { lacking.Add(cp); continue; }
                e.ascent = ascent;
                result.Add((cp, e));
            }
            pending = lacking.ToArray();
        }
        return result;
    }

    unsafe List<(int codepoint, Entry entry)> RasteriseWith(byte[] fontFile, int[] cps, int size)
    {
        var result = new List<(int, Entry)>(cps.Length);
        fixed (byte* font = fontFile)
        fixed (int* cp = cps)
        {
            var glyphs = Raylib.LoadFontData(font, fontFile.Length, size, cp, cps.Length, FontType.Default);
            if (glyphs == null) throw new InvalidOperationException($"glyph atlas {name}: a font file could not be rasterised");
            try
            {
                for (int i = 0; i < cps.Length; i++)
                {
                    var g = glyphs[i];
                    var e = new Entry { advance = g.AdvanceX, offsetX = g.OffsetX, offsetY = g.OffsetY };
                    // Blank characters come back as an empty box of the line's size; they need no pixels.
                    if (!char.IsWhiteSpace((char)cps[i]) && g.Image.Data != null && g.Image.Width > 0 && g.Image.Height > 0)
                    {
                        e.width = g.Image.Width;
                        e.height = g.Image.Height;
                        e.alpha = new byte[e.width * e.height];
                        Marshal.Copy((nint)g.Image.Data, e.alpha, 0, e.alpha.Length);
                    }
                    result.Add((cps[i], e));
                }
            }
            finally { Raylib.UnloadFontData(glyphs, cps.Length); }
        }
        return result;
    }
}
