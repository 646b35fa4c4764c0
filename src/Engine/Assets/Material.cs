using System.Numerics;

namespace Engine.Assets;

/// <summary>
/// What a renderer draws with: a shader named by <see cref="shaderName"/>, property values, keywords, a render
/// queue and render states. Data only; the graphics layer binds it.
/// </summary>
public sealed class Material : Asset, ICopyable, Graphics.IMaterialData
{
    readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);
    readonly Dictionary<string, Vector4[]> _vectorArrays = new(StringComparer.Ordinal);
    readonly SortedSet<string> _keywords = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> _tags = new(StringComparer.Ordinal);
    readonly Dictionary<string, Graphics.RenderTexture> _targets = new(StringComparer.Ordinal);
    int _renderQueue = -1;

    public Material(string shaderName, string name = "") : base(name) => this.shaderName = shaderName;

    public string shaderName { get; set; }

    /// <summary>Grows with every change, so cached draw state can tell it is stale.</summary>
    public int version { get; private set; }

    /// <summary>The queue the material draws in; -1 means the shader's own.</summary>
    public int renderQueue { get => _renderQueue; set { _renderQueue = value; version++; } }

    public RenderStates renderStates { get; set; } = new();

    public string[] shaderKeywords
    {
        get => _keywords.ToArray();
        set { _keywords.Clear(); foreach (var k in value) _keywords.Add(k); version++; }
    }

    public void EnableKeyword(string keyword) { if (_keywords.Add(keyword)) version++; }
    public void DisableKeyword(string keyword) { if (_keywords.Remove(keyword)) version++; }
    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);

    public bool HasProperty(string name) =>
        _floats.ContainsKey(name) || _vectors.ContainsKey(name) || _colors.ContainsKey(name) || _textures.ContainsKey(name)
        || _vectorArrays.ContainsKey(name);

    public const string MainTextureST = "_MainTex_ST";

    Vector4 MainST => _vectors.TryGetValue(MainTextureST, out var st) ? st : new Vector4(1, 1, 0, 0);

    /// <summary>The main texture's tiling, kept with its offset in "_MainTex_ST"; (1, 1) when never set.</summary>
    public Vector2 mainTextureScale
    {
        get { var st = MainST; return new Vector2(st.X, st.Y); }
        set { var st = MainST; SetVector(MainTextureST, new Vector4(value.X, value.Y, st.Z, st.W)); }
    }

    /// <summary>The main texture's offset, kept with its tiling in "_MainTex_ST"; zero when never set.</summary>
    public Vector2 mainTextureOffset
    {
        get { var st = MainST; return new Vector2(st.Z, st.W); }
        set { var st = MainST; SetVector(MainTextureST, new Vector4(st.X, st.Y, value.X, value.Y)); }
    }

    public void SetFloat(string name, float value) { _floats[name] = value; version++; }
    public float GetFloat(string name) => _floats.GetValueOrDefault(name);
    public void SetInt(string name, int value) => SetFloat(name, value);
    public int GetInt(string name) => (int)GetFloat(name);
    public void SetVector(string name, Vector4 value) { _vectors[name] = value; version++; }
    public Vector4 GetVector(string name) => _vectors.GetValueOrDefault(name);
    public void SetColor(string name, Color value) { _colors[name] = value; version++; }
    public Color GetColor(string name) => _colors.GetValueOrDefault(name);
    public void SetTexture(string name, Texture2D? value) { _textures[name] = value; version++; }
    public Texture2D? GetTexture(string name) => _textures.GetValueOrDefault(name);
    /// <summary>Sets a vector array (a uniform array of the shader); the material keeps the given array.</summary>
    public void SetVectorArray(string name, Vector4[] values) { _vectorArrays[name] = values; version++; }
    public Vector4[]? GetVectorArray(string name) => _vectorArrays.GetValueOrDefault(name);
    public void SetRenderTexture(string name, Graphics.RenderTexture? value)
    {
        if (value is null) _targets.Remove(name); else _targets[name] = value;
        version++;
    }
    public Graphics.RenderTexture? GetRenderTexture(string name) => _targets.GetValueOrDefault(name);
    IReadOnlyDictionary<string, Graphics.RenderTexture> Graphics.IMaterialData.renderTextureProperties => _targets;

    /// <summary>Sets a tag such as "RenderType" that overrides the shader's; an empty value removes it.</summary>
    public void SetOverrideTag(string tag, string value)
    {
        if (string.IsNullOrEmpty(value)) _tags.Remove(tag);
        else _tags[tag] = value;
        version++;
    }

    /// <summary>The material's value of <paramref name="tag"/>, or <paramref name="fallback"/> when it sets none.</summary>
    public string GetTag(string tag, string fallback = "") => _tags.GetValueOrDefault(tag, fallback);

    public IReadOnlyDictionary<string, float> floats => _floats;
    public IReadOnlyDictionary<string, Vector4> vectors => _vectors;
    public IReadOnlyDictionary<string, Color> colors => _colors;
    public IReadOnlyDictionary<string, Texture2D?> textures => _textures;
    public IReadOnlyDictionary<string, Vector4[]> vectorArrays => _vectorArrays;

    // The tables themselves, for the draw loop: their enumerators are structs, so binding a material allocates nothing.
    internal Dictionary<string, float> floatTable => _floats;
    internal Dictionary<string, Vector4> vectorTable => _vectors;
    internal Dictionary<string, Color> colorTable => _colors;
    internal Dictionary<string, Texture2D?> textureTable => _textures;
    internal Dictionary<string, Vector4[]> vectorArrayTable => _vectorArrays;
    internal Dictionary<string, Graphics.RenderTexture> targetTable => _targets;

    IEnumerable<KeyValuePair<string, Graphics.ITextureData?>> Graphics.IMaterialData.textureProperties =>
        _textures.Select(static t => new KeyValuePair<string, Graphics.ITextureData?>(t.Key, t.Value));

    /// <summary>Takes every property, keyword, queue and state of another material.</summary>
    public void CopyPropertiesFrom(Material other)
    {
        shaderName = other.shaderName;
        _floats.Clear(); foreach (var p in other._floats) _floats[p.Key] = p.Value;
        _vectors.Clear(); foreach (var p in other._vectors) _vectors[p.Key] = p.Value;
        _colors.Clear(); foreach (var p in other._colors) _colors[p.Key] = p.Value;
        _textures.Clear(); foreach (var p in other._textures) _textures[p.Key] = p.Value;
        _vectorArrays.Clear(); foreach (var p in other._vectorArrays) _vectorArrays[p.Key] = (Vector4[])p.Value.Clone();
        _targets.Clear(); foreach (var p in other._targets) _targets[p.Key] = p.Value;
        _keywords.Clear(); foreach (var k in other._keywords) _keywords.Add(k);
        _tags.Clear(); foreach (var p in other._tags) _tags[p.Key] = p.Value;
        _renderQueue = other._renderQueue;
        renderStates = other.renderStates;
        version++;
    }

    public EngineObject Copy()
    {
        var copy = new Material(shaderName, name);
        copy.CopyPropertiesFrom(this);
        return copy;
    }
}

/// <summary>Fixed-function state a material draws with.</summary>
public sealed record RenderStates
{
    public CullMode cull { get; init; } = CullMode.Back;
    public bool zWrite { get; init; } = true;
    public CompareFunction zTest { get; init; } = CompareFunction.LessEqual;
    public BlendFactor blendSrc { get; init; } = BlendFactor.One;
    public BlendFactor blendDst { get; init; } = BlendFactor.Zero;
}

public enum CullMode { Off, Front, Back }
public enum CompareFunction { Never, Less, Equal, LessEqual, Greater, NotEqual, GreaterEqual, Always }
public enum BlendFactor { Zero, One, SrcColor, OneMinusSrcColor, SrcAlpha, OneMinusSrcAlpha, DstColor, OneMinusDstColor, DstAlpha, OneMinusDstAlpha }
