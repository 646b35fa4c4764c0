using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Graphics;

namespace TQ.Widgets;

/// <summary>
/// A short text built from sprite glyphs, one quad per character, as a mesh on its own object, played once: it fades,
/// scales and moves by the curves of its style and then hands its object to <see cref="Recycle"/>. The glyph arrays
/// are shared by all labels of the world per text length, so a length seen before costs no new arrays. A glyph the
/// atlas does not have takes no width and leaves a degenerate quad, not what the shared array held before.
/// </summary>
public class CSSpriteDamageLabel : Script
{
    public const string MainRgba = "_MainTexRGBA";

    public Material? mat;
    [NonSerialized] public bool isCanFill;
    public string mHeadText = "";
    public CSDamageStyleConfig? style;
    public int mType;
    public string mText = "";
    public Color mColor = Color.white;
    public int mAnchor = 1;
    public float spaceX;
    [NonSerialized] public MeshFilter? mMeshFilter;
    [NonSerialized] public MeshRenderer? mMeshRenderer;
    [NonSerialized] public float totalWidth;
    [NonSerialized] public float m_fStartTime;
    [NonSerialized] public bool playing;
    [NonSerialized] public bool stop;
    [NonSerialized] public CSDamageStyle? curStyle;
    [NonSerialized] public float _scaleRatio = 1;
    [NonSerialized] public Vector3 selfOffset;
    [NonSerialized] public float _offsetTime;
    [NonSerialized] bool _inited;
    [NonSerialized] Mesh? _mesh;

    /// <summary>Where finished labels go; the resource manager sets it to its pool's recycle at start-up.</summary>
    public static Action<GameObject>? Recycle;

    /// <summary>Kept for the scripts.</summary>
    public static bool isReleaseOther = true;

    /// <summary>The lengths 0 to this always have arrays once any label filled.</summary>
    public static int arraySize
    {
        get => SpriteLabelBuffers.current.arraySize;
        set => SpriteLabelBuffers.current.arraySize = value;
    }

    public string headText { get => mHeadText; set => Set(ref mHeadText, value ?? ""); }
    public int type { get => mType; set { if (mType == value) return; mType = value; isCanFill = true; } }
    public string text { get => mText; set => Set(ref mText, value ?? ""); }
    public Color Color { get => mColor; set { if (mColor == value) return; mColor = value; isCanFill = true; } }
    public int Anchor { get => mAnchor; set { if (mAnchor == value) return; mAnchor = value; isCanFill = true; } }
    public float SpaceX { get => spaceX; set { if (spaceX == value) return; spaceX = value; isCanFill = true; } }

    void Set(ref string field, string value)
    {
        if (string.Equals(field, value, StringComparison.Ordinal)) return;
        field = value;
        isCanFill = true;
    }

    /// <summary>Starts playing style <paramref name="styleType"/> with <paramref name="content"/>; nothing without a style asset or for a type out of range.</summary>
    public void StartPlay(int styleType, string? content, Vector3 offset, float scaleRatio, float offsetTime)
    {
        if (style is null || styleType < 0 || styleType >= style.styles.Length) return;
        mType = styleType;
        selfOffset = offset;
        mText = content ?? "";
        m_fStartTime = Time.time;
        _scaleRatio = scaleRatio;
        _offsetTime = offsetTime;
        playing = true;
        stop = false;
        curStyle = style.styles[styleType];
        isCanFill = true;
    }

    public void StartPlay(int styleType, string? content, float x, float y, float z, float scaleRatio, float offsetTime) =>
        StartPlay(styleType, content, new Vector3(x, y, z), scaleRatio, offsetTime);

    protected override void OnStart() => Fill();

    protected override void OnUpdate()
    {
        if (isCanFill)
        {
            isCanFill = false;
            Fill();
        }
        if (stop)
        {
            playing = false;
            if (Recycle is { } recycle) recycle(gameObject);
            else Destroy(gameObject);
            mText = "";
            return;
        }
        if (!playing || curStyle is not { } s) return;
        float t = Time.time - m_fStartTime;
        float alpha = s.AlphaCurve?.Evaluate(t) ?? 1;
        mat?.SetColor(MainRgba, new Color(1, 1, 1, alpha));
        float scale = (s.ScaleCurve?.Evaluate(t) ?? 1) * _scaleRatio * s.InitScale;
        transform.localScale = new Vector3(scale, scale, scale);
        float x = s.MoveCurveX is { length: > 0 } moveX ? moveX.Evaluate(t) : 0;
        float y = s.MoveCurve?.Evaluate(t) ?? 0;
        transform.localPosition = new Vector3((x + s.OffsetX) * 0.01f, (y + s.OffsetY) * 0.01f, 0) + selfOffset;
        if (t + _offsetTime > s.DurationTime) stop = true;
    }

    /// <summary>Builds the glyph mesh now (see the class summary); nothing without a material, a style asset or a valid type.</summary>
    public void Fill()
    {
        if (mat is null || style is null || mType < 0 || mType >= style.styles.Length) return;
        var atlas = style.styles[mType].atlas;
        mMeshFilter ??= GetComponent<MeshFilter>() ?? gameObject.AddComponent<MeshFilter>();
        mMeshRenderer ??= GetComponent<MeshRenderer>() ?? gameObject.AddComponent<MeshRenderer>();
        if (string.IsNullOrEmpty(mText))
        {
            mMeshRenderer.enabled = false;
            return;
        }
        mMeshRenderer.enabled = true;
        if (!_inited)
        {
            // Each label fades on its own, so it draws with a copy of the template's material, released with the label.
            var copy = (Material)mat.Copy();
            copy.renderQueue = mat.renderQueue;
            mat = copy;
            _inited = true;
        }
        mMeshRenderer.sharedMaterial = mat;

        int n = mText.Length;
        var buffers = SpriteLabelBuffers.current;
        buffers.EnsureLength(n);
        var verts = buffers.vertsList[n];
        var uvs = buffers.uvsList[n];
        var colors = buffers.colorsList[n];
        var triangles = buffers.trianglesList[n];
        if (atlas?.MainTexture is { } texture) mat.SetTexture("_MainTex", texture);

        totalWidth = 0;
        for (int k = 0; k < n; k++)
        {
            if (atlas?.GetSpriteChar(mText[k]) is not { } sprite) continue;
            totalWidth += sprite.size.X;
            if (k > 0) totalWidth += spaceX;
        }
        float anchor = mAnchor switch { 0 => -totalWidth / 2, 2 => -totalWidth, _ => 0 };
        float pen = 0;
        for (int k = 0; k < n; k++)
        {
            int v = 4 * k, i = 6 * k;
            triangles[i] = v; triangles[i + 1] = v + 1; triangles[i + 2] = v + 2;
            triangles[i + 3] = v + 2; triangles[i + 4] = v + 1; triangles[i + 5] = v + 3;
            if (atlas?.GetSpriteChar(mText[k]) is not { } sprite)
            {
                verts.AsSpan(v, 4).Clear();
                uvs.AsSpan(v, 4).Clear();
                colors.AsSpan(v, 4).Fill(mColor);
                continue;
            }
            Vector2 min = sprite.vertexMin, max = sprite.vertexMax, uvMin = sprite.uvMin, uvMax = sprite.uvMax;
            float w = max.X - min.X, x = anchor + pen + w / 2;
            verts[v] = new Vector3(x + min.X, max.Y, 0);
            verts[v + 1] = new Vector3(x + max.X, max.Y, 0);
            verts[v + 2] = new Vector3(x + min.X, min.Y, 0);
            verts[v + 3] = new Vector3(x + max.X, min.Y, 0);
            uvs[v] = new Vector2(uvMin.X, uvMax.Y);
            uvs[v + 1] = uvMax;
            uvs[v + 2] = uvMin;
            uvs[v + 3] = new Vector2(uvMax.X, uvMin.Y);
            colors.AsSpan(v, 4).Fill(mColor);
            pen += w + spaceX;
        }

        var mesh = _mesh ??= new Mesh(name + " glyphs");
        if (!ReferenceEquals(mMeshFilter.sharedMesh, mesh)) mMeshFilter.sharedMesh = mesh;
        mesh.vertices = CopyInto(mesh.vertices, verts);
        mesh.colors = CopyInto(mesh.colors, colors);
        mesh.uv = CopyInto(mesh.uv, uvs);
        mesh.normals = CopyInto(mesh.normals, verts);
        mesh.SetTriangles(CopyInto(mesh.GetTriangles(0), triangles), 0);
    }

    // The mesh keeps arrays of its own: the shared ones are rewritten by the next label of the same length.
    static T[] CopyInto<T>(T[] own, T[] source)
    {
        if (own.Length != source.Length) own = new T[source.Length];
        Array.Copy(source, own, source.Length);
        return own;
    }

    protected override void OnDestroyed()
    {
        if (_mesh is not null) DestroyNow(_mesh);
        _mesh = null;
        if (_inited && mat is not null) DestroyNow(mat);
        mat = null;
    }
}

/// <summary>The sprite labels' glyph arrays of a running world, entry n holding room for n glyphs; they grow on demand and are kept.</summary>
public sealed class SpriteLabelBuffers
{
    public int arraySize = 4;
    public readonly List<Vector3[]> vertsList = new();
    public readonly List<Vector2[]> uvsList = new();
    public readonly List<Color[]> colorsList = new();
    public readonly List<int[]> trianglesList = new();

    public static SpriteLabelBuffers current => World.Current.GetSystem<SpriteLabelBuffers>();

    /// <summary>Adds the entries for every length from the current count up to the larger of <paramref name="length"/> and <see cref="arraySize"/>.</summary>
    public void EnsureLength(int length)
    {
        int count = vertsList.Count;
        if (count > arraySize && count > length) return;
        for (int n = count; n <= Math.Max(length, arraySize); n++)
        {
            vertsList.Add(new Vector3[4 * n]);
            uvsList.Add(new Vector2[4 * n]);
            colorsList.Add(new Color[4 * n]);
            trianglesList.Add(new int[6 * n]);
        }
    }
}
