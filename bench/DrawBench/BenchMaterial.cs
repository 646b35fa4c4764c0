using System.Numerics;
using Engine;
using Engine.Graphics;

namespace DrawBench;

/// <summary>A plain unlit material for the engine's side of the benchmark.</summary>
sealed class BenchMaterial(string shaderName) : IMaterialData
{
    readonly Dictionary<string, Color> _colors = new() { ["_Color"] = Color.white };

    public string name => "bench";
    public string shaderName { get; } = shaderName;
    public int version => 0;
    public int renderQueue => -1;
    public bool IsKeywordEnabled(string keyword) => false;
    public bool HasProperty(string name) => _colors.ContainsKey(name);
    public float GetFloat(string name) => 0;
    public IReadOnlyDictionary<string, float> floats { get; } = new Dictionary<string, float>();
    public IReadOnlyDictionary<string, Vector4> vectors { get; } = new Dictionary<string, Vector4>();
    public IReadOnlyDictionary<string, Color> colors => _colors;
    public IEnumerable<KeyValuePair<string, ITextureData?>> textureProperties => [];
}
