using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Rendering;
using Engine.Tests.Window;

namespace Engine.Tests.Graphics;

/// <summary>The render layer's draw and pass counts, which the frame-time line reports per frame.</summary>
[Collection("window")]
public sealed class RenderCountersWindowTests(SharedWindow window) : IDisposable
{
    readonly WindowEngine _engine = new(window);

    public void Dispose() => _engine.Dispose();

    [WindowFact]
    public void APass_IsATargetBoundAndWritten_AndTheFrameCarriesItsDrawsAndPasses()
    {
        BuiltInShaders.RegisterIn(ShaderLibrary.current);
        var context = new RenderContext(_engine.Loop.Device);
        int a = ShaderIds.ToId("_CountedA"), b = ShaderIds.ToId("_CountedB");
        var cmd = new CommandBuffer("counted");
        cmd.GetTemporaryRT(a, new RenderTextureDescriptor(32, 32, RenderTextureFormat.ARGB32, 24));
        cmd.GetTemporaryRT(b, new RenderTextureDescriptor(32, 32, RenderTextureFormat.ARGB32, 24));
        cmd.SetViewProjectionMatrices(Matrix4x4.Identity, Matrix4x4.Identity);
        var red = TestMaterial.Unlit(Color.red);
        // A: two draws, bound twice in a row (one pass); B: bound and left alone (no pass); A again and cleared (a pass).
        cmd.SetRenderTarget(a);
        cmd.DrawMesh(BuiltInMesh.Quad, Matrix4x4.Identity, red);
        cmd.SetRenderTarget(a);
        cmd.DrawMesh(BuiltInMesh.Quad, Matrix4x4.Identity, red);
        cmd.SetRenderTarget(b);
        cmd.SetRenderTarget(a);
        cmd.ClearRenderTarget(true, true, Color.black);
        // The screen, copied into: one draw, one pass.
        cmd.Blit(a, RenderTargetIdentifier.CameraTarget, null, -1);

        context.ExecuteCommandBuffer(cmd);
        Assert.Equal((3, 2), (context.drawCount, context.passCount));
        var stats = World.Current.Stats;
        context.Submit();
        Assert.Equal((0, 0), (context.drawCount, context.passCount));
        _engine.Loop.Step(1f / 60f);
        Assert.True(stats.last.draws >= 3 && stats.last.passes >= 3, $"{stats.last}");
    }
}
