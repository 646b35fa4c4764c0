using Engine.Graphics;

namespace Engine.Rendering;

/// <summary>A shader the engine ships in code: GLSL 330 passes with their tags and keywords.</summary>
public sealed class BuiltInShader(string name, params BuiltInShaderPass[] passes) : IShaderData
{
    public string name { get; } = name;
    public IReadOnlyList<IShaderPassData> passes { get; } = passes;
}

/// <summary>One pass of a <see cref="BuiltInShader"/>.</summary>
public sealed record BuiltInShaderPass(string name, IReadOnlyDictionary<string, string> tags, string[] keywords, string vertexSource, string fragmentSource)
    : IShaderPassData;
