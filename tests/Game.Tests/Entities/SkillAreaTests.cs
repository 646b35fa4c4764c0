using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Graphics;
using TQ.Utility;

namespace Game.Tests.Entities;

/// <summary>The skills' warning areas the scripts make from the area templates, and the sector's fan mesh.</summary>
public sealed class SkillAreaTests : EntityFixture
{
    [Theory]
    [InlineData(90f, 11, 9)]
    [InlineData(95f, 12, 10)]
    [InlineData(10f, 3, 1)]
    [InlineData(0f, 1, 0)]
    [InlineData(-20f, 1, 0)]
    public void ConstructSector_MakesOneSegmentPer10DegreesOrPart(float angle, int vertices, int triangles)
    {
        var filter = new GameObject("fan").AddComponent<MeshFilter>();
        SkillUtility.ConstructSector(filter, angle);
        var mesh = Assert.IsType<Mesh>(filter.sharedMesh);
        Assert.Equal(vertices, mesh.vertexCount);
        Assert.Equal(triangles * 3, mesh.triangles.Length);
        Assert.Equal(Vector3.Zero, mesh.vertices[0]);
        Assert.All(mesh.normals, n => Assert.Equal(Vector3.UnitY, n));
        if (triangles == 0) return;
        Assert.Equal(new Vector3(0, 0.1f, 1), mesh.vertices[1]);
        var last = mesh.vertices[^1];
        Assert.Equal(angle, MathF.Atan2(last.X, last.Z) * 180 / MathF.PI, 3);
        Assert.Equal([0, 1, 2], mesh.triangles[..3]);
    }

    [Fact]
    public void ReshapingASector_DestroysTheMeshItBuiltBefore()
    {
        var filter = new GameObject("fan").AddComponent<MeshFilter>();
        SkillUtility.ConstructSector(filter, 60);
        var first = (Mesh)filter.sharedMesh!;
        SkillUtility.ConstructSector(filter, 120);
        Assert.True(first.IsDestroyed);
        Assert.False(((Mesh)filter.sharedMesh!).IsDestroyed);
    }

    [Fact]
    public void ACylinderOfRadius3_WithoutParent_Is6Wide_0Point2AboveThePosition()
    {
        var area = Assert.IsType<GameObject>(Lua("return SkillUtility.GetAreaGameObject({ type = 1, arg1 = 3, position = Vector3(1, 0.5, 2) })"));
        Assert.Equal(new Vector3(6, 1, 6), area.transform.localScale);
        Assert.Equal(new Vector3(1, 0.7f, 2), area.transform.position);
        Assert.Null(area.transform.parent);
    }

    [Fact]
    public void ARectangleUnderAParent_ReachesForwardFromItsOrigin_OnItsLayer()
    {
        var parent = new GameObject("caster") { layer = 9 };
        parent.transform.position = new Vector3(4, 0, 4);
        Lua("caster = GameObject.Find('caster').transform");
        var area = Assert.IsType<GameObject>(Lua("return SkillUtility.GetAreaGameObject({ type = 5, arg1 = 2, arg2 = 6, parent = caster })"));
        Assert.Same(parent.transform, area.transform.parent);
        Assert.Equal(new Vector3(2, 1, 6), area.transform.localScale);
        Assert.Equal(new Vector3(0, 0.2f, 3), area.transform.localPosition);
        Assert.Equal(9, area.layer);
    }

    [Fact]
    public void ASector_GetsItsFanOnEveryActiveFilter_CentredOnTheForwardAxis()
    {
        var area = Assert.IsType<GameObject>(Lua("return SkillUtility.GetAreaGameObject({ type = 3, arg1 = 4, arg2 = 90 })"));
        Assert.Equal(new Vector3(4, 1, 4), area.transform.localScale);
        Assert.Equal(-45f, Rotations.ToEuler(area.transform.localRotation).Y is var y && y > 180 ? y - 360 : y, 2);
        foreach (var filter in area.GetComponentsInChildren<MeshFilter>(false)) Assert.Equal(11, ((Mesh)filter.sharedMesh!).vertexCount);
    }

    [Fact]
    public void AreaCount_EndsDetachedFromItsParent()
    {
        new GameObject("caster");
        var area = Assert.IsType<GameObject>(Lua("return SkillUtility.GetAreaGameObject({ type = 4, arg1 = 2, parent = GameObject.Find('caster').transform })"));
        Assert.Null(area.transform.parent);
    }

    [Fact]
    public void ReshapingThroughTheTable_KeepsFractionsOfTheArguments()
    {
        var area = Assert.IsType<GameObject>(Lua("""
            local area = SkillUtility.GetAreaGameObject({ type = 1, arg1 = 1 })
            SkillUtility.SetAreaPositionRotateScale({ type = 1, area = area, arg1 = 2.7 })
            return area
            """));
        Assert.Equal(5.4f, area.transform.localScale.X, 4);
    }
}
