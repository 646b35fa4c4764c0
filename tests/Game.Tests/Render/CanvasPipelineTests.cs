using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Rendering;
using Engine.UI;
using TQ.Render.Pipeline;

namespace Game.Tests.Render;

/// <summary>Where canvases are drawn: among the game pipeline's passes, or after each camera under the built-in pipeline.</summary>
public sealed class CanvasPipelineTests
{
    static Canvas Canvas(string name, Camera camera, RenderMode mode, int layer, Color colour)
    {
        var rt = RectTransform.Create(name);
        rt.gameObject.layer = layer;
        var canvas = rt.gameObject.AddComponent<Canvas>();
        canvas.renderMode = mode;
        canvas.worldCamera = camera;
        var child = RectTransform.Create(name + " image", rt);
        child.sizeDelta = new Vector2(4000, 4000);
        child.gameObject.layer = layer;
        child.gameObject.AddComponent<Image>().color = colour;
        return canvas;
    }

    internal static (Camera world, Camera ui) Cameras()
    {
        var world = PipelineScene.MakeCamera("world", 0, ~(KeywordIds.uiLayer | KeywordIds.hudLayer), CameraClearFlags.SolidColor, Color.blue);
        var ui = PipelineScene.MakeCamera("ui", 1, KeywordIds.uiLayer | KeywordIds.hudLayer, CameraClearFlags.Depth);
        return (world, ui);
    }

    [Fact]
    public void GamePipeline_DrawsCameraCanvasesInTheTransparentPass_AndHudCanvasesBeforeTheUiHooks_OnceEach()
    {
        using var scene = new PipelineScene();
        var (_, ui) = Cameras();
        Canvas("page", ui, RenderMode.ScreenSpaceCamera, 5, Color.red);
        Canvas("head labels", ui, RenderMode.WorldSpace, ProjectLayers.HUD, Color.green);
        CameraCommandBufferEvent.beforeUIBuffers.Add(new CommandBuffer("before ui"));
        scene.Frame();

        var trace = scene.Frame();

        var part = PipelineScene.Part(trace, "ui");
        int transparent = PipelineScene.IndexOf(part, "draw UniversalForward 2501-5000 mask 20 ");
        int page = part.IndexOf("canvases ScreenSpaceCamera");
        int hud = PipelineScene.IndexOf(part, "draw UniversalForward 2501-5000 mask 400 ");
        int labels = part.IndexOf("canvases WorldSpace");
        int hooks = PipelineScene.IndexOf(part, "hook BeforeUI");
        Assert.True(transparent >= 0 && transparent < page && page < hud && hud < labels && labels < hooks, string.Join("\n", part));
        Assert.DoesNotContain("canvases remaining", trace);
    }

    [Fact]
    public void BuiltInPipeline_DrawsTheCanvasesAfterTheirCamera()
    {
        using var scene = new PipelineScene();
        GraphicsSettings.current.renderPipelineAsset = null;
        var (_, ui) = Cameras();
        Canvas("page", ui, RenderMode.ScreenSpaceCamera, 5, Color.red);

        var trace = scene.Frame();

        Assert.IsType<ForwardPipeline>(scene.Host.pipeline);
        Assert.Equal(["camera world", "camera ui", "canvases remaining"], trace.Where(t => t.StartsWith("camera ") || t.StartsWith("canvases ")));
    }
}
