namespace Engine.Graphics;

/// <summary>
/// The vertex inputs every engine shader may declare, bound to fixed locations when a program links.
/// Per-instance arrays of an instanced draw reach the shader as vec4 inputs named after the array.
/// </summary>
public static class VertexAttributes
{
    public const uint Position = 0, TexCoord = 1, Normal = 2, Color = 3, Tangent = 4, TexCoord2 = 5;
    /// <summary>A skinned vertex's four bone indices and their weights, as vec4s.</summary>
    public const uint BoneIndices = 6, BoneWeights = 7;
    /// <summary>The per-instance object-to-world matrix takes four locations from here.</summary>
    public const uint InstanceTransform = 8;
    /// <summary>The third texture-coordinate channel, after the instance matrix's four locations.</summary>
    public const uint TexCoord3 = 12;

    public static readonly (uint location, string name)[] Bound =
    [
        (Position, "vertexPosition"), (TexCoord, "vertexTexCoord"), (Normal, "vertexNormal"), (Color, "vertexColor"),
        (Tangent, "vertexTangent"), (TexCoord2, "vertexTexCoord2"),
        (BoneIndices, "vertexBoneIndices"), (BoneWeights, "vertexBoneWeights"), (InstanceTransform, "instanceTransform"),
        (TexCoord3, "vertexTexCoord3"),
    ];
}
