using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Graphics;
using Game.Tests.Core;
using ORLEVAUNITY;

namespace Game.Tests.Render;

/// <summary>The light beam's cone: its size, where its rings lie, which way its normals point, and its tangents.</summary>
public sealed class LightBeamTests : FrameworkFixture
{
    static FXLightbeam Beam(Action<FXLightbeam>? shape = null)
    {
        var go = new GameObject("beam");
        go.AddComponent<MeshFilter>();
        var beam = go.AddComponent<FXLightbeam>();
        shape?.Invoke(beam);
        return beam;
    }

    [Fact]
    public void TheDefaultBeam_Has182VerticesAnd900IndicesASurface_TwiceThatInAll_FromYZeroDownToMinusLength()
    {
        var beam = Beam();
        var outside = beam.GenerateMesh(false);
        Assert.Equal((182, 900), (outside.vertices.Length, outside.triangles.Length));
        beam.GenerateBeam();
        var mesh = Assert.IsType<Mesh>(beam.GetComponent<MeshFilter>()!.sharedMesh);
        Assert.Equal((364, 1800, 364, 364), (mesh.vertices.Length, mesh.triangles.Length, mesh.normals.Length, mesh.tangents.Length));
        Assert.InRange(mesh.triangles.Max(), 182, 363);
        Assert.Equal((0f, -10f), (mesh.vertices.Max(v => v.Y), mesh.vertices.Min(v => v.Y)));
        // The top ring has the top radius, the bottom ring the bottom one.
        Assert.All(mesh.vertices.Where(v => v.Y == 0), v => Assert.Equal(1f, new Vector2(v.X, v.Z).Length(), 4));
        Assert.All(mesh.vertices.Where(v => v.Y == -10), v => Assert.Equal(5f, new Vector2(v.X, v.Z).Length(), 4));
        // A second build reuses the filter's mesh and does not grow it.
        beam.GenerateBeam();
        Assert.Same(mesh, beam.GetComponent<MeshFilter>()!.sharedMesh);
        Assert.Equal(364, mesh.vertices.Length);
    }

    [Fact]
    public void ACylinder_HasHorizontalOutsideNormalsAwayFromTheAxis_TheInsideTheOpposite_AndUnitTangentsAlongTheRing()
    {
        var beam = Beam(b => (b.RadiusTop, b.RadiusBottom) = (2, 2));
        var outside = beam.GenerateMesh(false);
        var inside = beam.GenerateMesh(true);
        for (int g = 0; g < outside.vertices.Length; g++)
        {
            var away = Vector3.Normalize(new Vector3(outside.vertices[g].X, 0, outside.vertices[g].Z));
            Assert.Equal(0f, outside.normals[g].Y, 4);
            Assert.Equal(1f, Vector3.Dot(outside.normals[g], away), 4);
            Assert.Equal(-1f, Vector3.Dot(inside.normals[g], away), 4);
            var t = outside.tangents[g];
            Assert.Equal(1f, new Vector3(t.X, t.Y, t.Z).Length(), 3);
            Assert.Equal(0f, Vector3.Dot(new Vector3(t.X, t.Y, t.Z), outside.normals[g]), 3);
        }
        // The outside winds (a+1, a, b) and the inside (a, a+1, b) for the first quad: 1, 0, 7 against 0, 1, 7.
        Assert.Equal([1, 0, 7, 1, 7, 8], outside.triangles[..6]);
        Assert.Equal([0, 1, 7, 1, 8, 7], inside.triangles[..6]);
    }

    [Fact]
    public void ABeamPlacedWithAnEmptyFilter_BuildsItselfAtStart_AndDrawsWithItsDefaultMaterial()
    {
        var beam = Beam();
        var renderer = beam.gameObject.AddComponent<MeshRenderer>();
        beam.DefaultMaterial = new Material("ZR/LightBeam", "beam");
        Engine.Step();
        Assert.Equal(364, beam.GetComponent<MeshFilter>()!.sharedMesh!.vertices.Length);
        Assert.Same(beam.DefaultMaterial, renderer.sharedMaterial);
    }

    [Fact]
    public void ASettingWithNoSegments_IsRefusedWithALogLine_AndLeavesTheFilterAlone()
    {
        var beam = Beam(b => b.Subdivisions = 0);
        beam.GenerateBeam();
        Assert.Null(beam.GetComponent<MeshFilter>()!.sharedMesh);
    }
}
