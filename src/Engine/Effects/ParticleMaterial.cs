using System.Numerics;
using Engine.Graphics;
using Engine.Rendering;

namespace Engine.Effects;

/// <summary>
/// The material particles and trails draw with when they are given none: the unlit shader, alpha-blended in the transparent queue, depth tested but not written, both faces drawn.
/// </summary>
internal sealed class ParticleMaterial : IMaterialData
{
    public const int TransparentQueue = 3000;

    public static readonly ParticleMaterial Default = new();

    readonly Dictionary<string, float> _floats = new()
    {
        ["_SrcBlend"] = 5, ["_DstBlend"] = 10, ["_ZWrite"] = 0, ["_ZTest"] = 4, ["_Cull"] = 0,
    };
    readonly Dictionary<string, Color> _colors = new() { ["_Color"] = Color.white };

    public string name => "Default-Particle";
    public string shaderName => BuiltInShaders.UnlitName;
    public int version => 0;
    public int renderQueue => TransparentQueue;
    public bool IsKeywordEnabled(string keyword) => false;
    public bool HasProperty(string name) => _floats.ContainsKey(name) || _colors.ContainsKey(name);
    public float GetFloat(string name) => _floats.GetValueOrDefault(name);
    public IReadOnlyDictionary<string, float> floats => _floats;
    public IReadOnlyDictionary<string, Vector4> vectors { get; } = new Dictionary<string, Vector4>();
    public IReadOnlyDictionary<string, Color> colors => _colors;
    public IEnumerable<KeyValuePair<string, ITextureData?>> textureProperties => [];
}
