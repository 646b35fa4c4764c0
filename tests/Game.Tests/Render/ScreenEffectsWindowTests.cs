using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Graphics;
using Engine.Rendering;
using TQ.FwGame;
using TQ.Render.Pipeline;
using TQ.Render.Post;

namespace Game.Tests.Render;

/// <summary>Ambient occlusion, SMAA, cloud shadows and the radial blur drawn into the window, each compared with itself switched off.</summary>
[Collection("pipeline window")]
public sealed class ScreenEffectsWindowTests(PipelineWindow window) : IDisposable
{
    readonly WindowEngine _engine = new(window);

    public void Dispose()
    {
        GraphicsSettings.current.renderPipelineAsset = null;
        _engine.Dispose();
    }

    PipelineScene Scene() => new(a => a.renderTargetFormat = RenderTextureFormat.ARGB32, _engine.Loop, _engine.Host);

    static PostProcessingAsset Plain() => new() { bloomEnable = false, distortionEnable = false, isSceneGray = false };

    static Camera Camera(PostProcessingAsset profile, Vector3 at, Vector3 lookAt, Color background)
    {
        var camera = PipelineScene.MakeCamera("camera", 0, -1, CameraClearFlags.SolidColor, background);
        camera.transform.position = at;
        camera.transform.LookAt(lookAt);
        camera.farClipPlane = 50;
        var post = camera.gameObject.AddComponent<CameraPostProcess>();
        post.profile = profile;
        post.needDepth = true;
        return camera;
    }

    // A unit cube standing on a wide slab, both plain white.
    static void CubeOnGround()
    {
        var white = PipelineScene.Lit(Color.white, BuiltInShaders.UnlitName);
        PipelineScene.Shape("ground", BuiltInMesh.Cube, white, new Vector3(0, -0.05f, 0)).transform.localScale = new Vector3(20, 0.1f, 20);
        PipelineScene.Shape("cube", BuiltInMesh.Cube, white, new Vector3(0, 0.5f, 0));
    }

    static int Sum((byte r, byte g, byte b, byte a) p) => p.r + p.g + p.b;

    static (int x, int y) Pixel(Camera camera, Vector3 world)
    {
        var s = camera.WorldToScreenPoint(world);
        return ((int)s.X, (int)s.Y);
    }

    public static TheoryData<SSAOType> AOMethods => new() { SSAOType.LearnOpengl, SSAOType.HBAO };

    [PipelineWindowTheory]
    [MemberData(nameof(AOMethods))]
    public void AOOnlyView_IsDarkerInTheCreaseThanOnTheOpenGround_AndTheCompositeDarkensIt(SSAOType method)
    {
        using var scene = Scene();
        CubeOnGround();
        var profile = Plain();
        var camera = Camera(profile, new Vector3(0, 2.2f, -3.5f), new Vector3(0, 0.3f, 0), Color.black);
        var (cx, cy) = Pixel(camera, new Vector3(0, 0.04f, -0.56f));
        var (ox, oy) = Pixel(camera, new Vector3(2.5f, 0, -1));

        _engine.Render();
        var off = _engine.Render();
        profile.ssaoType = method;
        profile.ssaoSampleKernelRadius = 0.4f;
        profile.hbaoRadius = 0.6f;
        profile.hbaoIntensity = 1.5f;
        profile.ssaoOnlyShowAO = true;
        _engine.Render();
        var unturned = _engine.Render();
        ProfileTextures.Put("test:ssao noise", Texture2D.Decode(File.ReadAllBytes(Path.Combine(PipelineScene.ContentRoot(), "assets", "textures", "ssao_noise.png")), "ssao_noise")!);
        profile.ssaoNosie = "test:ssao noise";
        _engine.Render();
        var aoOnly = _engine.Render();
        _engine.Save($"ao-only-{method}");
        profile.ssaoOnlyShowAO = false;
        _engine.Render();
        var on = _engine.Render();

        // The hemisphere kernel turns by the profile's noise texture; the horizon search does not read it.
        Assert.Equal(method == SSAOType.LearnOpengl, unturned.rgba.AsSpan().SequenceCompareTo(aoOnly.rgba) != 0);
        Assert.True(Sum(aoOnly.GetPixel(cx, cy)) + 30 < Sum(aoOnly.GetPixel(ox, oy)),
            $"{method}: crease {aoOnly.GetPixel(cx, cy)}, open ground {aoOnly.GetPixel(ox, oy)}");
        Assert.True(Sum(on.GetPixel(cx, cy)) + 30 < Sum(off.GetPixel(cx, cy)), $"{method}: crease {on.GetPixel(cx, cy)} with AO, {off.GetPixel(cx, cy)} without");
        Assert.True(Math.Abs(Sum(on.GetPixel(ox, oy)) - Sum(off.GetPixel(ox, oy))) < 40, $"{method}: open ground {on.GetPixel(ox, oy)} with AO, {off.GetPixel(ox, oy)} without");
    }

    // Distinct grey levels strictly between black and white in a band around a slanted edge.
    static int IntermediateLevels(ImagePixels frame, int x0, int x1, int y0, int y1)
    {
        var levels = new HashSet<int>();
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                int g = frame.GetPixel(x, y).g;
                if (g > 8 && g < 247) levels.Add(g);
            }
        return levels.Count;
    }

    [PipelineWindowFact]
    public void SMAA_GivesASlantedEdgeMoreIntermediateValues_ByItsAreaTable()
    {
        using var scene = Scene();
        var textures = Path.Combine(PipelineScene.ContentRoot(), "assets", "textures");
        ProfileTextures.Put("test:smaa area", Texture2D.Decode(File.ReadAllBytes(Path.Combine(textures, "smaa_area.png")), "smaa_area")!);
        ProfileTextures.Put("test:smaa search", Texture2D.Decode(File.ReadAllBytes(Path.Combine(textures, "smaa_search.png")), "smaa_search")!);
        ProfileTextures.Put("test:no area", Plain("no area", Color.black));
        var profile = Plain();
        (profile.smaaAreaTex, profile.smaaSearchTex) = ("test:no area", "test:smaa search");
        var camera = Camera(profile, new Vector3(0, 0, -5), Vector3.Zero, Color.black);
        var quad = PipelineScene.Shape("slanted", BuiltInMesh.Quad, PipelineScene.Lit(Color.white, BuiltInShaders.UnlitName), Vector3.Zero, 2);
        quad.transform.eulerAngles = new Vector3(0, 0, 12);
        var (x, y) = Pixel(camera, Vector3.Zero);

        _engine.Render();
        var off = _engine.Render();
        profile.aaSetting = AASetting.SMAA;
        profile.antialiasingQuality = AntialiasingQuality.Low;
        _engine.Render();
        var noCoverage = _engine.Render();
        profile.smaaAreaTex = "test:smaa area";
        _engine.Render();
        var on = _engine.Render();
        _engine.Save("smaa-on");

        Assert.Equal(off.rgba, noCoverage.rgba);
        int before = IntermediateLevels(off, x - 150, x + 150, y - 150, y + 150), after = IntermediateLevels(on, x - 150, x + 150, y - 150, y + 150);
        Assert.True(after > before + 5, $"{after} intermediate levels with SMAA, {before} without");
        // Inside the quad and far outside nothing changes.
        Assert.Equal(off.GetPixel(x, y), on.GetPixel(x, y));
        Assert.Equal(off.GetPixel(10, 10), on.GetPixel(10, 10));
    }

    static int Difference(ImagePixels a, ImagePixels b, int x0, int x1, int y0, int y1)
    {
        int changed = 0;
        for (int y = y0; y < y1; y += 2)
            for (int x = x0; x < x1; x += 2)
                if (Math.Abs(Sum(a.GetPixel(x, y)) - Sum(b.GetPixel(x, y))) > 30) changed++;
        return changed;
    }

    static Texture2D Plain(string name, Color colour)
    {
        var texture = new Texture2D(4, 4, TextureFormat.RGBA32, false, name);
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++) texture.SetPixel(x, y, colour);
        texture.Apply();
        return texture;
    }

    [PipelineWindowFact]
    public void CloudShadows_DarkenTheGroundWhereTheProfilesCloudTextureIsBright_InPatchesThatMoveOverASecond()
    {
        using var scene = Scene();
        var white = PipelineScene.Lit(Color.white, BuiltInShaders.UnlitName);
        PipelineScene.Shape("ground", BuiltInMesh.Cube, white, new Vector3(0, -0.05f, 0)).transform.localScale = new Vector3(40, 0.1f, 40);
        var profile = Plain();
        Camera(profile, new Vector3(0, 6, -6), new Vector3(0, 0, 2), Color.black);
        int w = PipelineWindow.Width, h = PipelineWindow.Height, probes = (w / 2) * (h / 4);
        var shipped = Texture2D.Decode(File.ReadAllBytes(Path.Combine(PipelineScene.ContentRoot(), "assets", "textures", "cloud_shadow.png")), "cloud_shadow")!;
        ProfileTextures.Put("test:overcast", Plain("overcast", Color.white));
        ProfileTextures.Put("test:clear", Plain("clear", Color.black));
        ProfileTextures.Put("test:clouds", shipped);

        _engine.Render();
        var off = _engine.Render();
        profile.cloudShadowEnable = true;
        profile.cloudShadowDownSample = 1;
        profile.cloudShadowUVTiling = new Vector2(0.02f);
        profile.cloudShadowColor = new Color(0.3f, 0.3f, 0.35f);
        profile.cloudShadowTex = "test:overcast";
        _engine.Render();
        var overcast = _engine.Render();
        profile.cloudShadowTex = "test:clear";
        _engine.Render();
        var clear = _engine.Render();
        profile.cloudShadowTex = "test:clouds";
        profile.cloudShadowUVSpeed = new Vector2(0.05f, 0);
        _engine.Render();
        var first = _engine.Render();
        for (int i = 0; i < 3; i++) _engine.Loop.Step(1f / 3f);
        var second = _engine.Render();
        _engine.Save("cloud-shadows");

        // The ground fills the rows 0 to h / 2 of the picture; a bright texture shades all of it, a black one none.
        int shaded = Difference(off, overcast, 0, w, 0, h / 2);
        Assert.True(shaded > probes * 0.95, $"{shaded} of {probes} probes shaded by the overcast texture");
        Assert.Equal(0, Difference(off, clear, 0, w, 0, h));
        int darkened = Difference(off, first, 0, w, 0, h);
        Assert.True(darkened > probes * 0.15 && darkened < probes * 1.7, $"{darkened} probes darkened by the clouds");
        int moved = Difference(first, second, 0, w, 0, h);
        Assert.True(moved > 100, $"{moved} probes changed after a second");

        profile.cloudShadowUVSpeed = Vector2.Zero;
        var still = _engine.Render();
        _engine.Loop.Step(1f / 3f);
        Assert.Equal(0, Difference(still, _engine.Render(), 0, w, 0, h));
    }

    static double Variance(ImagePixels frame, int x0, int x1, int y0, int y1)
    {
        double sum = 0, squares = 0;
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++) { int g = frame.GetPixel(x, y).g; sum += g; squares += g * g; n++; }
        double mean = sum / n;
        return squares / n - mean * mean;
    }

    [PipelineWindowFact]
    public void RadialBlur_LowersTheVarianceOfAChequeredPatch_AndWithoutItsSwitchLeavesEveryPixel()
    {
        using var scene = Scene();
        var profile = Plain();
        var camera = Camera(profile, new Vector3(0, 0, -5), Vector3.Zero, Color.black);
        var white = PipelineScene.Lit(Color.white, BuiltInShaders.UnlitName);
        for (int i = 0; i < 16; i++)
            for (int j = 0; j < 10; j++)
                if ((i + j) % 2 == 0) PipelineScene.Shape($"tile {i} {j}", BuiltInMesh.Quad, white, new Vector3(-4 + i * 0.5f + 0.25f, -2.5f + j * 0.5f + 0.25f, 0), 0.5f);
        var blur = camera.gameObject.AddComponent<RadialBlurFX>();
        blur.enabled = false;
        int w = PipelineWindow.Width, h = PipelineWindow.Height;
        (int x0, int x1, int y0, int y1) patch = (w / 2 + 120, w / 2 + 220, h / 2 + 40, h / 2 + 120);

        _engine.Render();
        var off = _engine.Render();
        blur.enabled = true;
        blur.activeFX = false;
        var passThrough = _engine.Render();
        blur.activeFX = true;
        blur.sampleDistance = 1;
        _engine.Render();
        var on = _engine.Render();
        _engine.Save("radial-blur");

        Assert.Equal(off.rgba, passThrough.rgba);
        double before = Variance(off, patch.x0, patch.x1, patch.y0, patch.y1), after = Variance(on, patch.x0, patch.x1, patch.y0, patch.y1);
        Assert.True(after < before * 0.7, $"variance {after:F0} with the blur, {before:F0} without");
    }

    // The largest step in brightness along a row across a shape's edge.
    static int EdgeContrast(ImagePixels frame, int x0, int x1, int y)
    {
        int best = 0;
        for (int x = x0; x < x1; x++) best = Math.Max(best, Math.Abs(Sum(frame.GetPixel(x + 1, y)) - Sum(frame.GetPixel(x, y))));
        return best;
    }

    [PipelineWindowFact]
    public void DepthOfField_BlursAFarCubesEdge_ButNotANearOnes()
    {
        using var scene = Scene();
        var profile = Plain();
        var camera = Camera(profile, new Vector3(0, 0, -5), new Vector3(0, 0, 0), Color.black);
        var white = PipelineScene.Lit(Color.white, BuiltInShaders.UnlitName);
        PipelineScene.Shape("near", BuiltInMesh.Cube, white, new Vector3(-1.2f, 0, -1), 1);
        // A grey wall in focus behind the near cube, so the far background's blur does not reach its edge.
        PipelineScene.Shape("wall", BuiltInMesh.Quad, PipelineScene.Lit(new Color(0.3f, 0.3f, 0.3f), BuiltInShaders.UnlitName), new Vector3(-1.2f, 0, 0), 3);
        PipelineScene.Shape("far", BuiltInMesh.Cube, white, new Vector3(6, 0, 15), 3);
        var near = camera.WorldToScreenPoint(new Vector3(-1.2f - 0.5f, 0, -1.5f));
        var far = camera.WorldToScreenPoint(new Vector3(6 + 1.5f, 0, 13.5f));
        var dof = camera.gameObject.AddComponent<DepthOfFieldSimple>();
        dof.FocusDistance = 5.5f / camera.farClipPlane;
        dof.enabled = false;

        _engine.Render();
        var off = _engine.Render();
        dof.enabled = true;
        _engine.Render();
        var on = _engine.Render();
        _engine.Save("depth-of-field");

        int ny = (int)near.Y, fy = (int)far.Y, nx = (int)near.X, fx = (int)far.X;
        int nearOff = EdgeContrast(off, nx - 6, nx + 6, ny), nearOn = EdgeContrast(on, nx - 6, nx + 6, ny);
        int farOff = EdgeContrast(off, fx - 6, fx + 6, fy), farOn = EdgeContrast(on, fx - 6, fx + 6, fy);
        Assert.True(farOn < farOff * 0.6, $"far edge contrast {farOn} with depth of field, {farOff} without");
        Assert.True(nearOn > nearOff * 0.9, $"near edge contrast {nearOn} with depth of field, {nearOff} without");

        // With the camera's reversed depth published, the focus reads the same.
        bool was = CustomRenderTarget.UseHDR;
        try
        {
            CustomRenderTarget.UseHDR = true;
            var custom = camera.gameObject.AddComponent<CustomRenderTarget>();
            _engine.Render();
            var reversed = _engine.Render();
            Assert.NotNull(custom.ReverseDepthBuffer);
            Assert.True(ShaderGlobals.current.IsKeywordEnabled(CustomRenderTarget.INVERSE_DEPTH));
            int farReversed = EdgeContrast(reversed, fx - 6, fx + 6, fy), nearReversed = EdgeContrast(reversed, nx - 6, nx + 6, ny);
            Assert.True(Math.Abs(farReversed - farOn) <= 8 && Math.Abs(nearReversed - nearOn) <= 8,
                $"edge contrast far {farReversed} and near {nearReversed} with the reversed depth, {farOn} and {nearOn} with the plain one");
        }
        finally
        {
            CustomRenderTarget.UseHDR = was;
            ShaderGlobals.current.DisableKeyword(CustomRenderTarget.INVERSE_DEPTH);
        }
    }

    static int MaxDifference(ImagePixels a, ImagePixels b)
    {
        int most = 0;
        for (int i = 0; i < a.rgba.Length; i++) if ((i & 3) != 3) most = Math.Max(most, Math.Abs(a.rgba[i] - b.rgba[i]));
        return most;
    }

    static double ChangedShare(ImagePixels a, ImagePixels b)
    {
        int changed = 0;
        for (int i = 0; i < a.rgba.Length; i += 4)
            if (Math.Abs(a.rgba[i] - b.rgba[i]) + Math.Abs(a.rgba[i + 1] - b.rgba[i + 1]) + Math.Abs(a.rgba[i + 2] - b.rgba[i + 2]) > 30) changed++;
        return changed / (a.rgba.Length / 4.0);
    }

    [PipelineWindowFact]
    public void TAA_FirstFrameShowsTheScene_AndAStillSceneConvergesBelowTwoLevelsAFrame()
    {
        using var scene = Scene();
        var profile = Plain();
        var camera = Camera(profile, new Vector3(0, 0, -5), Vector3.Zero, Color.black);
        var quad = PipelineScene.Shape("slanted", BuiltInMesh.Quad, PipelineScene.Lit(new Color(0.9f, 0.6f, 0.3f), BuiltInShaders.UnlitName), Vector3.Zero, 2);
        quad.transform.eulerAngles = new Vector3(0, 0, 20);
        var taa = camera.gameObject.AddComponent<TAA>();
        taa.isInUI = false;
        taa.enabled = false;
        var (x, y) = Pixel(camera, Vector3.Zero);

        _engine.Render();
        var plain = _engine.Render();
        taa.enabled = true;
        var first = _engine.Render();
        Assert.Equal(plain.GetPixel(x, y), first.GetPixel(x, y));
        Assert.Equal(plain.GetPixel(5, 5), first.GetPixel(5, 5));
        Assert.True(ChangedShare(plain, first) < 0.02, $"{ChangedShare(plain, first):P1} of the first frame differs from the scene: a stale or black picture");

        for (int i = 0; i < 160; i++) _engine.Render();
        var a = _engine.Render();
        var b = _engine.Render();
        _engine.Save("taa-converged");
        Assert.True(MaxDifference(a, b) < 2, $"consecutive frames differ by up to {MaxDifference(a, b)} levels");
        Assert.True(MaxDifference(plain, a) > 20, "the edges are resolved over several frames");
    }

    // The mean x of the pixels whose red stands far above their green, or -1 when there are none.
    static double RedCentreX(ImagePixels frame)
    {
        long sum = 0, n = 0;
        for (int y = 0; y < frame.height; y += 2)
            for (int x = 0; x < frame.width; x += 2)
            {
                var p = frame.GetPixel(x, y);
                if (p.r > 150 && p.g < 80) { sum += x; n++; }
            }
        return n == 0 ? -1 : sum / (double)n;
    }

    [PipelineWindowFact]
    public void MirrorCamera_ASecondCamera_ShowsTheSceneFromBelowThePlane_FlippedAcross()
    {
        using var scene = Scene();
        var main = Camera(Plain(), new Vector3(0, 1, -6), new Vector3(0, 1, 0), Color.black);
        PipelineScene.Shape("red", BuiltInMesh.Cube, PipelineScene.Lit(new Color(0.9f, 0.1f, 0.1f), BuiltInShaders.UnlitName), new Vector3(2, 1.5f, 0), 1);
        var plane = new GameObject("mirror plane").transform;
        int w = PipelineWindow.Width;

        _engine.Render();
        double seenByMain = RedCentreX(_engine.Render());
        var mirrorCamera = Camera(Plain(), Vector3.Zero, Vector3.UnitZ, Color.black);
        mirrorCamera.depth = 1;
        var mirror = mirrorCamera.gameObject.AddComponent<MirrorFlipCamera>();
        (mirror.mainCamera, mirror.plane) = (main, plane);
        _engine.Render();
        double unflipped = RedCentreX(_engine.Render());
        var unflippedAt = mirrorCamera.transform.position;
        mirror.flipHorizontal = true;
        _engine.Render();
        var flippedFrame = _engine.Render();
        _engine.Save("mirror-camera");
        double flipped = RedCentreX(flippedFrame);

        Assert.Equal(new Vector3(0, -1, -6), unflippedAt);
        Assert.True(seenByMain > w / 2 && unflipped > w / 2, $"the cube right of the middle: {seenByMain:F0} from the main camera, {unflipped:F0} from the mirror");
        Assert.True(flipped >= 0 && flipped < w / 2, $"flipped across, the cube shows left of the middle: {flipped:F0}");
        Assert.Equal(w - unflipped, flipped, 6.0);
    }
}
