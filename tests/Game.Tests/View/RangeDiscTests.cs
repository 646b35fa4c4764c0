using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Graphics;
using Game.Tests.Core;
using TQ.Entites;
using TQ.FwGame;
using Color = Engine.Color;

namespace Game.Tests.View;

/// <summary>The range disc an entity draws through <see cref="DisplayEntity.DrawCircleSolid"/>, and the skill-area view that draws nothing yet.</summary>
public sealed class RangeDiscTests : FrameworkFixture
{
    [Fact]
    public void Disc_HasAHundredAndOneRimPoints_FannedIntoNinetyNineTriangles_AtHeightOneTenth()
    {
        var entity = new GameObject("Actor").AddComponent<DisplayEntity>();
        entity.transform.position = new Vector3(4, 0, 2);
        var at = new GameObject("Agent").transform;
        at.eulerAngles = new Vector3(0, 90, 0);

        entity.DrawCircleSolid(at, new Vector3(4, 0, 2), 3, Color.green);

        var disc = entity.transform.Find(LRPaintRangeView.DiscName)!;
        var mesh = (Mesh)disc.GetComponent<MeshFilter>()!.sharedMesh!;
        Assert.Equal(101, mesh.vertices.Length);
        Assert.True(Vector3.Distance(mesh.vertices[0], mesh.vertices[^1]) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(7, 0, 2), mesh.vertices[0]) < 1e-4f, $"first rim point {mesh.vertices[0]}");
        Assert.All(mesh.vertices, v => Assert.Equal(3, Vector3.Distance(v, new Vector3(4, 0, 2)), 3));
        var triangles = mesh.GetTriangles(0);
        Assert.Equal(297, triangles.Length);
        Assert.Equal([0, 98, 99, 0, 99, 100], triangles[^6..]);
        Assert.Equal(0.1f, disc.position.Y, 5);
        var material = (Material)disc.GetComponent<MeshRenderer>()!.sharedMaterial!;
        Assert.Equal(("UI/Default", Color.green), (material.shaderName, material.GetColor("_Color")));
        global::Engine.Rendering.BuiltInShaders.RegisterIn(ShaderLibrary.current);
        Assert.Same(global::Engine.Rendering.BuiltInShaders.Unlit.passes[0], ShaderLibrary.current.Find("UI/Default")!.passes[0]);
    }

    [Fact]
    public void SecondDraw_ReusesTheDisc_WithANewMeshAndColour()
    {
        var entity = new GameObject("Actor").AddComponent<DisplayEntity>();
        entity.DrawCircleSolid(entity.transform, Vector3.Zero, 3, Color.green);
        var disc = entity.transform.Find(LRPaintRangeView.DiscName)!;
        var first = disc.GetComponent<MeshFilter>()!.sharedMesh;

        entity.DrawCircleSolid(entity.transform, Vector3.Zero, 5, Color.blue);

        Assert.Single(Enumerable.Range(0, entity.transform.childCount), i => entity.transform.GetChild(i).name == LRPaintRangeView.DiscName);
        Assert.Same(disc, entity.transform.Find(LRPaintRangeView.DiscName));
        Assert.NotSame(first, disc.GetComponent<MeshFilter>()!.sharedMesh);
        Assert.Equal(Color.blue, ((Material)disc.GetComponent<MeshRenderer>()!.sharedMaterial!).GetColor("_Color"));
    }

    [Fact]
    public void SkillArea_IsLeftUnhandledForTheNextListener()
    {
        new GameObject("warn").AddComponent<WarnAreaView>();
        var next = Listener.On(new GameObject("next"), WarnAreaView.SHOW_SKILL_AREA);
        App.SendMessageCommand(WarnAreaView.SHOW_SKILL_AREA, null);
        Assert.Single(next.Heard);
    }
}
