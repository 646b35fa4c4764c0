using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Rendering;
using Engine.Tests.Window;

namespace Engine.Tests.Graphics;

/// <summary>A camera's scissor rectangle over its own texture, read back from the GPU.</summary>
[Collection("window")]
public sealed class CameraScissorWindowTests(SharedWindow window) : IDisposable
{
    readonly WindowEngine _engine = new(window);

    public void Dispose() => _engine.Dispose();

    [WindowFact]
    public void ScissoredCamera_ClearsAndDrawsOnlyInsideItsRectangle_AndDrawsOtherTargetsWhole()
    {
        BuiltInShaders.RegisterIn(ShaderLibrary.current);
        var context = new RenderContext(_engine.Loop.Device);
        var texture = new RenderTexture(new RenderTextureDescriptor(64, 64, RenderTextureFormat.ARGB32, 24), "scissored");
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.targetTexture = texture;
        context.SetupCameraProperties(camera);
        context.ClearRenderTarget(true, true, Color.red);
        context.Submit();

        camera.scissorRect = new RectInt(16, 8, 32, 24);
        context.SetupCameraProperties(camera);
        context.ClearRenderTarget(true, true, Color.blue);
        int other = ShaderIds.ToId("_Other");
        var cmd = new CommandBuffer("scissor");
        cmd.SetViewProjectionMatrices(Matrix4x4.Identity, Matrix4x4.Identity);
        // A quad over the whole of the camera's texture (its scissor holds), then another target cleared whole.
        cmd.DrawMesh(BuiltInMesh.Quad, Matrix4x4.CreateScale(2), TestMaterial.Unlit(Color.green));
        cmd.GetTemporaryRT(other, new RenderTextureDescriptor(64, 64, RenderTextureFormat.ARGB32, 0));
        cmd.SetRenderTarget(other, RenderBufferLoadAction.DontCare, RenderBufferStoreAction.Store);
        cmd.ClearRenderTarget(false, true, Color.white);
        context.ExecuteCommandBuffer(cmd);
        var whole = context.GetTemporaryTarget(other)!.ReadPixels();
        context.Submit();
        var picture = texture.ReadPixels();

        foreach (var (x, y) in new[] { (16, 8), (47, 31), (30, 20) })
            Assert.Equal((0, 255, 0), (picture.GetPixel(x, y).r, picture.GetPixel(x, y).g, picture.GetPixel(x, y).b));
        foreach (var (x, y) in new[] { (15, 8), (48, 20), (30, 7), (30, 32), (0, 0), (63, 63) })
            Assert.Equal((255, 0, 0), (picture.GetPixel(x, y).r, picture.GetPixel(x, y).g, picture.GetPixel(x, y).b));
        foreach (var (x, y) in new[] { (0, 0), (63, 63), (30, 20) })
            Assert.Equal(255, whole.GetPixel(x, y).b);
        texture.Release();
    }
}
