namespace Engine.Graphics;

/// <summary>A shader as the GPU layer compiles it: a name and GLSL 330 passes.</summary>
public interface IShaderData
{
    string name { get; }
    IReadOnlyList<IShaderPassData> passes { get; }
}

/// <summary>One pass: tags such as "LightMode", the keywords that make variants, and its two stages.</summary>
public interface IShaderPassData
{
    string name { get; }
    IReadOnlyDictionary<string, string> tags { get; }
    string[] keywords { get; }
    string vertexSource { get; }
    string fragmentSource { get; }
}
