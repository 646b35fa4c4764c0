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

    // A bilinear fetch as the GL takes it, over 8-bit texels given row by row as uploaded (row 0 at v = 0).
    static double Bilinear(byte[] texels, int width, int height, int channel, double u, double v)
    {
        double x = u * width - 0.5, y = v * height - 0.5;
        int x0 = (int)Math.Floor(x), y0 = (int)Math.Floor(y);
        double fx = x - x0, fy = y - y0;
        double T(int i, int j) => texels[(Math.Clamp(j, 0, height - 1) * width + Math.Clamp(i, 0, width - 1)) * 4 + channel];
        return (1 - fy) * ((1 - fx) * T(x0, y0) + fx * T(x0 + 1, y0)) + fy * ((1 - fx) * T(x0, y0 + 1) + fx * T(x0 + 1, y0 + 1));
    }

    // The bloom's level passes against the fetches they stand for, over noise, so that any wrong weight shows: the tent
    // into a level a few texels smaller than its source, as the default scale makes them (sample points at every phase
    // between the texels), and both prefilters into a level of exactly half its source (no threshold: a plain copy).
    [PipelineWindowTheory]
    [InlineData(1, 48, 28, 46, 27, "tent")]
    [InlineData(0, 96, 56, 48, 28, "box")]
    [InlineData(DrawBloomPass.HalfPrefilterPass, 96, 56, 48, 28, "box")]
    public void BloomLevelPass_EqualsTheFetchesItStandsFor(int pass, int width, int height, int levelWidth, int levelHeight, string filter)
    {
        using var scene = Scene();
        PipelineScene.MakeCamera("camera");
        var source = new Texture2D(width, height, name: "noise");
        var texels = source.GetRawTextureData();
        new System.Random(7).NextBytes(texels);
        source.Apply();
        var level = new RenderTexture(levelWidth, levelHeight, 0) { name = "bloom level" };
        var block = new PropertyBlock();
        block.SetTexture("_BlitTex", source);
        block.SetVector(DrawBloomPass.paramsId, new Vector4(1, 65472, 0, 0));
        var draw = new CommandBuffer("one bloom level");
        draw.SetRenderTarget(level);
        draw.DrawMesh(BuiltInMesh.Quad, Matrix4x4.Identity, CoreUtils.bloomMat, 0, pass, block);
        CameraCommandBufferEvent.beforeUIBuffers.Add(draw);

        _engine.Render();
        var drawn = level.ReadPixels();

        // The tent: samples one texel apart weighed 1, 2, 1 on each axis; the box: four samples half a texel off.
        var (offsets, weights) = filter == "tent" ? (new[] { -1.0, 0, 1 }, new[] { 0.25, 0.5, 0.25 }) : (new[] { -0.5, 0.5 }, new[] { 0.5, 0.5 });
        double worst = 0;
        // Away from the edges, where the source texture repeats rather than clamps as the bloom's levels do.
        for (int y = 3; y < levelHeight - 3; y++)
            for (int x = 3; x < levelWidth - 3; x++)
            {
                double u = (x + 0.5) / levelWidth, v = (y + 0.5) / levelHeight;
                var p = drawn.GetPixel(x, y);
                int[] got = [p.r, p.g, p.b];
                for (int c = 0; c < 3; c++)
                {
                    double expected = 0;
                    for (int j = 0; j < offsets.Length; j++)
                        for (int i = 0; i < offsets.Length; i++)
                            expected += weights[i] * weights[j] * Bilinear(texels, width, height, c, u + offsets[i] / width, v + offsets[j] / height);
                    worst = Math.Max(worst, Math.Abs(got[c] - expected));
                }
            }
        Assert.True(worst <= 3, $"pass {pass} differs from its {filter} of fetches by up to {worst:0.0} of 255");
        level.Release();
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
