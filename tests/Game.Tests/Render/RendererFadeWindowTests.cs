using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Rendering;
using TQ.Render.Effects;
using TQ.Render.Pipeline;

namespace Game.Tests.Render;

/// <summary>
/// A prop hidden by its renderer fader in the real window, drawn by the game's pipeline: half way through the fade it
/// lies between its colour and the sky (the lit shader reads the fade's "_MainColor"), after 0.3 s it is gone, and
/// after the restore it is drawn as before, opaque again. Saved as "renderer-fade.png".
/// </summary>
[Collection("pipeline window")]
public sealed class RendererFadeWindowTests(PipelineWindow window) : IDisposable
{
    readonly WindowEngine _engine = new(window);

    public void Dispose()
    {
        GraphicsSettings.current.renderPipelineAsset = null;
        CameraCommandBufferEvent.Clear();
        _engine.Dispose();
    }

    static readonly Color Sky = new(0.1f, 0.1f, 0.12f);

    [PipelineWindowFact]
    public void AHiddenPropIsGoneAfterThreeTenths_AndTheRestoreDrawsItAsBefore()
    {
        using var scene = new PipelineScene(null, _engine.Loop, _engine.Host);
        PipelineScene.Sun(new Vector3(30, -20, 0));
        var camera = PipelineScene.MakeCamera("camera", 0, -1, CameraClearFlags.SolidColor, Sky);
        camera.transform.position = new Vector3(0, 0, -6);
        var prop = PipelineScene.Shape("prop", BuiltInMesh.Cube, PipelineScene.Lit(new Color(0.9f, 0.7f, 0.2f)), Vector3.Zero, 2);
        var fader = prop.gameObject.AddComponent<RenderView>();
        var (x, y) = (PipelineWindow.Width / 2, PipelineWindow.Height / 2);
        int Sum((byte r, byte g, byte b, byte a) p) => p.r + p.g + p.b;
        int sky = (int)((Sky.r + Sky.g + Sky.b) * 255);

        var shown = _engine.Render().GetPixel(x, y);
        Assert.True(Sum(shown) > sky + 150, $"the prop is drawn: {shown}");

        fader.StartHide(true);
        for (int i = 0; i < 3; i++) _engine.Loop.Step(0.05f);
        var half = _engine.Render().GetPixel(x, y);
        Assert.True(Sum(half) < Sum(shown) - 60 && Sum(half) > sky + 60, $"half faded, between the prop and the sky: {shown} -> {half}");
        for (int i = 0; i < 4; i++) _engine.Loop.Step(0.05f);
        var gone = _engine.Render().GetPixel(x, y);
        Assert.False(prop.enabled);
        Assert.True(Math.Abs(Sum(gone) - sky) < 12, $"the sky shows where the prop was: {gone}");

        fader.StartHide(false);
        for (int i = 0; i < 8; i++) _engine.Loop.Step(0.05f);
        var back = _engine.Render().GetPixel(x, y);
        _engine.Save("renderer-fade");
        Assert.True(prop.enabled);
        Assert.True(Math.Abs(Sum(back) - Sum(shown)) < 12, $"drawn as before: {shown} -> {back}");
    }
}
