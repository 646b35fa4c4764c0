using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Rendering;
using Engine.Tests.Window;

namespace Engine.Tests.Graphics;

/// <summary>A colour target bound with another target's depth, read back from the GPU.</summary>
[Collection("window")]
public sealed class TargetBindingWindowTests(SharedWindow window) : IDisposable
{
    readonly WindowEngine _engine = new(window);

    public void Dispose() => _engine.Dispose();

    [WindowTheory]
    [InlineData(RenderBufferLoadAction.Load, 0)]
    [InlineData(RenderBufferLoadAction.Clear, 255)]
    public void SharedDepthTexture_KeepsWhatTheFirstColourTargetDrew_UnlessItIsCleared(RenderBufferLoadAction depthLoad, int centreGreen)
    {
        BuiltInShaders.RegisterIn(ShaderLibrary.current);
        var context = new RenderContext(_engine.Loop.Device);
        int first = ShaderIds.ToId("_First"), second = ShaderIds.ToId("_Second"), depth = ShaderIds.ToId("_SharedDepth");
        var cmd = new CommandBuffer("shared depth");
        cmd.GetTemporaryRT(first, new RenderTextureDescriptor(64, 64, RenderTextureFormat.ARGB32, 0));
        cmd.GetTemporaryRT(second, new RenderTextureDescriptor(64, 64, RenderTextureFormat.ARGB32, 0));
        cmd.GetTemporaryRT(depth, new RenderTextureDescriptor(64, 64, RenderTextureFormat.Depth, 24));
        cmd.SetViewProjectionMatrices(Matrix4x4.Identity, Matrix4x4.Identity);
        // A near quad over the middle into the first target, then a far one over everything into the second.
        cmd.SetRenderTarget(first, RenderBufferLoadAction.Clear, RenderBufferStoreAction.Store, depth, RenderBufferLoadAction.Clear, RenderBufferStoreAction.Store);
        cmd.DrawMesh(BuiltInMesh.Quad, Matrix4x4.CreateTranslation(0, 0, -0.5f), TestMaterial.Unlit(Color.red));
        cmd.SetRenderTarget(second, RenderBufferLoadAction.Clear, RenderBufferStoreAction.Store, depth, depthLoad, RenderBufferStoreAction.Store);
        cmd.DrawMesh(BuiltInMesh.Quad, Matrix4x4.CreateScale(2) * Matrix4x4.CreateTranslation(0, 0, 0.5f), TestMaterial.Unlit(Color.green));

        context.ExecuteCommandBuffer(cmd);
        var near = context.GetTemporaryTarget(first)!.ReadPixels();
        var far = context.GetTemporaryTarget(second)!.ReadPixels();
        context.Submit();

        Assert.Equal((255, 0, 0), (near.GetPixel(32, 32).r, near.GetPixel(32, 32).g, near.GetPixel(32, 32).b));
        Assert.Equal(255, far.GetPixel(3, 3).g);
        Assert.Equal(centreGreen, far.GetPixel(32, 32).g);
    }
}
