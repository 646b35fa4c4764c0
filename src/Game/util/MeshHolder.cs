using System.Numerics;
using Engine;
using Engine.Assets;

namespace TQ.Utility;

/// <summary>The stored form of a mesh's data, kept with an object template for the crowd animation.</summary>
[Serializable]
public class MeshHolder
{
    public Vector3[] _vertices = [];
    public Vector3[] _normals = [];
    public int[] _triangles = [];
    public trisPerSubmesh[] _TrianglesOfSubs = [];
    public Matrix4x4[] _bindPoses = [];
    public BoneWeight[] _boneWeights = [];
    public (Vector3 min, Vector3 max) _bounds;
    public int _subMeshCount;
    public Vector4[] _tangents = [];
    public Vector2[] _uv = [];
    public Vector2[] _uv2 = [];
    public Vector2[] _uv3 = [];
    public Vector2[] _uv4 = [];
    public Color[] _colors = [];

    /// <summary>Takes the mesh's vertex colours, which carry the baked animation data.</summary>
    public void setAnimationData(Mesh mesh) => _colors = (Color[])mesh.colors.Clone();
}

/// <summary>The triangle indices of one sub-mesh.</summary>
[Serializable]
public class trisPerSubmesh
{
    public int[] triangles = [];
}
