using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Graphics;
using Engine.Rendering;
using TQ.Render.Pipeline;
using TQ.Render.Post;

namespace Game.Tests.Render;

/// <summary>The post chain's bloom, grading table and grey look drawn into the window and read back.</summary>
[Collection("pipeline window")]
public sealed class PostChainWindowTests(PipelineWindow window) : IDisposable
{
    readonly WindowEngine _engine = new(window);

    public void Dispose()
    {
        GraphicsSettings.current.renderPipelineAsset = null;
        _engine.Dispose();
    }

    // Eight-bit targets, so that the probes measure the passes rather than the rounding of small float formats.
    PipelineScene Scene() => new(a => a.renderTargetFormat = RenderTextureFormat.ARGB32, _engine.Loop, _engine.Host);

    static PostProcessingAsset Plain() => new() { bloomEnable = false, distortionEnable = false, isSceneGray = false };

    static Camera Camera(PostProcessingAsset? profile, Color background)
    {
        var camera = PipelineScene.MakeCamera("camera", 0, -1, CameraClearFlags.SolidColor, background);
        camera.transform.position = new Vector3(0, 0, -5);
        camera.gameObject.AddComponent<CameraPostProcess>().profile = profile;
        return camera;
    }

    static int Sum((byte r, byte g, byte b, byte a) p) => p.r + p.g + p.b;

    [PipelineWindowFact]
    public void Bloom_BrightensTheRingAroundAnEmissiveQuad_AndLeavesFarPixels()
    {
        using var scene = Scene();
        var profile = Plain();
        var camera = Camera(profile, Color.black);
        var quad = PipelineScene.Shape("emissive", BuiltInMesh.Quad, PipelineScene.Lit(Color.white, BuiltInShaders.UnlitName), Vector3.Zero, 1);
        var centre = camera.WorldToScreenPoint(quad.transform.position);
        var edge = camera.WorldToScreenPoint(quad.transform.position + new Vector3(0.5f, 0, 0));
        int cx = (int)centre.X, cy = (int)centre.Y, ex = (int)MathF.Ceiling(edge.X);

        _engine.Render();
        var off = _engine.Render();
        profile.bloomEnable = true;
        profile.bloomThreshold = 0.9f;
        profile.bloomIntensity = 1;
        profile.bloomScatter = 0.7f;
        profile.bloomScale = new Vector4(1, 1, 0, 0);
        _engine.Render();
        var on = _engine.Render();

        foreach (int d in (int[])[4, 7, 10])
            Assert.True(Sum(on.GetPixel(ex + d, cy)) > Sum(off.GetPixel(ex + d, cy)) + 3,
                $"{d} px beside the quad: {on.GetPixel(ex + d, cy)} with bloom, {off.GetPixel(ex + d, cy)} without");
        Assert.Equal(off.GetPixel(ex + 100, cy), on.GetPixel(ex + 100, cy));
        Assert.Equal(off.GetPixel(cx, cy + 150), on.GetPixel(cx, cy + 150));
    }

    [PipelineWindowFact]
    public void GradingTable_TurnsAGreyPatchIntoItsGrade()
    {
        using var scene = Scene();
        var profile = Plain();
        profile.useLift = true;
        profile.lift = new Vector4(0.6f, 0.5f, 0.4f, 0.02f);
        profile.useGain = true;
        profile.gain = new Vector4(1, 0.8f, 0.8f, 0);
        Camera(profile, new Color(0.5f, 0.5f, 0.5f));

        var frame = _engine.Render();

        var (lift, _, gain) = ColorUtils.PrepareLiftGammaGain(profile.lift, new Vector4(1, 1, 1, 0), profile.gain);
        var expected = new Vector3(0.5f) * new Vector3(gain.X, gain.Y, gain.Z) + new Vector3(lift.X, lift.Y, lift.Z);
        var p = frame.GetPixel(PipelineWindow.Width / 2, PipelineWindow.Height / 2);
        Assert.True(MathF.Abs(p.r - expected.X * 255) <= 2 && MathF.Abs(p.g - expected.Y * 255) <= 2 && MathF.Abs(p.b - expected.Z * 255) <= 2,
            $"graded grey {p}, expected {expected * 255}");
    }

    [PipelineWindowFact]
    public void IdentityGrade_LeavesAGreyRamp_AndTheGreyLookMakesChannelsEqual()
    {
        using var scene = Scene();
        var camera = Camera(null, Color.black);
        camera.orthographic = true;
        camera.orthographicSize = 1;
        // A ramp of sixteen grey patches above one coloured patch.
        var patches = new List<(int x, int y)>();
        for (int i = 0; i < 16; i++)
        {
            float level = i / 15f, x = -1.5f + i * 0.2f;
            PipelineScene.Shape($"grey {i}", BuiltInMesh.Quad, PipelineScene.Lit(new Color(level, level, level), BuiltInShaders.UnlitName), new Vector3(x, 0.5f, 0), 0.18f);
            var at = camera.WorldToScreenPoint(new Vector3(x, 0.5f, 0));
            patches.Add(((int)at.X, (int)at.Y));
        }
        PipelineScene.Shape("coloured", BuiltInMesh.Quad, PipelineScene.Lit(new Color(0.9f, 0.3f, 0.1f), BuiltInShaders.UnlitName), new Vector3(0, -0.5f, 0), 0.5f);
        var colourAt = camera.WorldToScreenPoint(new Vector3(0, -0.5f, 0));

        _engine.Render();
        var plain = _engine.Render();
        // A designer master curve that is still the identity switches the table on without changing it.
        var profile = Plain();
        profile.colorCurves.activeFlag = 0x01;
        camera.GetComponent<CameraPostProcess>()!.profile = profile;
        _engine.Render();
        var graded = _engine.Render();
        foreach (var (x, y) in patches)
        {
            var (a, b) = (plain.GetPixel(x, y), graded.GetPixel(x, y));
            Assert.True(Math.Abs(a.r - b.r) <= 2 && Math.Abs(a.g - b.g) <= 2 && Math.Abs(a.b - b.b) <= 2, $"patch at x {x}: {a} plain, {b} through the table");
        }
        Assert.True(plain.GetPixel(patches[^1].x, patches[^1].y).r - plain.GetPixel(patches[0].x, patches[0].y).r > 250, "the ramp spans the range");

        profile.isSceneGray = true;
        _engine.Render();
        var grey = _engine.Render().GetPixel((int)colourAt.X, (int)colourAt.Y);
        Assert.True(grey.r == grey.g && grey.g == grey.b && grey.r > 40, $"grey look: {grey}");
        _engine.Save("post-grey");
    }
}
