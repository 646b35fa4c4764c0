using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Graphics;
using TQ.Render.Scene;

namespace Game.Tests.Render;

/// <summary>The lens flare's mesh: each element's atlas cell, ray data, size and colour, and the object following its light.</summary>
public sealed class LensFlareTests : IDisposable
{
    readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    static LensFlare Flare(bool light, params FlareSettings[] flares)
    {
        var go = new GameObject("sun");
        go.SetActive(false);
        go.transform.eulerAngles = new Vector3(50, -30, 0);
        if (light)
        {
            var l = go.AddComponent<Light>();
            (l.color, l.intensity) = (new Color(1, 0.5f, 0.25f, 1), 2);
        }
        go.AddComponent<MeshFilter>();
        go.AddComponent<MeshRenderer>();
        var flare = go.AddComponent<LensFlare>();
        flare.Flares = flares.ToList();
        flare.m_Mat = new Material("ZR/LensFlare", "flare");
        go.SetActive(true);
        return flare;
    }

    static Mesh MeshOf(LensFlare f) => Assert.IsType<Mesh>(f.GetComponent<MeshFilter>()!.sharedMesh);

    [Theory]
    [InlineData(2, 3, 0.5f, 1f, 0.5f, 1f)]
    [InlineData(2, 2, 0f, 0.5f, 0.5f, 1f)]
    [InlineData(2, 0, 0f, 0.5f, 0f, 0.5f)]
    [InlineData(4, 6, 0.5f, 0.75f, 0.25f, 0.5f)]
    public void AnElement_TakesItsAtlasCell(int slices, int uvIndex, float u0, float u1, float v0, float v1)
    {
        var flare = Flare(false, new FlareSettings(), new FlareSettings { uvIndex = uvIndex });
        flare.SliceCount = slices;
        flare.RebuildGeometry();
        var uv = MeshOf(flare).uv;
        // The second element's four corners: (left, top), (right, top), (right, low), (left, low).
        Assert.Equal([new(u0, v1), new(u1, v1), new(u1, v0), new(u0, v0)], uv.Skip(4).ToArray());
    }

    [Fact]
    public void TheMesh_HasFourCornersAndTwoTrianglesAnElement_WithRayDataAndSize_AndAnEmptyListGivesAnEmptyMesh()
    {
        var flare = Flare(false,
            new FlareSettings { RayPosition = 0.4f, Rotation = -30, Size = new Vector2(0.2f, 0.5f) },
            new FlareSettings { RayPosition = 1.5f, Rotation = 45, AutoRotate = true });
        var mesh = MeshOf(flare);
        Assert.Equal([new(-1, -1, 0), new(1, -1, 0), new(1, 1, 0), new(-1, 1, 0)], mesh.vertices.Take(4).ToArray());
        Assert.Equal([0, 1, 2, 2, 3, 0, 4, 5, 6, 6, 7, 4], mesh.triangles);
        Assert.Equal(Enumerable.Repeat(new Vector2(0.4f, 30), 4).Concat(Enumerable.Repeat(new Vector2(1.5f, -1), 4)), mesh.uv2);
        Assert.Equal(Enumerable.Repeat(new Vector2(0.2f, 0.5f), 4).Concat(Enumerable.Repeat(new Vector2(0.3f, 0.3f), 4)), mesh.uv3);
        Assert.Equal((new Vector3(-1), new Vector3(1)), mesh.bounds);

        flare.Flares!.Clear();
        flare.OcclusionRadius = 2;
        _engine.Step(1);
        Assert.Equal((0, 0, 0, 0), (mesh.vertices.Length, mesh.triangles.Length, mesh.uv2.Length, mesh.uv3.Length));
        Assert.Equal((new Vector3(-2), new Vector3(2)), mesh.bounds);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void EachFrame_ALitFlareFollowsTheCameraAgainstItsLight_AndTakesItsColour(bool light, bool multiply)
    {
        var camera = new GameObject("Main Camera") { tag = "MainCamera" };
        camera.AddComponent<Camera>();
        camera.transform.position = new Vector3(3, 2, 1);
        var flare = Flare(light, new FlareSettings { Color = new Color(0.5f, 1, 1, 0.5f), MultiplyByLightColor = multiply });
        var start = flare.transform.position;
        _engine.Step(1);
        var expected = light ? camera.transform.position - 10 * flare.transform.forward : start;
        Assert.True(Vector3.Distance(expected, flare.transform.position) < 1e-4f, $"{flare.transform.position} for {expected}");
        var colour = MeshOf(flare).colors[3];
        var tint = light && multiply ? new Color(1, 1, 0.5f, 1) : new Color(0.5f, 1, 1, 0.5f);
        Assert.Equal((tint.r, tint.g, tint.b, tint.a), (colour.r, colour.g, colour.b, colour.a));
        var p = flare.transform.position;
        Assert.Equal(new Vector4(p, 1), flare.m_Mat!.GetVector("_WorldPosRadius"));
        Assert.Equal(new Vector4(1, 3, 10, 50), flare.m_Mat.GetVector("_FadeData"));
        Assert.Equal("LensFlare (sun)", MeshOf(flare).name);
    }
}
