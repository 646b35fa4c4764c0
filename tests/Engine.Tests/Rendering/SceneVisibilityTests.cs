using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Rendering;
using Engine.Tests.Graphics;

namespace Engine.Tests.Rendering;

/// <summary>Sphere visibility groups, scripted instanced draws and replacement shaders, headless.</summary>
public sealed class SceneVisibilityTests : IDisposable
{
    readonly TestEngine _engine = new();

    public SceneVisibilityTests() => BuiltInShaders.RegisterIn(ShaderLibrary.current);

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void VisibilityGroup_ReportsEachChangeOnce_OutAndBackIn()
    {
        var camera = new GameObject("camera").AddComponent<Camera>();
        var spheres = new[] { new BoundingSphere(new Vector3(0, 0, 10), 1), new BoundingSphere(new Vector3(0, 0, -10), 1) };
        var events = new List<CullingGroupEvent>();
        using var group = new CullingGroup { targetCamera = camera, onStateChanged = events.Add };
        group.SetBoundingSpheres(spheres);
        group.SetBoundingSphereCount(2);
        _engine.Step(3);
        Assert.Equal([new CullingGroupEvent(0, true, false)], events);

        events.Clear();
        spheres[0].position = new Vector3(0, 0, -20);
        _engine.Step(3);
        Assert.Equal([new CullingGroupEvent(0, false, true)], events);
        Assert.True(events[0].hasBecomeInvisible);

        events.Clear();
        spheres[0].position = new Vector3(0, 0, 10);
        _engine.Step(3);
        Assert.Equal([new CullingGroupEvent(0, true, false)], events);

        events.Clear();
        group.Dispose();
        spheres[0].position = new Vector3(0, 0, -20);
        _engine.Step();
        Assert.Empty(events);
    }

    [Fact]
    public void InstancedDraws_GoToEveryCameraWhoseMaskHoldsTheLayer_InTheFilteredQueue_ForOneFrame()
    {
        var context = new RenderContext(_engine.Loop.Device) { trace = new List<string>() };
        var seeing = new GameObject("seeing").AddComponent<Camera>();
        var blind = new GameObject("blind").AddComponent<Camera>();
        blind.cullingMask = ~(1 << 3);
        var material = TestMaterial.Unlit(Color.red);
        _engine.Step();
        ImmediateDraws.DrawMeshInstanced(BuiltInMesh.Cube, 0, material, new Matrix4x4[4], 4, layer: 3);
        var settings = new DrawingSettings(CompiledShader.DefaultLightMode, SortingCriteria.CommonOpaque);
        void Draw(Camera c, RenderQueueRange range)
        {
            context.trace!.Clear();
            context.DrawRenderers(context.Cull(c), settings, new FilteringSettings(range));
        }
        Draw(seeing, RenderQueueRange.opaque);
        Assert.Contains("instanced 1", context.trace!);
        Draw(seeing, RenderQueueRange.transparent);
        Assert.DoesNotContain("instanced 1", context.trace!);
        Draw(blind, RenderQueueRange.opaque);
        Assert.DoesNotContain("instanced 1", context.trace!);
        _engine.Step();
        Draw(seeing, RenderQueueRange.opaque);
        Assert.DoesNotContain("instanced 1", context.trace!);
    }

    /// <summary>
    /// A scripted draw takes its place among the renderers by its queue (after those of its own queue), so a depth
    /// pass queued before the geometry is laid before it; where the renderers are not ordered by queue, it comes last.
    /// </summary>
    [Theory]
    [InlineData(SortingCriteria.CommonOpaque, "early,scripted 1999,middle,scripted 2000,late,scripted 2450")]
    [InlineData(SortingCriteria.None, "middle,late,early,scripted 1999,scripted 2000,scripted 2450")]
    public void ScriptedDraws_TakeTheirPlaceByQueueAmongTheRenderers(SortingCriteria criteria, string expected)
    {
        var context = new RenderContext(_engine.Loop.Device) { trace = new List<string>(), timeSteps = true };
        var camera = new GameObject("camera").AddComponent<Camera>();
        TestMaterial Queued(int queue) { var m = TestMaterial.Unlit(Color.red); m.renderQueue = queue; return m; }
        TestMaterial.Quad("middle", Queued(2000), new Vector3(0, 0, 5));
        TestMaterial.Quad("late", Queued(2400), new Vector3(0, 0, 6));
        TestMaterial.Quad("early", Queued(1000), new Vector3(0, 0, 7));
        _engine.Step();
        foreach (var queue in new[] { 2450, 1999, 2000 })
            ImmediateDraws.DrawMeshInstanced(new Engine.Assets.Mesh { name = $"scripted {queue}" }, 0, Queued(queue), new Matrix4x4[1], 1);
        context.DrawRenderers(context.Cull(camera), new DrawingSettings(CompiledShader.DefaultLightMode, criteria),
            new FilteringSettings(RenderQueueRange.opaque));
        var drawn = context.trace!.Select(l => l[(l.IndexOf(": ", StringComparison.Ordinal) + 2)..]).Where(l => l.StartsWith("  ", StringComparison.Ordinal))
            .Select(l => l.Trim().Split(' ') switch { ["scripted", var q, ..] => $"scripted {q}", [var name, ..] => name, _ => l });
        Assert.Equal(expected, string.Join(",", drawn));
    }

    /// <summary>
    /// A camera whose picture is read only in part culls by that part: the renderers and the instances of a scripted
    /// draw outside it are left out, and all come back once it is reset.
    /// </summary>
    [Fact]
    public void ACameraCullingByAPartOfItsView_DrawsOnlyWhatLiesInThatPart()
    {
        var context = new RenderContext(_engine.Loop.Device) { trace = new List<string>(), timeSteps = true };
        var camera = new GameObject("camera").AddComponent<Camera>();
        TestMaterial.Quad("left", TestMaterial.Unlit(Color.red), new Vector3(-3, 0, 10));
        TestMaterial.Quad("right", TestMaterial.Unlit(Color.red), new Vector3(3, 0, 10));
        _engine.Step();
        ImmediateDraws.DrawMeshInstanced(new Engine.Assets.Mesh { name = "props", bounds = (-Vector3.One, Vector3.One) }, 0, TestMaterial.Unlit(Color.red),
            [Matrix4x4.CreateTranslation(-3, 0, 10), Matrix4x4.CreateTranslation(3, 0, 10)], 2);
        string Drawn()
        {
            context.trace!.Clear();
            context.DrawRenderers(context.Cull(camera), new DrawingSettings(CompiledShader.DefaultLightMode, SortingCriteria.CommonOpaque),
                new FilteringSettings(RenderQueueRange.opaque));
            return string.Join(",", context.trace!.Select(l => l[(l.IndexOf(": ", StringComparison.Ordinal) + 2)..])
                .Where(l => l.StartsWith("  ", StringComparison.Ordinal)).Select(l => l.Trim().Split(' ') switch
                {
                    ["props", .., var x, "(drawn", "for", "the", "frame)"] => $"props {x}",
                    [var name, ..] => name,
                    _ => l,
                }));
        }

        Assert.Equal("left,right,props x2", Drawn());
        // The right half of the view: x' = 2x - w.
        camera.cullingMatrix = camera.worldToClipMatrix * new Matrix4x4(2, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1, 0, -1, 0, 0, 1);
        Assert.Equal("right,props x1", Drawn());
        camera.ResetCullingMatrix();
        Assert.Equal("left,right,props x2", Drawn());
    }

    [Fact]
    public void AMeshDrawnForOneCamera_IsDrawnByThatCameraOnly_WhateverTheOthersMasks()
    {
        var context = new RenderContext(_engine.Loop.Device) { trace = new List<string>() };
        var target = new GameObject("target").AddComponent<Camera>();
        target.cullingMask = 0;
        var other = new GameObject("other").AddComponent<Camera>();
        _engine.Step();
        Engine.Graphics.Graphics.DrawMesh(BuiltInMesh.Cube, Matrix4x4.Identity, TestMaterial.Unlit(Color.red), 3, target);
        var settings = new DrawingSettings(CompiledShader.DefaultLightMode, SortingCriteria.CommonOpaque);
        bool Drawn(Camera c)
        {
            context.trace!.Clear();
            context.DrawRenderers(context.Cull(c), settings, new FilteringSettings(RenderQueueRange.opaque));
            return context.trace!.Contains("instanced 1");
        }
        Assert.Equal((true, false), (Drawn(target), Drawn(other)));
    }

    [Fact]
    public void ShadowCasterInstances_AreLeftOutOfEveryPicture()
    {
        var context = new RenderContext(_engine.Loop.Device) { trace = new List<string>() };
        var camera = new GameObject("camera").AddComponent<Camera>();
        _engine.Step();
        ImmediateDraws.DrawShadowCastersInstanced(BuiltInMesh.Cube, 0, TestMaterial.Unlit(Color.red), new Matrix4x4[2], 2);
        ImmediateDraws.DrawMeshInstanced(BuiltInMesh.Cube, 0, TestMaterial.Unlit(Color.red), new Matrix4x4[3], 3);
        context.DrawRenderers(context.Cull(camera), new DrawingSettings(CompiledShader.DefaultLightMode, SortingCriteria.CommonOpaque),
            new FilteringSettings(RenderQueueRange.all));
        Assert.Contains("instanced 1", context.trace!);
        Assert.Equal([(true, true), (false, true)], ImmediateDraws.current.Select(d => (d.shadowsOnly, d.castShadows)));
    }

    [Fact]
    public void ReplacementShader_DrawsOnlyObjectsWhoseTypeItOffers()
    {
        ShaderLibrary.current.Register(new BuiltInShader("Test/Replace",
            new BuiltInShaderPass("Opaque", new Dictionary<string, string> { ["RenderType"] = "Opaque" }, [], ((BuiltInShaderPass)BuiltInShaders.Unlit.passes[0]).vertexSource, ((BuiltInShaderPass)BuiltInShaders.Unlit.passes[0]).fragmentSource)));
        var context = new RenderContext(_engine.Loop.Device) { trace = new List<string>() };
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.SetReplacementShader("Test/Replace", "RenderType");
        var opaque = new Engine.Assets.Material(BuiltInShaders.UnlitName, "opaque");
        opaque.SetOverrideTag("RenderType", "Opaque");
        var none = new Engine.Assets.Material(BuiltInShaders.UnlitName, "no shadow");
        none.SetOverrideTag("RenderType", "NoShadow");
        TestMaterial.Quad("a", opaque, new Vector3(0, 0, 5));
        TestMaterial.Quad("b", none, new Vector3(0.5f, 0, 5));
        var settings = new DrawingSettings(CompiledShader.DefaultLightMode, SortingCriteria.CommonOpaque);
        context.DrawRenderers(context.Cull(camera), settings, new FilteringSettings(RenderQueueRange.all));
        Assert.EndsWith(" 1", context.trace!.Single(l => l.StartsWith("draw ", StringComparison.Ordinal)));
        camera.ResetReplacementShader();
        context.trace.Clear();
        context.DrawRenderers(context.Cull(camera), settings, new FilteringSettings(RenderQueueRange.all));
        Assert.EndsWith(" 2", context.trace.Single(l => l.StartsWith("draw ", StringComparison.Ordinal)));
    }
}
