using System.Numerics;
using Engine.Assets;

namespace Engine.Graphics;

/// <summary>A mesh whose vertices follow bones: up to four weighted bones per vertex and one bind pose per bone.</summary>
public interface ISkinnedMeshData : IMeshData
{
    BoneWeight[] boneWeights { get; }
    Matrix4x4[] bindposes { get; }

    /// <summary>Named vertex offsets that <see cref="SkinnedMeshRenderer"/> weights mix into the rest shape.</summary>
    IReadOnlyList<BlendShape> blendShapes { get; }
}

/// <summary>A blend shape: per vertex, how far its position (and normal, when given) moves at full weight.</summary>
public sealed record BlendShape(string name, Vector3[] deltaVertices, Vector3[] deltaNormals);
