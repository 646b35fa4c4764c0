using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Rendering;
using Framework;
using Game.Tests.Render;

namespace Game.Tests.Debug;

/// <summary>A glass block whose shader samples the screenshot buffer's texture, in front of a red wall, drawn by the game's pipeline into a real window.</summary>
[Collection("pipeline window")]
public sealed class ScreenShotGlassWindowTests(PipelineWindow window) : IDisposable
{
    readonly WindowEngine _engine = new(window);

    public void Dispose()
    {
        GraphicsSettings.current.renderPipelineAsset = null;
        _engine.Dispose();
    }

    [PipelineWindowFact]
    public void GlassCentre_ShowsTheRedWallBehindIt()
    {
        using var scene = new PipelineScene(null, _engine.Loop, _engine.Host);
        PipelineScene.Sun(new Vector3(30, 0, 0));
        var camera = PipelineScene.MakeCamera("camera", 0, -1, CameraClearFlags.SolidColor, new Color(0, 0, 1));
        camera.transform.position = new Vector3(0, 0, -5);
        camera.gameObject.AddComponent<CmdBufScreenShot>();
        PipelineScene.Shape("wall", BuiltInMesh.Cube, PipelineScene.Lit(Color.red), new Vector3(0, 0, 4), 6);
        var glass = new Engine.Assets.Material("ZR/Debug/OpaqueScreenGlass", "glass") { renderQueue = 3000 };
        PipelineScene.Shape("glass", BuiltInMesh.Cube, glass, new Vector3(0, 0, -2), 1);
        _engine.Render();
        var trace = new List<string>();
        scene.Host.trace = trace;
        var frame = _engine.Render();
        scene.Host.trace = null;
        _engine.Save("screenshot-glass");

        var centre = frame.GetPixel(PipelineWindow.Width / 2, PipelineWindow.Height / 2);
        var wall = frame.GetPixel(PipelineWindow.Width / 2 + 150, PipelineWindow.Height / 2);
        Assert.True(wall.r > 100 && wall.g < 40 && wall.b < 40, $"the wall beside the glass is red: {wall}");
        Assert.True(Math.Abs(centre.r - wall.r) <= 8 && Math.Abs(centre.g - wall.g) <= 8 && Math.Abs(centre.b - wall.b) <= 8,
            $"the glass shows the wall: {centre} against {wall}");
        Assert.Single(camera.GetCommandBuffers(CameraEvent.BeforeForwardAlpha));
        // The copy is taken before the transparent pass draws the glass, the one transparent object.
        int copy = PipelineScene.IndexOf(trace, "camera buffers BeforeForwardAlpha 1");
        Assert.InRange(copy, 0, PipelineScene.IndexOf(trace, "draw UniversalForward 2501-5000 mask fffffbff 1") - 1);
        Assert.True(PipelineScene.IndexOf(trace, "blit __ColorTarget0 -> _OpaqueScreenShotTex", copy) > copy);
    }
}
