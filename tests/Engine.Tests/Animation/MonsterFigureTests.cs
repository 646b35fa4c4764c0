using System.Numerics;
using System.Runtime.InteropServices;
using System.Text.Json.Nodes;
using CharacterMaker;
using Engine.Tests.Assets;

namespace Engine.Tests.Animation;

/// <summary>
/// The demo map's two monster models as the character maker writes them: figures with legs, arms and a horned head on
/// the creature's three bones, not a bare capsule or dome.
/// </summary>
public sealed class MonsterFigureTests
{
    public static TheoryData<string, float, float> Monsters => new() { { "monster30001", 0.45f, 2.1f }, { "monster30002", 0.7f, 1.5f } };

    [Theory]
    [MemberData(nameof(Monsters))]
    public void SampleFile_IsTheMakersFigure(string name, float radius, float height) =>
        Assert.Equal(MonsterGltf.Figure(name, radius, height), File.ReadAllText(ContentFixture.FixturePath(name + ".gltf")));

    [Theory]
    [MemberData(nameof(Monsters))]
    public void Figure_StandsOnTwoLegs_HoldsItsArmsOut_AndWearsHornsOnItsHead(string name, float radius, float height)
    {
        var (positions, joints) = Read(MonsterGltf.Figure(name, radius, height));
        Assert.All(positions, p => Assert.InRange(p.Y, -0.001f, height + 0.005f));

        // Two legs with open ground between them: no vertex near the middle below the trunk.
        Assert.DoesNotContain(positions, p => p.Y > height * 0.06f && p.Y < height * 0.25f && MathF.Abs(p.X) < radius * 0.15f);
        Assert.Contains(positions, p => p.Y < height * 0.1f && p.X > radius * 0.3f);
        Assert.Contains(positions, p => p.Y < height * 0.1f && p.X < -radius * 0.3f);
        // Arms and hands reach out past the trunk on both sides.
        Assert.Contains(positions, p => p.X > radius * 1.3f);
        Assert.Contains(positions, p => p.X < -radius * 1.3f);
        // The highest points are the horns' tips, off the head's middle, one each side.
        var top = positions.Where(p => p.Y > height * 0.97f).ToArray();
        Assert.NotEmpty(top);
        Assert.All(top, p => Assert.True(MathF.Abs(p.X) > radius * 0.3f, $"top point {p} sits in the middle"));

        // Each part follows one bone: the feet the root, the horns the head.
        Assert.Equal(positions.Length, joints.Length);
        Assert.All(Enumerable.Range(0, positions.Length).Where(i => positions[i].Y < height * 0.05f), i => Assert.Equal(0, joints[i]));
        Assert.All(Enumerable.Range(0, positions.Length).Where(i => positions[i].Y > height * 0.97f), i => Assert.Equal(2, joints[i]));
    }

    /// <summary>The body's vertex positions and the first joint of each, read from the glTF text.</summary>
    static (Vector3[] positions, int[] joints) Read(string gltf)
    {
        var root = JsonNode.Parse(gltf)!;
        var uri = (string)root["buffers"]![0]!["uri"]!;
        var bytes = Convert.FromBase64String(uri[(uri.IndexOf(',') + 1)..]);
        var attributes = root["meshes"]![0]!["primitives"]![0]!["attributes"]!;
        ReadOnlySpan<byte> Data(int accessor, int size)
        {
            var a = root["accessors"]![accessor]!;
            var view = root["bufferViews"]![(int)a["bufferView"]!]!;
            return bytes.AsSpan((int)view["byteOffset"]!, (int)a["count"]! * size);
        }
        var positions = MemoryMarshal.Cast<byte, Vector3>(Data((int)attributes["POSITION"]!, 12)).ToArray();
        var joints = MemoryMarshal.Cast<byte, ushort>(Data((int)attributes["JOINTS_0"]!, 8)).ToArray();
        return (positions, Enumerable.Range(0, positions.Length).Select(i => (int)joints[i * 4]).ToArray());
    }
}
