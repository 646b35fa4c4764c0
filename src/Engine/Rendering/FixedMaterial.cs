using System.Numerics;
using Engine.Graphics;

namespace Engine.Rendering;

/// <summary>A material the engine draws with itself (the default blit): a shader and a few fixed float states.</summary>
internal sealed class FixedMaterial(string shaderName, params (string name, float value)[] floats) : IMaterialData
{
    readonly Dictionary<string, float> _floats = floats.ToDictionary(f => f.name, f => f.value);

    public string name => shaderName;
    public string shaderName { get; } = shaderName;
    public int version => 0;
    public int renderQueue => -1;
    public bool IsKeywordEnabled(string keyword) => false;
    public bool HasProperty(string name) => _floats.ContainsKey(name);
    public float GetFloat(string name) => _floats.GetValueOrDefault(name);
    public IReadOnlyDictionary<string, float> floats => _floats;
    public IReadOnlyDictionary<string, Vector4> vectors { get; } = new Dictionary<string, Vector4>();
    public IReadOnlyDictionary<string, Color> colors { get; } = new Dictionary<string, Color>();
    public IEnumerable<KeyValuePair<string, ITextureData?>> textureProperties => [];

    /// <summary>Copies a texture over the whole target: no depth, no culling, no blending.</summary>
    public static readonly FixedMaterial Blit = new(BuiltInShaders.BlitName, ("_ZWrite", 0), ("_ZTest", 8), ("_Cull", 0));
}
