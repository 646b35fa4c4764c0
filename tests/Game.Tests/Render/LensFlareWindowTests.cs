using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Graphics;
using Engine.Rendering;
using TQ.Render.Pipeline;
using TQ.Render.Scene;

namespace Game.Tests.Render;

/// <summary>
/// A sun ahead of the camera with the sample's flare material and atlas, drawn by the game's pipeline into the real
/// window: the flare's glow shows where the sun projects, its ring and hexagon further along the ray through the
/// centre, and nothing when the sun is behind the camera. The frame is saved as "lens-flare.png".
/// </summary>
[Collection("pipeline window")]
public sealed class LensFlareWindowTests(PipelineWindow window) : IDisposable
{
    readonly WindowEngine _engine = new(window);

    public void Dispose()
    {
        GraphicsSettings.current.renderPipelineAsset = null;
        CameraCommandBufferEvent.Clear();
        _engine.Dispose();
    }

    static readonly Color Sky = new(0.1f, 0.12f, 0.2f);

    static int Brightness((byte r, byte g, byte b, byte a) p) => p.r + p.g + p.b;

    [PipelineWindowFact]
    public void TheFlare_ShowsAtTheSunsScreenPoint_AndNotWhenTheSunIsBehind()
    {
        using var scene = new PipelineScene(null, _engine.Loop, _engine.Host);
        var camera = PipelineScene.MakeCamera("camera", 0, -1, CameraClearFlags.SolidColor, Sky);
        camera.gameObject.tag = "MainCamera";
        var sun = PipelineScene.Sun(Vector3.Zero);
        var towardSun = Vector3.Normalize(new Vector3(0.35f, 0.2f, 1));
        sun.transform.rotation = Engine.Rotations.LookRotation(-towardSun);
        sun.gameObject.SetActive(false);
        sun.gameObject.AddComponent<MeshFilter>();
        sun.gameObject.AddComponent<MeshRenderer>();
        var flare = sun.gameObject.AddComponent<LensFlare>();
        var atlas = new Texture2D(2, 2, name: "flare_atlas");
        Assert.True(atlas.LoadImage(File.ReadAllBytes(Path.Combine(PipelineScene.ContentRoot(), "assets/Art/NewSceneRes/demo/Textures/flare_atlas.png"))));
        // As the sample's "lensflare" material: added light, drawn over everything, no depth written.
        var material = new Material("ZR/LensFlare", "lensflare");
        material.SetTexture("_MainTex", atlas);
        foreach (var (k, v) in new[] { ("_ZWrite", 0f), ("_ZTest", 8f), ("_Cull", 0f), ("_SrcBlend", 1f), ("_DstBlend", 1f) }) material.SetFloat(k, v);
        flare.m_Mat = material;
        flare.Flares = [
            new FlareSettings { uvIndex = 0, Size = new Vector2(0.25f, 0.25f) },
            new FlareSettings { uvIndex = 1, RayPosition = 1.5f, Size = new Vector2(0.2f, 0.2f), Color = new Color(0.6f, 0.8f, 1, 1) },
        ];
        sun.gameObject.SetActive(true);
        flare.ApplyMaterial();

        _engine.Render();
        var frame = _engine.Render();
        _engine.Save("lens-flare");
        var s = camera.WorldToScreenPoint(camera.transform.position + 10 * towardSun);
        var (sx, sy) = ((int)s.X, (int)s.Y);
        int centre = Brightness(frame.GetPixel(sx, sy));
        Assert.True(centre > Brightness(frame.GetPixel(5, 5)) + 150, $"the glow at the sun ({sx}, {sy}) is {frame.GetPixel(sx, sy)}");
        // The second element sits half-way past the screen centre, mirrored from the sun: its ring, not its hole.
        int mx = PipelineWindow.Width / 2 - (sx - PipelineWindow.Width / 2) / 2, my = PipelineWindow.Height / 2 - (sy - PipelineWindow.Height / 2) / 2;
        var ringArea = Enumerable.Range(-40, 81).Select(dx => Brightness(frame.GetPixel(Math.Clamp(mx + dx, 0, PipelineWindow.Width - 1), my))).Max();
        Assert.True(ringArea > Brightness(frame.GetPixel(5, 5)) + 40, $"the ring near ({mx}, {my}) is missing");

        sun.transform.rotation = Engine.Rotations.LookRotation(towardSun);
        var behind = _engine.Render();
        Assert.True(Brightness(behind.GetPixel(sx, sy)) < Brightness(frame.GetPixel(5, 5)) + 30, "a sun behind the camera shows no flare");
    }
}
