using System.Numerics;
using Engine.Assets;
using Engine.Graphics;

namespace Engine.Tests.Graphics;

/// <summary>
/// A strip of two quads half a unit wide, standing on the renderer's origin: the lower one (y 0..1) moved by bone
/// "hips" at the origin, the upper one (y 1..2) by its child "knee" at y 1.
/// </summary>
internal sealed class SkinnedStrip
{
    public const float HalfWidth = 0.25f;

    public SkinnedStrip(Vector3 position, IMaterialData? material = null)
    {
        var go = new GameObject("strip");
        go.transform.position = position;
        hips = new GameObject("hips").transform;
        hips.SetParent(go.transform, false);
        knee = new GameObject("knee").transform;
        knee.SetParent(hips, false);
        knee.localPosition = new Vector3(0, 1, 0);

        renderer = go.AddComponent<SkinnedMeshRenderer>();
        renderer.sharedMesh = MakeMesh();
        renderer.bones = [hips, knee];
        renderer.rootBone = hips;
        renderer.sharedMaterial = material;
    }

    public Transform hips { get; }
    public Transform knee { get; }
    public SkinnedMeshRenderer renderer { get; }

    public static Mesh MakeMesh(int boneCount = 2)
    {
        var vertices = new List<Vector3>();
        var weights = new List<BoneWeight>();
        var triangles = new List<int>();
        for (int bone = 0; bone < 2; bone++)
        {
            int first = vertices.Count;
            float lo = bone, hi = bone + 1;
            vertices.AddRange([new(-HalfWidth, lo, 0), new(-HalfWidth, hi, 0), new(HalfWidth, hi, 0), new(HalfWidth, lo, 0)]);
            for (int i = 0; i < 4; i++) weights.Add(new BoneWeight { boneIndex0 = bone, weight0 = 1 });
            triangles.AddRange([first, first + 1, first + 2, first, first + 2, first + 3]);
        }
        var poses = new Matrix4x4[boneCount];
        for (int b = 0; b < boneCount; b++) poses[b] = Matrix4x4.CreateTranslation(0, -b, 0);
        var mesh = new Mesh("strip") { vertices = vertices.ToArray(), boneWeights = weights.ToArray(), bindposes = poses };
        mesh.triangles = triangles.ToArray();
        return mesh;
    }
}
