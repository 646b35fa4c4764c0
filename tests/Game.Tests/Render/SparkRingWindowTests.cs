using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Assets;
using Engine.Graphics;
using Engine.Rendering;
using TQ.Render.Pipeline;

namespace Game.Tests.Render;

/// <summary>
/// The sample ring effect's parts (a hidden spark template with its quad, sorting and colour fade, copied round a
/// ring) drawn by the game's pipeline into the real window: every copy shows where it stands. Saved as "spark-ring.png".
/// </summary>
[Collection("pipeline window")]
public sealed class SparkRingWindowTests(PipelineWindow window) : IDisposable
{
    readonly WindowEngine _engine = new(window);

    public void Dispose()
    {
        GraphicsSettings.current.renderPipelineAsset = null;
        CameraCommandBufferEvent.Clear();
        _engine.Dispose();
    }

    [PipelineWindowFact]
    public void EveryCopy_ShowsWhereItStands_WhileTheTemplateStaysHidden()
    {
        using var scene = new PipelineScene(null, _engine.Loop, _engine.Host);
        ShaderLibrary.current.Register(PipelineScene.ReadShader(Path.Combine(PipelineScene.ContentRoot(), "assets/shader/effect/tint.glsl")));
        var camera = PipelineScene.MakeCamera("camera", 0, -1, CameraClearFlags.SolidColor, Color.black);
        camera.gameObject.tag = "MainCamera";
        camera.transform.position = new Vector3(0, 3, -5);
        camera.transform.eulerAngles = new Vector3(30, 0, 0);
        var material = new Material("SRP/Effect/Tint", "spark") { renderQueue = 3000 };
        foreach (var (k, v) in new[] { ("_ZWrite", 0f), ("_Cull", 0f), ("_SrcBlend", 5f), ("_DstBlend", 1f) }) material.SetFloat(k, v);
        material.SetColor("_TintColor", Color.white);

        var root = new GameObject("fx_rings");
        root.SetActive(false);
        var template = new GameObject("spark");
        template.SetActive(false);
        template.transform.SetParent(root.transform, false);
        var quad = new GameObject("Quad");
        quad.transform.SetParent(template.transform, false);
        quad.transform.localPosition = new Vector3(0, 0.6f, 0);
        quad.AddComponent<MeshRenderer>();
        quad.AddComponent<Primitive>().material = material;
        quad.AddComponent<RendererSortingObject>().sortIndex = 20002;
        quad.AddComponent<ColorCurveController>().colorlerp = new MinMaxGradient(Color.white);
        var ring = root.AddComponent<CircleCreate>();
        (ring.prefab, ring.num, ring.delayTime) = (template, 8, 0);
        root.SetActive(true);
        for (int i = 0; i < 5; i++) _engine.Loop.Step(0.05f);
        var frame = _engine.Render();
        _engine.Save("spark-ring");
        Assert.Equal(9, root.transform.childCount);
        for (int i = 1; i < 9; i++)
        {
            var at = camera.WorldToScreenPoint(root.transform.GetChild(i).Find("Quad")!.position);
            var p = frame.GetPixel((int)at.X, (int)at.Y);
            Assert.True(p.r > 200 && p.g > 200, $"copy {i} at ({at.X:F0}, {at.Y:F0}) shows {p}");
        }
        Assert.False(template.activeSelf);
    }
}
