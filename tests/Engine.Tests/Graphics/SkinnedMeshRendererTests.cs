using System.Numerics;
using Engine.Assets;
using Engine.Graphics;

namespace Engine.Tests.Graphics;

/// <summary>Bone matrices, bounds, bone names and rebinding of skinned renderers, without a window.</summary>
public sealed class SkinnedMeshRendererTests : IDisposable
{
    readonly TestEngine _engine = new();
    readonly List<(string text, LogType type)> _log = new();

    public SkinnedMeshRendererTests() => Log.MessageReceived += Collect;

    public void Dispose()
    {
        Log.MessageReceived -= Collect;
        _engine.Dispose();
    }

    void Collect(string text, string _, LogType type) => _log.Add((text, type));

    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    static Vector3 Skinned(SkinnedMeshRenderer r, int bone, Vector3 vertex) => Vector3.Transform(vertex, r.UpdateBoneMatrices()[bone]);

    [Fact]
    public void BoneMatrices_AreIdentityInTheBindPose_AndFollowTheBonesRelativeToTheRenderer()
    {
        var strip = new SkinnedStrip(new Vector3(10, 0, 0));
        strip.renderer.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);

        Assert.All(strip.renderer.UpdateBoneMatrices().ToArray(), m => Assert.True(Near(m, Matrix4x4.Identity), $"{m}"));

        strip.knee.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2);
        strip.hips.localPosition = new Vector3(0, 0.5f, 0);
        AssertNear(new Vector3(0, 0.5f, 0), Skinned(strip.renderer, 0, Vector3.Zero));
        // The tip of the upper quad (0, 2) turns about the knee (now at y 1.5) to point along +x.
        AssertNear(new Vector3(1, 1.5f, 0), Skinned(strip.renderer, 1, new Vector3(0, 2, 0)));
    }

    static bool Near(Matrix4x4 a, Matrix4x4 b)
    {
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                if (MathF.Abs(a[r, c] - b[r, c]) > 1e-5f) return false;
        return true;
    }

    [Fact]
    public void Bounds_ContainTheVerticesWhereTheBonesMovedThem()
    {
        var strip = new SkinnedStrip(new Vector3(10, 0, 0));
        var rest = strip.renderer.bounds;
        AssertNear(new Vector3(10 - SkinnedStrip.HalfWidth, 0, 0), rest.min);
        AssertNear(new Vector3(10 + SkinnedStrip.HalfWidth, 2, 0), rest.max);

        strip.knee.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2);
        var bent = strip.renderer.bounds;
        AssertNear(new Vector3(10 - SkinnedStrip.HalfWidth, 0, 0), bent.min);
        AssertNear(new Vector3(11, 1 + SkinnedStrip.HalfWidth, 0), bent.max);
    }

    [Fact]
    public void Bones_AreFoundByName_AndAMissingBoneLeavesItsVerticesInTheBindPose()
    {
        var strip = new SkinnedStrip(Vector3.Zero);
        Assert.Equal(1, strip.renderer.BoneIndex("knee"));
        Assert.Same(strip.knee, strip.renderer.GetBone("knee"));
        Assert.Equal(-1, strip.renderer.BoneIndex("elbow"));
        Assert.Null(strip.renderer.GetBone("elbow"));

        strip.knee.localPosition = new Vector3(3, 1, 0);
        EngineObject.DestroyNow(strip.knee.gameObject);

        Assert.Null(strip.renderer.GetBone("knee"));
        Assert.Equal(["hips", "knee"], strip.renderer.boneNames);
        AssertNear(new Vector3(0, 2, 0), Skinned(strip.renderer, 1, new Vector3(0, 2, 0)));
    }

    [Fact]
    public void RebindTo_TakesTheBonesOfTheSameNameFromAnotherSkeleton()
    {
        var strip = new SkinnedStrip(Vector3.Zero);
        var other = new GameObject("other").transform;
        var hips = new GameObject("hips").transform;
        hips.SetParent(other, false);
        var spine = new GameObject("spine").transform;
        spine.SetParent(hips, false);
        var knee = new GameObject("knee").transform;
        knee.SetParent(spine, false);
        knee.position = new Vector3(2, 1, 0);

        Assert.True(strip.renderer.RebindTo(other));

        Assert.Equal([hips, knee], strip.renderer.bones);
        Assert.Same(hips, strip.renderer.rootBone);
        AssertNear(new Vector3(2, 2, 0), Skinned(strip.renderer, 1, new Vector3(0, 2, 0)));
        Assert.DoesNotContain(_log, l => l.type == LogType.Warning);
    }

    [Fact]
    public void RebindTo_LogsEachMissingBone_AndAFullSkeletonLaterFindsItAgain()
    {
        var strip = new SkinnedStrip(Vector3.Zero);
        var partial = new GameObject("partial").transform;
        new GameObject("hips").transform.SetParent(partial, false);

        Assert.False(strip.renderer.RebindTo(partial));

        var warning = Assert.Single(_log, l => l.type == LogType.Warning);
        Assert.Contains("\"knee\"", warning.text);
        Assert.Contains("partial", warning.text);
        Assert.Null(strip.renderer.bones[1]);
        Assert.Equal(["hips", "knee"], strip.renderer.boneNames);

        Assert.True(strip.renderer.RebindTo(strip.renderer.transform));
        Assert.Same(strip.knee, strip.renderer.bones[1]);
    }

    [Fact]
    public void Instantiate_PointsTheCopysBonesAtTheCopysSkeleton()
    {
        var strip = new SkinnedStrip(Vector3.Zero);

        var copy = EngineObject.Instantiate(strip.renderer.gameObject).GetComponent<SkinnedMeshRenderer>()!;

        Assert.Same(copy.transform.Find("hips"), copy.bones[0]);
        Assert.Same(copy.transform.Find("hips/knee"), copy.bones[1]);
        Assert.Same(strip.renderer.sharedMesh, copy.sharedMesh);
        Assert.Equal(["hips", "knee"], copy.boneNames);
    }

    // More bones than the shader holds, and a weight on a bone the mesh does not have.
    public static TheoryData<Mesh, string> UnusableMeshes() => new()
    {
        { SkinnedStrip.MakeMesh(boneCount: SkinnedMeshRenderer.MaxBones + 1), "65 bones" },
        { SkinnedStrip.MakeMesh(boneCount: 1), "outside its 1 bones" },
    };

    [Theory]
    [MemberData(nameof(UnusableMeshes))]
    public void UnusableSkin_IsLoggedOnceWithTheMeshName_AndNotDrawn(Mesh mesh, string message)
    {
        var strip = new SkinnedStrip(Vector3.Zero);
        strip.renderer.sharedMesh = mesh;

        Assert.Null(strip.renderer.drawnMesh);
        Assert.Null(strip.renderer.drawnMesh);

        var error = Assert.Single(_log, l => l.type == LogType.Error);
        Assert.Contains("strip", error.text);
        Assert.Contains(message, error.text);
    }

    public static TheoryData<string, float, float> Poses => new()
    {
        { "bind pose", 0, 0 },
        { "knee bent a quarter turn", -MathF.PI / 2, 0 },
        { "knee bent back, hips raised", MathF.PI / 3, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void BakeMesh_GivesAPlainMeshOfTheCurrentPoseInTheRenderersSpace(string pose, float kneeAngle, float hipsLift)
    {
        var strip = new SkinnedStrip(new Vector3(10, 0, 0));
        strip.renderer.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        strip.knee.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, kneeAngle);
        strip.hips.localPosition = new Vector3(0, hipsLift, 0);
        var mesh = new Mesh("baked");

        Assert.True(strip.renderer.BakeMesh(mesh), pose);

        var source = (Mesh)strip.renderer.sharedMesh!;
        Assert.Equal(source.vertices.Length, mesh.vertices.Length);
        for (int v = 0; v < source.vertices.Length; v++)
            AssertNear(Skinned(strip.renderer, source.boneWeights[v].boneIndex0, source.vertices[v]), mesh.vertices[v]);
        Assert.Empty(mesh.boneWeights);
        Assert.Empty(mesh.bindposes);
        Assert.Equal(source.GetTriangles(0), mesh.GetTriangles(0));
        // The box follows the baked vertices, not the rest shape's.
        Assert.Equal(mesh.vertices.Max(v => v.Y), mesh.bounds.max.Y, 4);
    }

    [Fact]
    public void BakeMesh_AgainIntoTheSameMesh_ReusesItsArrays_AndKeepsAnEarlierBakeApart()
    {
        var strip = new SkinnedStrip(Vector3.Zero);
        var first = new Mesh("first");
        var second = new Mesh("second");
        strip.renderer.BakeMesh(first);
        var arrays = first.vertices;
        strip.knee.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2);
        strip.renderer.BakeMesh(second);
        AssertNear(new Vector3(0.25f, 2, 0), first.vertices[6]);
        AssertNear(new Vector3(1, 0.75f, 0), second.vertices[6]);

        strip.renderer.BakeMesh(first);
        Assert.Same(arrays, first.vertices);
        AssertNear(new Vector3(1, 0.75f, 0), first.vertices[6]);
    }

    [Fact]
    public void BakeMesh_MixesTheBlendShapesIn_AndWithoutAMeshLeavesTheTargetAlone()
    {
        var strip = new SkinnedStrip(Vector3.Zero);
        var source = (Mesh)strip.renderer.sharedMesh!;
        var lift = new Vector3[source.vertices.Length];
        Array.Fill(lift, new Vector3(0, 0, 1));
        source.AddBlendShape("push", lift);
        strip.renderer.SetBlendShapeWeight(0, 50);
        var mesh = new Mesh("baked");
        strip.renderer.BakeMesh(mesh);
        Assert.All(mesh.vertices, v => Assert.Equal(0.5f, v.Z, 4));

        var empty = new GameObject("empty").AddComponent<SkinnedMeshRenderer>();
        var kept = new Mesh("kept") { vertices = [Vector3.One] };
        Assert.False(empty.BakeMesh(kept));
        Assert.Equal([Vector3.One], kept.vertices);
    }
}
