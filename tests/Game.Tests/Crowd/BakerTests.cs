using System.Numerics;
using System.Text;
using Engine.Assets;
using MeshBaker;

namespace Game.Tests.Crowd;

/// <summary>
/// The baking tool on a two-bone arm: a lower vertex on bone "a" and an upper one on bone "b" one unit up, whose
/// clip "bend" turns "b" a quarter turn about z over one second.
/// </summary>
public sealed class BakerTests
{
    static BakeSource Arm()
    {
        var mesh = new Mesh("arm")
        {
            vertices = [new Vector3(0, 0.5f, 0), new Vector3(0, 1.5f, 0), new Vector3(0.1f, 1.5f, 0)],
            boneWeights = [new BoneWeight { boneIndex0 = 0, weight0 = 1 }, new BoneWeight { boneIndex0 = 1, weight0 = 1 }, new BoneWeight { boneIndex0 = 1, weight0 = 1 }],
            bindposes = [Matrix4x4.Identity, Matrix4x4.CreateTranslation(0, -1, 0)],
        };
        mesh.triangles = [0, 1, 2];
        var quarter = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        var bend = new AnimationClip("bend", 1, true,
            [new AnimationCurveData("a/b", "rotation", "linear", [0, 1], [0, 0, 0, 1, quarter.X, quarter.Y, quarter.Z, quarter.W])], []);
        return new BakeSource([("a", -1, Vector3.Zero, Quaternion.Identity, Vector3.One), ("b", 0, new Vector3(0, 1, 0), Quaternion.Identity, Vector3.One)],
            mesh, 0, [0, 1], [bend]);
    }

    static void Near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Bake_SkinsEachFrameOfTheClip()
    {
        var baked = Baker.Bake(Arm(), new BakeClip { name = "bent", source = "bend", seconds = 1 }, fps: 2, exposed: ["b"]);

        Assert.Equal(3, baked.Frames.Count);
        Near(new Vector3(0, 1.5f, 0), baked.Frames[0][1]);
        Near(new Vector3(0, 0.5f, 0), baked.Frames[2][0]);
        Near(new Vector3(-0.5f, 1, 0), baked.Frames[2][1]);
        Near(new Vector3(-0.5f, 1.1f, 0), baked.Frames[2][2]);
        Near(new Vector3(0, 1, 0), baked.Matrices[2][0].Translation);
    }

    [Fact]
    public void Bake_LaysThePlacementOverTheClipAndLoopsWithoutItsEndFrame()
    {
        var rising = Baker.Bake(Arm(), new BakeClip { name = "up", source = "bend", seconds = 1, from = new Placement { y = -2 }, to = new Placement() }, 2, []);
        Near(new Vector3(0, -1.5f, 0), rising.Frames[0][0]);
        Near(new Vector3(0, -0.5f, 0), rising.Frames[1][0]);
        Near(new Vector3(0, 0.5f, 0), rising.Frames[2][0]);

        var flinch = Baker.Bake(Arm(), new BakeClip { name = "f", source = "bend", seconds = 1, to = new Placement { y = 1 }, there_and_back = true }, 2, []);
        Assert.Equal([0.5f, 1.5f, 0.5f], flinch.Frames.Select(f => MathF.Round(f[0].Y, 3)));

        var looping = Baker.Bake(Arm(), new BakeClip { name = "l", source = "bend", seconds = 1, loop = true }, 2, []);
        Assert.Equal(2, looping.Frames.Count);
    }

    [Theory]
    [InlineData("""{ "clips": [ { "name": "a", "source": "bend" } ] }""", "names its model")]
    [InlineData("""{ "model": "m.gltf", "clips": [] }""", "at least one clip")]
    [InlineData("""{ "model": "m.gltf", "clips": [ { "name": "a", "source": "bend" }, { "name": "a", "source": "bend" } ] }""", "share a name")]
    [InlineData("""{ "model": "m.gltf", "fps": 0, "clips": [ { "name": "a", "source": "bend" } ] }""", "fps 0")]
    [InlineData("""{ "model": "m.gltf", "clips": [ { "name": "a", "source": "bend", "speed": 2 } ] }""", "not a bake recipe")]
    [InlineData("null", "the root is null")]
    [InlineData("""{ "model": null, "clips": [ { "name": "a", "source": "bend" } ] }""", "names its model")]
    [InlineData("""{ "model": "m.gltf", "clips": null }""", "at least one clip")]
    [InlineData("""{ "model": "m.gltf", "clips": [ null ] }""", "clips[0] is null")]
    [InlineData("""{ "model": "m.gltf", "clips": [ { "name": null, "source": "bend" } ] }""", "clips[0]: every clip has a name")]
    [InlineData("""{ "model": "m.gltf", "clips": [ { "name": "a", "source": "bend", "from": null } ] }""", "from is a placement")]
    [InlineData("""{ "model": "m.gltf", "exposed": null, "clips": [ { "name": "a", "source": "bend" } ] }""", "exposed is a list")]
    [InlineData("""{ "model": "m.gltf", "mesh": null, "clips": [ { "name": "a", "source": "bend" } ] }""", "mesh and baseMesh")]
    public void Recipe_RefusesWhatItCannotBake(string json, string message)
    {
        var e = Assert.Throws<FormatException>(() => BakeRecipe.Parse(Encoding.UTF8.GetBytes(json), "x.bake"));
        Assert.Contains(message, e.Message);
        Assert.StartsWith("x.bake", e.Message);
    }

    [Fact]
    public void Bake_OfAClipTheModelLacksNamesTheClipsItHas()
    {
        var e = Assert.Throws<ArgumentException>(() => Baker.Bake(Arm(), new BakeClip { name = "x", source = "wave" }, 20, []));
        Assert.Contains("\"wave\"", e.Message);
        Assert.Contains("bend", e.Message);
    }
}
