using System.Numerics;
using Engine.Assets;

namespace Engine.Graphics;

/// <summary>A mesh whose vertices follow bones: up to four weighted bones per vertex and one bind pose per bone.</summary>
public interface ISkinnedMeshData : IMeshData
{
    BoneWeight[] boneWeights { get; }
    Matrix4x4[] bindposes { get; }
}
