using System.Numerics;

namespace Engine.Graphics;

/// <summary>What a renderer draws with: a shader by name, property values, keywords and a render queue.</summary>
public interface IMaterialData
{
    string name { get; }
    string shaderName { get; }
    int version { get; }
    /// <summary>The queue the material draws in; -1 means the shader's own.</summary>
    int renderQueue { get; }
    bool IsKeywordEnabled(string keyword);
    bool HasProperty(string name);
    float GetFloat(string name);
    IReadOnlyDictionary<string, float> floats { get; }
    IReadOnlyDictionary<string, Vector4> vectors { get; }
    IReadOnlyDictionary<string, Color> colors { get; }
    IEnumerable<KeyValuePair<string, ITextureData?>> textureProperties { get; }
    /// <summary>Uniform arrays of vectors; none unless the material keeps some.</summary>
    IReadOnlyDictionary<string, Vector4[]> vectorArrays => NoVectorArrays;

    static readonly IReadOnlyDictionary<string, Vector4[]> NoVectorArrays = new Dictionary<string, Vector4[]>();
    /// <summary>Render targets sampled by name (a target's colour, bound once it is made).</summary>
    IReadOnlyDictionary<string, RenderTexture> renderTextureProperties => NoTargets;

    static readonly IReadOnlyDictionary<string, RenderTexture> NoTargets = new Dictionary<string, RenderTexture>();
}
