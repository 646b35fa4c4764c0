using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using Engine;
using Engine.Assets;
using Engine.UI;
using TQ.Utility;

namespace TQ.Widgets;

/// <summary>
/// A UI text that adds three kinds of markup to the engine's tags: inline images written <c>&lt;#atlas/name:frames^size^width&gt;</c>
/// (shown by pooled child images on reserved quads, animated frames stepping every 0.1 s), links <c>&lt;a=target&gt;text&lt;/a&gt;</c>
/// that raise <see cref="onHrefClick"/> when tapped, and underlines <c>&lt;uline color=#RRGGBB&gt;text&lt;/uline&gt;</c>. Link and
/// underline boxes are found through the text generator's map from characters to quads, so blanks, tags and wrapped
/// lines put them under the right characters. Texts from other players go through <see cref="EscapeMarkup"/> first.
/// </summary>
public sealed class RichText : Text, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler
{
    public delegate void CustomAddAtlas(string? atlasName);
    public delegate Sprite? CustomGetSprite(string spriteName, string? atlasName);
    public delegate void CustomClearAtlas(string? atlasName);

    /// <summary>One link of the output text; indices are 4 × the character position in the output text (end: of the position past it, − 1).</summary>
    public sealed class HrefInfo
    {
        public int startIndex;
        public int endIndex;
        public string name = "";
        public readonly List<Rect> boxes = new();
    }

    /// <summary>One underline of the output text; no colour means the label's own.</summary>
    public sealed class UnderlineInfo
    {
        public Color32? color;
        public int startIndex;
        public int endIndex;
        public readonly List<Rect> boxes = new();
    }

    static readonly TimeSpan MatchTimeout = TimeSpan.FromMilliseconds(100);
    const RegexOptions Options = RegexOptions.Singleline | RegexOptions.Compiled | RegexOptions.CultureInvariant;
    static readonly Regex s_SpriteRegex = new(@"<#([_/:\w]+)\^?([\d]*)\^?([\d*\.?\d+]*)>", Options, MatchTimeout);
    static readonly Regex s_Regex = new(@"<quad name=(.+?) size=(\d*\.?\d+%?) width=(\d*\.?\d+%?) />", Options, MatchTimeout);
    static readonly Regex s_HrefRegex = new(@"<a=([^>\n\s]+)>(.*?)(?:</a>)", Options, MatchTimeout);
    static readonly Regex s_UnderlineRegex = new(@"<uline(?: color=(.+?))?>(.*?)(?:</uline>)", Options, MatchTimeout);
    [ThreadStatic] static StringBuilder? s_TextBuilder;

    [NonSerialized] public CustomAddAtlas? customAddAtlas;
    [NonSerialized] public CustomClearAtlas? customClearAtlas;
    [NonSerialized] public CustomGetSprite? customGetSprite;
    [NonSerialized] readonly List<Image> m_ImagesPool = new();
    [NonSerialized] readonly List<int> m_ImagesVertexIndex = new();
    [NonSerialized] readonly Dictionary<int, Sprite[]> m_ImageSprites = new();
    [NonSerialized] readonly Dictionary<int, int> m_ImagesIndex = new();
    [NonSerialized] readonly List<HrefInfo> m_HrefInfos = new();
    [NonSerialized] readonly List<UnderlineInfo> m_UnderlineInfos = new();
    [NonSerialized] UiEvent<string> m_OnHrefClick = new();
    [NonSerialized] string m_OutputText = "";
    [NonSerialized] List<string?>? initFlags;
    [NonSerialized] float fTime;
    [NonSerialized] readonly TextGenerator _underscore = new();
    [NonSerialized] readonly List<(int at, int length)> _removed = new();
    [NonSerialized] readonly VertexHelper _underscoreMesh = new();

    public UiEvent<string> onHrefClick { get => m_OnHrefClick; set => m_OnHrefClick = value ?? new UiEvent<string>(); }

    /// <summary>The text after the rewrite passes: what the label lays out and draws.</summary>
    public string outputText => m_OutputText;
    public IReadOnlyList<HrefInfo> hrefInfos => m_HrefInfos;
    public IReadOnlyList<UnderlineInfo> underlineInfos => m_UnderlineInfos;
    public IReadOnlyList<Image> imagesPool => m_ImagesPool;

    protected override string layoutText => m_OutputText;

    /// <summary>
    /// Makes a text from outside (another player's chat line, a server notice) show as written: every "&lt;" is followed
    /// by a zero-width space, so no tag, link or image request of it is read.
    /// </summary>
    public static string EscapeMarkup(string? value) => string.IsNullOrEmpty(value) ? "" : value.Replace("<", "<\u200B", StringComparison.Ordinal);

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateQuadImage();
    }

    protected override void OnVerticesDirty() => UpdateQuadImage();

    /// <summary>The three rewrite passes: shorthand images to quad tags, then links, then underlines.</summary>
    public string GetOutputText(string value)
    {
        var sb = s_TextBuilder ??= new StringBuilder();
        try
        {
            // Pass 1: <#name^size^width> becomes a quad tag.
            sb.Clear();
            int last = 0;
            foreach (Match m in s_SpriteRegex.Matches(value))
            {
                sb.Append(value, last, m.Index - last);
                var size = m.Groups[2].Value.Length > 0 ? m.Groups[2].Value : fontSize.ToString(CultureInfo.InvariantCulture);
                var width = m.Groups[3].Value.Length > 0 ? m.Groups[3].Value : "1";
                sb.Append("<quad name=").Append(m.Groups[1].Value).Append(" size=").Append(size).Append(" width=").Append(width).Append(" />");
                last = m.Index + m.Length;
            }
            sb.Append(value, last, value.Length - last);
            var pass1 = sb.ToString();

            // Pass 2: links keep their text only.
            m_HrefInfos.Clear();
            sb.Clear();
            last = 0;
            foreach (Match m in s_HrefRegex.Matches(pass1))
            {
                sb.Append(pass1, last, m.Index - last);
                var inner = m.Groups[2].Value;
                m_HrefInfos.Add(new HrefInfo { startIndex = 4 * sb.Length, endIndex = 4 * (sb.Length + inner.Length) - 1, name = m.Groups[1].Value });
                sb.Append(inner);
                last = m.Index + m.Length;
            }
            sb.Append(pass1, last, pass1.Length - last);
            var pass2 = sb.ToString();

            // Pass 3: underlines keep their text only; the tags it removes shift the links found before it.
            m_UnderlineInfos.Clear();
            _removed.Clear();
            sb.Clear();
            last = 0;
            foreach (Match m in s_UnderlineRegex.Matches(pass2))
            {
                sb.Append(pass2, last, m.Index - last);
                var inner = m.Groups[2];
                m_UnderlineInfos.Add(new UnderlineInfo
                {
                    startIndex = 4 * sb.Length,
                    endIndex = 4 * (sb.Length + inner.Length) - 1,
                    color = m.Groups[1].Value.Length > 0 ? HexToColor(m.Groups[1].Value) : null,
                });
                _removed.Add((m.Index, inner.Index - m.Index));
                _removed.Add((inner.Index + inner.Length, m.Index + m.Length - inner.Index - inner.Length));
                sb.Append(inner.Value);
                last = m.Index + m.Length;
            }
            sb.Append(pass2, last, pass2.Length - last);
            foreach (var link in m_HrefInfos)
            {
                int start = Shift(link.startIndex / 4), end = Shift((link.endIndex + 1) / 4);
                link.startIndex = 4 * start;
                link.endIndex = 4 * end - 1;
            }
            return sb.ToString();
        }
        catch (RegexMatchTimeoutException)
        {
            GameLog.LogWarning($"RichText {name}: the markup of a text took too long to read; drawn as written");
            m_HrefInfos.Clear();
            m_UnderlineInfos.Clear();
            return value;
        }
    }

    int Shift(int position)
    {
        int shifted = position;
        foreach (var (at, length) in _removed)
        {
            if (at >= position) break;
            shifted -= Math.Min(length, position - at);
        }
        return shifted;
    }

    /// <summary>An underline's colour: a name, or "#RRGGBB" read pair by pair (shorter texts fill with 255, nine characters carry alpha).</summary>
    public static Color32? HexToColor(string? hex)
    {
        switch (hex)
        {
            case "cyan": return new Color32(0, 255, 255, 255);
            case "green": return new Color32(0, 255, 0, 255);
            case "red": return new Color32(255, 0, 0, 255);
            case "black": return new Color32(0, 0, 0, 255);
            case "yellow": return new Color32(255, 235, 4, 255);
            case "blue": return new Color32(0, 0, 255, 255);
            case "magenta": return new Color32(255, 0, 255, 255);
            case "gray": case "grey": return new Color32(128, 128, 128, 255);
            case "white": return new Color32(255, 255, 255, 255);
            case "clear": return new Color32(0, 0, 0, 0);
        }
        if (hex is null || hex.Length < 3) return null;
        if (!Pair(hex, 1, out var r)) return null;
        if (hex.Length < 5) return new Color32(r, 255, 255, 255);
        if (!Pair(hex, 3, out var g)) return null;
        if (hex.Length < 7) return new Color32(r, g, 255, 255);
        if (!Pair(hex, 5, out var b)) return null;
        byte a = 255;
        if (hex.Length == 9 && !Pair(hex, 7, out a)) return null;
        return new Color32(r, g, b, a);
    }

    static bool Pair(string s, int at, out byte value) =>
        byte.TryParse(s.AsSpan(at, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out value);

    /// <summary>Rewrites the text and sets up one pool image per quad of it; surplus images are hidden by scale.</summary>
    public void UpdateQuadImage()
    {
        m_OutputText = GetOutputText(text);
        LayoutChanged();
        m_ImagesVertexIndex.Clear();
        m_ImageSprites.Clear();
        m_ImagesIndex.Clear();
        int k = 0;
        MatchCollection quads;
        try { quads = s_Regex.Matches(m_OutputText); _ = quads.Count; }
        catch (RegexMatchTimeoutException) { quads = Regex.Matches("", "x"); }
        foreach (Match m in quads)
        {
            m_ImagesVertexIndex.Add(4 * m.Index + 3);
            m_ImagesPool.RemoveAll(static i => !i.IsAlive());
            if (m_ImagesPool.Count == 0)
            {
                m_ImagesPool.AddRange(gameObject.GetComponentsInChildren<Image>(false));
            }
            if (m_ImagesPool.Count <= k) m_ImagesPool.Add(NewImage());

            var fullName = m.Groups[1].Value;
            string? atlasName = null;
            string spriteName = fullName;
            var parts = fullName.Split('/');
            if (parts.Length >= 2) { atlasName = parts[0]; spriteName = parts[1]; }
            int frames = 1;
            var frameParts = spriteName.Split(':');
            if (frameParts.Length > 1)
            {
                spriteName = frameParts[0];
                if (!int.TryParse(frameParts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out frames)) frames = 1;
            }
            float.TryParse(m.Groups[2].Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var size);
            float.TryParse(m.Groups[3].Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var width);

            var image = m_ImagesPool[k];
            if (frames > 1)
            {
                var sprites = GetSpritesList(spriteName, frames, atlasName);
                if (sprites is { Length: > 0 })
                {
                    m_ImageSprites[k] = sprites;
                    m_ImagesIndex[k] = 0;
                    image.sprite = sprites[0];
                }
                else image.sprite = null;
            }
            else if (image.sprite is null || image.sprite.name != spriteName) image.sprite = GetSprite(spriteName, atlasName);
            image.rectTransform.sizeDelta = new Vector2(size * width, size);
            image.transform.localScale = spriteName.Length == 0 ? Vector3.Zero : Vector3.One;
            k++;
        }
        for (int i = k; i < m_ImagesPool.Count; i++)
            if (m_ImagesPool[i].IsAlive()) m_ImagesPool[i].transform.localScale = Vector3.Zero;
    }

    Image NewImage()
    {
        var go = new GameObject("quad image") { layer = gameObject.layer };
        var image = go.AddComponent<Image>();
        var t = go.transform;
        t.SetParent(transform, false);
        t.localPosition = Vector3.Zero;
        t.localRotation = Quaternion.Identity;
        t.localScale = Vector3.One;
        image.raycastTarget = false;
        return image;
    }

    Sprite? GetSprite(string spriteName, string? atlasName)
    {
        if (!App.isPlaying) return null;
        initFlags ??= new List<string?>();
        if (!initFlags.Contains(atlasName))
        {
            try { customAddAtlas?.Invoke(atlasName); }
            catch (Exception e) { GameLog.LogError($"RichText {name}: customAddAtlas({atlasName}) failed: {e.Message}"); }
            initFlags.Add(atlasName);
        }
        if (customGetSprite is null) return null;
        try { return customGetSprite(spriteName, atlasName); }
        catch (Exception e)
        {
            GameLog.LogError($"RichText {name}: customGetSprite({spriteName}, {atlasName}) failed: {e.Message}");
            return null;
        }
    }

    Sprite[]? GetSpritesList(string spriteName, int frames, string? atlasName)
    {
        if (!int.TryParse(spriteName, NumberStyles.Integer, CultureInfo.InvariantCulture, out var first) || frames <= 0) return null;
        var found = new List<Sprite>(frames);
        for (int i = 0; i < frames; i++)
            if (GetSprite((first + i).ToString(CultureInfo.InvariantCulture), atlasName) is { } s) found.Add(s);
        return found.ToArray();
    }

    protected override void OnUpdate()
    {
        fTime += Time.deltaTime;
        if (fTime < 0.1f) return;
        for (int k = 0; k < m_ImagesVertexIndex.Count && k < m_ImagesPool.Count; k++)
        {
            var image = m_ImagesPool[k];
            if (!image.IsAlive() || !m_ImageSprites.TryGetValue(k, out var sequence)) continue;
            int next = NextIndex(sequence.Length, m_ImagesIndex[k]);
            image.sprite = sequence[next];
            m_ImagesIndex[k] = next;
        }
        fTime = 0;
    }

    static int NextIndex(int length, int current) => (current + 1) % length;

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        base.OnPopulateMesh(vh);
        var gen = cachedTextGenerator;
        PlaceImages(vh);
        foreach (var link in m_HrefInfos) Boxes(vh, gen, link.startIndex / 4, (link.endIndex + 1) / 4, link.boxes);
        foreach (var line in m_UnderlineInfos) Boxes(vh, gen, line.startIndex / 4, (line.endIndex + 1) / 4, line.boxes);
        AddUnderlines(vh);
    }

    void PlaceImages(VertexHelper vh)
    {
        if (m_ImagesVertexIndex.Count == 0 || vh.currentVertCount < 4) return;
        int j = 0;
        for (int i = 0; i < vh.currentVertCount / 4 && j < m_ImagesVertexIndex.Count; i++)
        {
            if (vh.GetVertex(4 * i + 1).uv0 != Vector2.One || vh.GetVertex(4 * i + 3).uv0 != Vector2.Zero) continue;
            var corner = vh.GetVertex(4 * i + 3).position;
            for (int v = 0; v < 4; v++)
            {
                var vertex = vh.GetVertex(4 * i + v);
                vertex.position = corner;
                vh.SetVertex(4 * i + v, vertex);
            }
            if (j < m_ImagesPool.Count && m_ImagesPool[j].IsAlive())
            {
                var size = m_ImagesPool[j].rectTransform.sizeDelta;
                m_ImagesPool[j].transform.localPosition = new Vector3(corner.X + size.X * 0.5f, corner.Y + size.Y * 0.375f, 0);
            }
            j++;
        }
    }

    /// <summary>
    /// The boxes round the visible characters whose text lies in [start, end) of the output text, one per laid-out line:
    /// each character's quad comes from the generator's table, so blanks and tags, which have none, are passed over.
    /// </summary>
    static void Boxes(VertexHelper vh, TextGenerator gen, int start, int end, List<Rect> boxes)
    {
        boxes.Clear();
        bool open = false;
        float baseline = 0;
        Vector2 min = default, max = default;
        for (int c = 0; c < gen.characters.Count; c++)
        {
            int source = gen.sourceOfCharacter[c], quad = gen.quadOfCharacter[c];
            if (source < start || source >= end || quad < 0 || 4 * quad + 3 >= vh.currentVertCount) continue;
            var topRight = vh.GetVertex(4 * quad + 1).position;
            var bottomLeft = vh.GetVertex(4 * quad + 3).position;
            float lineBase = gen.characters[c].cursorPos.Y;
            if (open && lineBase != baseline)
            {
                boxes.Add(Rect.MinMaxRect(min.X, min.Y, max.X, max.Y));
                open = false;
            }
            if (!open)
            {
                open = true;
                baseline = lineBase;
                min = new Vector2(bottomLeft.X, bottomLeft.Y);
                max = new Vector2(topRight.X, topRight.Y);
                continue;
            }
            min = Vector2.Min(min, new Vector2(bottomLeft.X, bottomLeft.Y));
            max = Vector2.Max(max, new Vector2(topRight.X, topRight.Y));
        }
        if (open) boxes.Add(Rect.MinMaxRect(min.X, min.Y, max.X, max.Y));
    }

    void AddUnderlines(VertexHelper vh)
    {
        if (m_UnderlineInfos.Count == 0 || activeFont is not { } font) return;
        var r = GetPixelAdjustedRect();
        var settingsVh = _underscoreMesh;
        settingsVh.Clear();
        _underscore.Populate("__", font, fontSize, color, false, alignment, horizontalOverflow, lineSpacing, r.position, r.size, settingsVh);
        if (settingsVh.currentVertCount < 8) return;
        foreach (var line in m_UnderlineInfos)
            foreach (var box in line.boxes)
                AddUnderlineQuad(vh, settingsVh, new Vector2(box.x, box.y), box.x + box.width, line.color);
    }

    /// <summary>Repeats the underscore glyph from start to endX, its top edge on start.y.</summary>
    public static void AddUnderlineQuad(VertexHelper vh, VertexHelper underscore, Vector2 start, float endX, Color32? color)
    {
        var u0 = underscore.GetVertex(0);
        float step = underscore.GetVertex(4).position.X - u0.position.X;
        float glyphWidth = underscore.GetVertex(1).position.X - u0.position.X;
        float dy = start.Y - u0.position.Y;
        int n = step > 0 ? (int)((endX - start.X) / step) : 1;
        if (n < 1) n = 1;
        for (int i = 0; i < n; i++)
        {
            float sx = start.X + step * i;
            float ex = i < n - 1 ? sx + glyphWidth : endX;
            int first = vh.currentVertCount;
            for (int v = 0; v < 4; v++)
            {
                var copy = underscore.GetVertex(v);
                copy.position = new Vector3(v is 0 or 3 ? sx : ex, copy.position.Y + dy, 0);
                if (color is { } c) copy.color = c;
                vh.AddVert(copy);
            }
            vh.AddTriangle(first, first + 1, first + 2);
            vh.AddTriangle(first + 2, first + 3, first);
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rectTransform, eventData.position, eventData.pressEventCamera, out var local))
        {
            m_OnHrefClick.Invoke("");
            return;
        }
        m_OnHrefClick.Invoke(HitLink(local));
    }

    /// <summary>The name of the link whose box holds a point of the label's space, or "" for none.</summary>
    public string HitLink(Vector2 local)
    {
        foreach (var link in m_HrefInfos)
            foreach (var box in link.boxes)
                if (box.Contains(local)) return link.name;
        return "";
    }

    public void OnPointerDown(PointerEventData eventData) { }
    public void OnPointerUp(PointerEventData eventData) { }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (initFlags is not null)
        {
            if (customClearAtlas is not null)
                foreach (var atlas in initFlags)
                {
                    try { customClearAtlas(atlas); }
                    catch (Exception e) { GameLog.LogError($"RichText {name}: customClearAtlas({atlas}) failed: {e.Message}"); }
                }
            initFlags.Clear();
            initFlags = null;
        }
        customAddAtlas = null;
        customClearAtlas = null;
        customGetSprite = null;
    }
}
