using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using Engine;
using Engine.Assets;
using Engine.Graphics;
using Engine.UI;
using TQ.Utility;

namespace TQ.Widgets;

/// <summary>
/// A text drawn as a mesh of its own, one quad per character from a dynamic font's atlas: rows split at "\n", three
/// horizontal anchors, letter and row spacing, colour tags, and an outline as four offset copies of each row drawn
/// before that row's text. One unit per font pixel in the object's space; the first baseline lies on the x axis.
/// A fill takes its arrays from the per-length pools of <see cref="LabelBuffers"/> and copies them into the label's
/// own mesh, so a refill of a known length allocates nothing.
/// </summary>
public class CSOutlineLabel : Script
{
    /// <summary>Lazy, so that each tag ends at its own closing tag and several tags each keep their colour.</summary>
    public const string matchString = @"<color=(#[0-9a-fA-F]{6})>([\s\S]*?)</color>";

    static readonly Regex ColorTag = new(matchString, RegexOptions.Compiled | RegexOptions.CultureInvariant, TimeSpan.FromMilliseconds(50));

    /// <summary>Kept for the scripts; nothing in the label reads it.</summary>
    public static bool isReleaseOther = true;

    [NonSerialized] public string mRealText = "";
    /// <summary>The dynamic font; from a template's <see cref="fontAsset"/> when not set.</summary>
    public GlyphAtlas? font;
    /// <summary>The font file a template names; its atlas becomes <see cref="font"/> on first use.</summary>
    public Font? fontAsset;
    [NonSerialized] public bool mIsApplyFill;
    public int anchor;
    public Material? mCustomMaterial;
    public int rowSpace;
    public int mfontSize;
    public float mSpaceX;
    [NonSerialized] Transform? mCaheTransform;
    public string mText = "";
    public bool mIsoutLine;
    public bool mIsoutLineGO;
    public Vector2 mOutlineDelta;
    public Color mOutColor = Color.white;
    public Color mColor = Color.white;
    /// <summary>Kept for the scripts; the label does not read it.</summary>
    public Color mColorInText = Color.white;
    [NonSerialized] RectTransform? mRectTransform;
    [NonSerialized] public CSOutlineLabel?[]? mOutLineLabels;
    [NonSerialized] public CSBetterList<GlyphRecord>? infoList;
    /// <summary>The widest row measured since the field was last set; a measurement only raises it.</summary>
    public float preferredWidth;
    [NonSerialized] public bool mTextChange;
    [NonSerialized] MeshFilter? mMeshFilter;
    [NonSerialized] MeshRenderer? mMeshRenderer;
    [NonSerialized] public bool mIsInit;
    [NonSerialized] public bool mIsRegForRebuild;
    [NonSerialized] public int row;
    [NonSerialized] public string[]? rowInfo;
    [NonSerialized] public float[]? rowWidths;
    [NonSerialized] public int crow;
    [NonSerialized] public float rowHeight;

    /// <summary>Per-character colours of a text with more than one colour tag; null when one colour serves.</summary>
    [NonSerialized] Color[]? _charColors;
    [NonSerialized] string? _rowsOf;
    [NonSerialized] CSLabel.OnTextureRebuildCallback? _rebuildCallback;
    [NonSerialized] int _fills;
    [NonSerialized] MeshGraphic? _canvasMesh;
    [NonSerialized] PropertyBlock? _atlasBlock;

    /// <summary>How many times the mesh was written (tests and diagnostics).</summary>
    internal int fillCount => _fills;

    /// <summary>The outline offsets the scripts may read: those of the last label that wrote quads, entry 4 the text's.</summary>
    public static Vector2[]? excursion
    {
        get => LabelBuffers.current.excursion;
        set => LabelBuffers.current.excursion = value;
    }

    public string text
    {
        get => mText;
        set
        {
            value ??= "";
            if (value == mText) return;
            ApplyText(value);
        }
    }

    public void ForceText(string value)
    {
        value ??= "";
        if (value != mText) ApplyText(value);
        Fill();
    }

    void ApplyText(string value)
    {
        mText = value;
        if (mIsoutLineGO) { Fill(); return; }
        mRealText = StripSymbols(mText);
        ResolveFont()?.RequestCharacters(mRealText, mfontSize);
        mTextChange = true;
        mIsApplyFill = true;
    }

    public int fontSize
    {
        get => mfontSize;
        set
        {
            if (value == mfontSize) return;
            mfontSize = value;
            ApplyText(mText);
        }
    }

    public float SpaceX
    {
        get => mSpaceX;
        set
        {
            if (value == mSpaceX) return;
            mSpaceX = value;
            mTextChange = true;
            mIsApplyFill = true;
        }
    }

    public bool IsoutLine { get => mIsoutLine; set { if (value == mIsoutLine) return; mIsoutLine = value; mIsApplyFill = true; } }
    public bool IsoutLineGO { get => mIsoutLineGO; set => mIsoutLineGO = value; }
    public Vector2 OutlineDelta { get => mOutlineDelta; set { if (value == mOutlineDelta) return; mOutlineDelta = value; mIsApplyFill = true; } }
    public Color OutColor { get => mOutColor; set { if (value == mOutColor) return; mOutColor = value; mIsApplyFill = true; } }
    public Color color { get => mColor; set { if (value == mColor) return; mColor = value; mIsApplyFill = true; } }
    public Material? CustomMaterial { get => mCustomMaterial; set => mCustomMaterial = value; }
    public bool IsApplyFill => mIsApplyFill;
    public Transform CaheTransform => mCaheTransform ??= transform;
    public RectTransform? rectTransform => mRectTransform ??= GetComponent<RectTransform>();

    GlyphAtlas? ResolveFont()
    {
        if (font is null && fontAsset.IsAlive()) font = LabelFonts.AtlasOf(fontAsset);
        return font;
    }

    protected override void OnWake() => mIsInit = true;

    /// <summary>
    /// The text to draw. With colour tags, the tagged texts in their colours (text outside the tags is dropped, as the
    /// scripts expect of a single tag); the label's colour becomes the first tag's. Without a tag, the text itself.
    /// </summary>
    public string StripSymbols(string value)
    {
        _charColors = null;
        MatchCollection matches;
        try { matches = ColorTag.Matches(value); _ = matches.Count; }
        catch (RegexMatchTimeoutException) { GameLog.LogWarning($"CSOutlineLabel {name}: colour tags of a text took too long; drawn as written"); return value; }
        if (matches.Count == 0) return value;
        mColor = ParseColor(matches[0].Groups[1].Value);
        if (matches.Count == 1) return matches[0].Groups[2].Value;
        var sb = new StringBuilder();
        var colors = new List<Color>();
        foreach (Match m in matches)
        {
            var part = m.Groups[2].Value;
            var c = ParseColor(m.Groups[1].Value);
            sb.Append(part);
            foreach (var ch in part)
                if (ch != '\n') colors.Add(c);
        }
        var result = sb.ToString();
        // The escaped row break is two characters of the text but no character of the mesh.
        _charColors = colors.ToArray();
        int escapes = CountEscapedBreaks(result);
        if (escapes > 0) _charColors = DropEscapeColors(result, _charColors);
        return result;
    }

    static int CountEscapedBreaks(string s)
    {
        int n = 0;
        for (int i = s.IndexOf("\\n", StringComparison.Ordinal); i >= 0; i = s.IndexOf("\\n", i + 2, StringComparison.Ordinal)) n++;
        return n;
    }

    static Color[] DropEscapeColors(string s, Color[] colors)
    {
        var kept = new List<Color>(colors.Length);
        int k = 0;
        for (int i = 0; i < s.Length; i++)
        {
            if (s[i] == '\n') continue;
            if (s[i] == '\\' && i + 1 < s.Length && s[i + 1] == 'n') { i++; k += 2; continue; }
            kept.Add(colors[k++]);
        }
        return kept.ToArray();
    }

    static Color ParseColor(string hex)
    {
        uint v = uint.Parse(hex.AsSpan(1), System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture);
        return Color.FromBytes((byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    /// <summary>Builds the mesh now.</summary>
    public void Fill()
    {
        if (!mIsInit) return;
        var atlas = ResolveFont();
        if (atlas is null) return;
        if (!mIsoutLineGO) RegisterForRebuild();
        mIsApplyFill = false;
        mMeshFilter ??= GetComponent<MeshFilter>() ?? gameObject.AddComponent<MeshFilter>();
        mMeshRenderer ??= GetComponent<MeshRenderer>() ?? gameObject.AddComponent<MeshRenderer>();
        if (string.IsNullOrEmpty(mRealText))
        {
            mMeshRenderer.enabled = false;
            return;
        }
        mMeshRenderer.enabled = true;
        var shared = LabelBuffers.current;
        ChooseMaterial(shared, atlas);

        SplitRows();
        int glyphs = 0;
        for (int r = 0; r < row; r++) glyphs += rowInfo![r].Length;
        int copies = mIsoutLine ? 5 : 1;
        int quads = glyphs * copies;
        var verts = LabelBuffers.Take(shared.vertsDic, quads * 4);
        var uvs = LabelBuffers.Take(shared.uvsDic, quads * 4);
        var colors = LabelBuffers.Take(shared.colorsDic, quads * 4);
        var triangles = LabelBuffers.Take(shared.trianglesDic, quads * 6);

        if (!mIsoutLineGO && mTextChange) Measure(atlas);
        if (infoList is not null) WriteQuads(verts, uvs, colors, triangles, copies, shared);
        else Array.Clear(verts);

        var mesh = mMeshFilter.sharedMesh as Mesh;
        if (mesh is null) mMeshFilter.sharedMesh = mesh = new Mesh(name + " text");
        mesh.vertices = CopyInto(mesh.vertices, verts);
        mesh.colors = CopyInto(mesh.colors, colors);
        mesh.uv = CopyInto(mesh.uv, uvs);
        mesh.SetTriangles(CopyInto(mesh.GetTriangles(0), triangles), 0);
        _fills++;

        if (mOutLineLabels is not null)
            foreach (var child in mOutLineLabels)
            {
                if (!child.IsAlive()) continue;
                if (child.gameObject.activeSelf) child.gameObject.SetActive(false);
                child.text = "";
            }
    }

    static T[] CopyInto<T>(T[] own, T[] source)
    {
        if (own.Length != source.Length) own = new T[source.Length];
        Array.Copy(source, own, source.Length);
        return own;
    }

    void ChooseMaterial(LabelBuffers shared, GlyphAtlas atlas)
    {
        var fontMat = FontTexture.MaterialOf(atlas);
        if (!shared.fontOriginMat.TryGetValue(atlas, out var info)) shared.fontOriginMat[atlas] = info = new FontMatInfo();
        if (info.originMat != fontMat || info.useMat is null)
        {
            // A new font material (the atlas grew) needs a new label material, whichever label notices first.
            info.originMat = fontMat;
            TextShader.EnsureRegistered();
            var use = new Material(TextShader.Name, atlas.name + " label");
            use.CopyPropertiesFrom(fontMat);
            use.shaderName = TextShader.Name;
            TextShader.ApplyStates(use);
            info.useMat = use;
        }
        if (mCustomMaterial is not null)
        {
            // A custom material may be shared by labels of other fonts and by sprites (the head labels' z-test-off
            // one): the atlas reaches it through this renderer's own block, never by changing the material.
            var atlasTexture = fontMat.GetTexture("_MainTex");
            var block = _atlasBlock ??= new PropertyBlock();
            if (block.GetTexture("_MainTex") != atlasTexture)
            {
                block.SetTexture("_MainTex", atlasTexture);
                mMeshRenderer!.SetPropertyBlock(block);
            }
            mMeshRenderer!.sharedMaterial = mCustomMaterial;
        }
        else
        {
            if (_atlasBlock is not null)
            {
                _atlasBlock = null;
                mMeshRenderer!.SetPropertyBlock(null);
            }
            mMeshRenderer!.sharedMaterial = info.useMat;
        }
        // Inside a page the canvas draws the mesh, straight from the atlas.
        if ((_canvasMesh ??= GetComponent<MeshGraphic>()) is { } canvasMesh) canvasMesh.texture = atlas.texture;
    }

    void SplitRows()
    {
        if (ReferenceEquals(_rowsOf, mRealText) && rowInfo is not null) return;
        _rowsOf = mRealText;
        rowInfo = mRealText.Replace("\\n", "\n").Split('\n');
        row = rowInfo.Length;
    }

    void Measure(GlyphAtlas atlas)
    {
        infoList ??= new CSBetterList<GlyphRecord>();
        infoList.Clear();
        rowHeight = 0;
        rowWidths = new float[row];
        for (int r = 0; r < row; r++)
        {
            var line = rowInfo![r];
            float width = 0;
            for (int c = 0; c < line.Length; c++)
            {
                // A character the font lacks keeps an empty record, so every later character keeps its own.
                if (!atlas.TryGetGlyph(line[c], mfontSize, out var g)) g = default;
                infoList.Add(g);
                width += g.advance;
                if (c < line.Length - 1) width += mSpaceX;
                rowHeight = Math.Max(rowHeight, g.glyphHeight);
            }
            if (width > preferredWidth) preferredWidth = width;
            rowWidths[r] = width;
        }
        mTextChange = false;
        rowHeight += rowSpace;
    }

    void WriteQuads(Vector3[] verts, Vector2[] uvs, Color[] colors, int[] triangles, int copies, LabelBuffers shared)
    {
        float dx = mOutlineDelta.X, dy = mOutlineDelta.Y;
        if (shared.excursion is not { Length: 5 }) shared.excursion = new Vector2[5];
        var ex = shared.excursion;
        ex[0] = new(dx, dy); ex[1] = new(dx, -dy); ex[2] = new(-dx, dy); ex[3] = new(-dx, -dy); ex[4] = Vector2.Zero;

        int before = 0;
        for (int r = 0; r < row; r++)
        {
            var line = rowInfo![r];
            int length = line.Length;
            float rowWidth = rowWidths is not null && r < rowWidths.Length ? rowWidths[r] : 0;
            float a = anchor == 1 ? 0 : anchor == 2 ? rowWidth : rowWidth * 0.5f;
            for (int j = 0; j < copies; j++)
            {
                bool textCopy = j == copies - 1;
                // Each label's outline comes from its own delta.
                var offset = textCopy ? Vector2.Zero : ex[j];
                float x = offset.X - a, y = offset.Y - rowHeight * r, pen = 0;
                for (int c = 0; c < length; c++)
                {
                    int q = copies * before + j * length + c;
                    int glyph = before + c;
                    var color = textCopy ? (_charColors is { } cc && glyph < cc.Length ? cc[glyph] : mColor) : mOutColor;
                    if (glyph < infoList!.Count)
                    {
                        var g = infoList[glyph];
                        WriteQuad(q, verts, uvs, colors, triangles, g, x + pen, y, color);
                        pen += g.advance;
                        if (c < length - 1) pen += mSpaceX;
                    }
                    else WriteQuad(q, verts, uvs, colors, triangles, default, x + pen, y, color);
                }
            }
            before += length;
        }
    }

    static void WriteQuad(int q, Vector3[] verts, Vector2[] uvs, Color[] colors, int[] triangles, in GlyphRecord g, float x0, float y0, Color color)
    {
        int v = 4 * q, t = 6 * q;
        verts[v] = new Vector3(x0 + g.minX, y0 + g.maxY, 0);
        verts[v + 1] = new Vector3(x0 + g.minX, y0 + g.minY, 0);
        verts[v + 2] = new Vector3(x0 + g.maxX, y0 + g.minY, 0);
        verts[v + 3] = new Vector3(x0 + g.maxX, y0 + g.maxY, 0);
        uvs[v] = g.uvTopLeft; uvs[v + 1] = g.uvBottomLeft; uvs[v + 2] = g.uvBottomRight; uvs[v + 3] = g.uvTopRight;
        colors[v] = colors[v + 1] = colors[v + 2] = colors[v + 3] = color;
        triangles[t] = v; triangles[t + 1] = v + 1; triangles[t + 2] = v + 2;
        triangles[t + 3] = v; triangles[t + 4] = v + 2; triangles[t + 5] = v + 3;
    }

    void RegisterForRebuild()
    {
        if (mIsRegForRebuild) return;
        _rebuildCallback ??= OnFontTextureChanged;
        CSLabel.RegFontRebuild(_rebuildCallback);
        mIsRegForRebuild = true;
    }

    /// <summary>After an atlas rebuild: measure and fill again, through an intermediate text, so the glyphs take their new coordinates.</summary>
    public void OnFontTextureChanged(GlyphAtlas changed)
    {
        if (changed != font) return;
        if (!this.IsAlive())
        {
            if (_rebuildCallback is not null) CSLabel.UnRegFontRebuild(_rebuildCallback);
            return;
        }
        var keep = mText;
        text = "...";
        mIsApplyFill = false;
        Fill();
        text = keep;
        mIsApplyFill = false;
        Fill();
    }

    /// <summary>Makes this label draw another label's glyphs in the outline colour (an outline child).</summary>
    public void SetData(CSBetterList<GlyphRecord>? infoList, float[]? rowWidths, GlyphAtlas? font, Color outLineColor, Vector2 outlineDelta,
        string text, string realText, int anchor, Material? customMatrial)
    {
        this.infoList = infoList;
        this.rowWidths = rowWidths;
        this.font = font;
        mColor = outLineColor;
        mOutlineDelta = outlineDelta;
        this.anchor = anchor;
        mCustomMaterial = customMatrial;
        mRealText = realText ?? "";
        _charColors = null;
        if ((text ?? "") != mText) ApplyText(text ?? "");
        else if (mIsoutLineGO) Fill();
    }

    public void SetOutlineCustomMaterial(Material? mat)
    {
        if (mOutLineLabels is null) return;
        foreach (var child in mOutLineLabels)
            if (child.IsAlive()) child.CustomMaterial = mat;
    }

    /// <summary>Lets go of the mesh a clone shares with its original, so the next fill makes one of its own.</summary>
    public void ClearShareMesh()
    {
        var filter = mMeshFilter ?? GetComponent<MeshFilter>();
        if (filter is not null) filter.sharedMesh = null;
    }

    /// <summary>Empties the shared arrays and forgets the label materials; labels that still draw keep theirs until they refill.</summary>
    public static void Clear()
    {
        var shared = LabelBuffers.current;
        shared.vertsDic.Clear();
        shared.uvsDic.Clear();
        shared.colorsDic.Clear();
        shared.trianglesDic.Clear();
        shared.fontOriginMat.Clear();
    }

    /// <summary>Creates, refreshes or removes the four outline child labels.</summary>
    public void UpdateOutLine()
    {
        if (!mIsoutLine)
        {
            if (mOutLineLabels is null) return;
            foreach (var child in mOutLineLabels)
                if (child.IsAlive()) Destroy(child.gameObject);
            return;
        }
        if (mOutLineLabels is not { Length: > 0 }) mOutLineLabels = new CSOutlineLabel?[4];
        var h = mOutlineDelta * 0.5f;
        Span<Vector3> places = [new(-h.X, -h.Y, 1), new(h.X, -h.Y, 1), new(-h.X, h.Y, 1), new(h.X, h.Y, 1)];
        for (int i = 0; i < 4; i++)
        {
            var child = mOutLineLabels[i];
            if (child.IsAlive())
            {
                if (!child.gameObject.activeSelf) child.gameObject.SetActive(true);
            }
            else if (i == 0)
            {
                var go = new GameObject("outline") { layer = gameObject.layer };
                child = go.AddComponent<CSOutlineLabel>();
                if (GetComponent<MeshGraphic>() is not null) go.AddComponent<MeshGraphic>();
            }
            else
            {
                var go = (GameObject)Instantiate(mOutLineLabels[0]!.gameObject);
                go.layer = gameObject.layer;
                child = go.GetComponent<CSOutlineLabel>()!;
                child.ClearShareMesh();
            }
            mOutLineLabels[i] = child;
            child.font = font;
            child.mfontSize = 0;
            var t = child.transform;
            t.SetParent(transform, false);
            t.localScale = Vector3.One;
            t.localRotation = Quaternion.Identity;
            t.localPosition = places[i];
            child.mIsoutLineGO = true;
            child.SetData(infoList, rowWidths, font, mOutColor, Vector2.Zero, mText, mRealText, anchor, mCustomMaterial);
        }
    }

    protected override void OnDestroyed()
    {
        if (mIsoutLineGO || font is null || _rebuildCallback is null) return;
        CSLabel.UnRegFontRebuild(_rebuildCallback);
    }
}
