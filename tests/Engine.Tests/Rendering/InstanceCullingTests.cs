using System.Numerics;
using Engine.Graphics;
using Engine.Rendering;
using Engine.Tests.Graphics;

namespace Engine.Tests.Rendering;

/// <summary>
/// An instanced draw's instances against a light's view: those outside are left out of its shadow map, and the ones
/// kept carry their own per-instance values with them.
/// </summary>
public sealed class InstanceCullingTests
{
    // A light looking straight down on the origin, its view 10 units across.
    static readonly Frustum LightView = new(Matrix4x4.CreateLookAt(new Vector3(0, 20, 0), Vector3.Zero, Vector3.UnitZ) * Camera.Orthographic(5, 1, 0.1f, 40));

    static ImmediateInstancedDraw Draw(float[] xs, PropertyBlock? properties)
    {
        var matrices = xs.Select(x => Matrix4x4.CreateTranslation(x, 0, 0)).ToArray();
        return new ImmediateInstancedDraw(BuiltInMesh.Cube, 0, new TestMaterial(BuiltInShaders.ForwardName), matrices, matrices.Length,
            properties, true, true, 0, 0);
    }

    [Theory]
    // instance x positions, the ones kept
    [InlineData(new[] { -2f, 30f, 1f, -40f }, new[] { -2f, 1f })]
    [InlineData(new[] { 0f, 4f }, new[] { 0f, 4f })]
    [InlineData(new[] { 30f, 50f }, new float[0])]
    [InlineData(new[] { 5.4f, -5.4f, 6f }, new[] { 5.4f, -5.4f })]
    public void TheKeptInstances_AreThoseInTheView_InTheirOrder(float[] xs, float[] kept)
    {
        var culling = new InstanceCulling();

        int n = culling.Cull(Draw(xs, null), LightView, out var matrices, out _);

        Assert.Equal(kept, matrices.Take(n).Select(m => m.Translation.X));
    }

    [Fact]
    public void EachKeptInstance_KeepsItsOwnPerInstanceValues_AndSharedValuesStay()
    {
        var properties = new PropertyBlock();
        properties.SetVectorArray("_Wind", [new Vector4(1), new Vector4(2), new Vector4(3), new Vector4(4)]);
        properties.SetFloatArray("_Frame", [10, 20, 30, 40]);
        properties.SetFloatArray("_Curve", [0.5f, 0.25f]);
        properties.SetColor("_Color", Color.red);
        var culling = new InstanceCulling();

        int n = culling.Cull(Draw([-2, 30, 1, -40], properties), LightView, out _, out var kept);

        Assert.Equal(2, n);
        Assert.Equal([new Vector4(1), new Vector4(3)], kept!.GetVectorArray("_Wind")!.Take(n));
        Assert.Equal([10f, 30f], kept.GetFloatArray("_Frame")!.Take(n));
        // An array shorter than the instances is no per-instance array: it goes along as it is, as do plain values.
        Assert.Equal([0.5f, 0.25f], kept.GetFloatArray("_Curve")!);
        Assert.Equal(Color.red.ToVector4(), kept.GetVector("_Color"));
        // The draw's own block is untouched.
        Assert.Equal([10f, 20f, 30f, 40f], properties.GetFloatArray("_Frame")!);
    }

    /// <summary>
    /// For a farther cascade: a unit cube whose box and shadow lie inside the nearer cascade's sphere (round the
    /// origin) is left out, one standing or whose shadow reaches past its edge stays. The light falls at 45 degrees along +x, so a cube's shadow, swept down to two
    /// units below its floor, ends three units on and three down from its centre.
    /// </summary>
    [Theory]
    // the nearer sphere's radius, instance x positions, the ones kept
    [InlineData(6f, new[] { -3f, 1f }, new float[0])]
    [InlineData(6f, new[] { -5.4f, 1f }, new[] { -5.4f })]
    [InlineData(4f, new[] { -3f, 1f }, new[] { 1f })]
    [InlineData(0f, new[] { -3f, 1f }, new[] { -3f, 1f })]
    public void AFartherCascade_LeavesOutTheInstancesWhoseShadowTheNearerOneHolds(float radius, float[] xs, float[] kept)
    {
        var culling = new InstanceCulling();
        var split = new ShadowDrawingSettings(default!, 0, default, default, default,
            nearerSplit: new Vector4(0, 0, 0, radius), lightDirection: Vector3.Normalize(new Vector3(1, -1, 0)));

        int n = culling.Cull(Draw(xs, null), LightView, split, out var matrices, out _);

        Assert.Equal(kept, matrices.Take(n).Select(m => m.Translation.X));
    }
}
