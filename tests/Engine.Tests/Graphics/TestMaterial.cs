using System.Numerics;
using Engine;
using Engine.Graphics;

namespace Engine.Tests.Graphics;

/// <summary>A material made in the test: a shader name, values and keywords.</summary>
internal sealed class TestMaterial(string shaderName) : IMaterialData
{
    readonly Dictionary<string, float> _floats = new();
    readonly Dictionary<string, Vector4> _vectors = new();
    readonly Dictionary<string, Color> _colors = new();
    readonly HashSet<string> _keywords = new();

    public string name => "test " + shaderName;
    public string shaderName { get; } = shaderName;
    public int version { get; private set; }
    public int renderQueue { get; set; } = -1;
    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);
    public bool HasProperty(string name) => _floats.ContainsKey(name) || _colors.ContainsKey(name) || _vectors.ContainsKey(name);
    public float GetFloat(string name) => _floats.GetValueOrDefault(name);
    public IReadOnlyDictionary<string, float> floats => _floats;
    public IReadOnlyDictionary<string, Vector4> vectors => _vectors;
    public IReadOnlyDictionary<string, Color> colors => _colors;
    public IEnumerable<KeyValuePair<string, ITextureData?>> textureProperties => [];

    public TestMaterial Set(string name, float value) { _floats[name] = value; version++; return this; }
    public TestMaterial Set(string name, Color value) { _colors[name] = value; version++; return this; }
    public void EnableKeyword(string k) { _keywords.Add(k); version++; }
    public void DisableKeyword(string k) { _keywords.Remove(k); version++; }

    public static TestMaterial Unlit(Color color) => new TestMaterial(Engine.Rendering.BuiltInShaders.UnlitName).Set("_Color", color);

    public static MeshRenderer Quad(string name, IMaterialData material, Vector3 position, float scale = 1)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.transform.localScale = new Vector3(scale);
        go.AddComponent<MeshFilter>().sharedMesh = BuiltInMesh.Quad;
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = material;
        return r;
    }
}
