using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Rendering;
using TQ.FwGame;
using TQ.Render.Pipeline;
using TQ.Render.Post;

namespace Game.Tests.Render;

/// <summary>Ambient occlusion, cloud shadows, SMAA, the camera's extra buffers and its image effects, read from a frame's trace and the globals.</summary>
public sealed class ScreenEffectsTests
{
    static Camera Camera(string name, int width, int height, PostProcessingAsset? profile)
    {
        var camera = PipelineScene.MakeCamera(name);
        camera.targetTexture = new RenderTexture(width, height) { name = name + " target" };
        var post = camera.gameObject.AddComponent<CameraPostProcess>();
        post.profile = profile;
        return camera;
    }

    static PostProcessingAsset Plain() => new() { bloomEnable = false, distortionEnable = false, isSceneGray = false };

    [Fact]
    public void Kernel_HasVectorsInTheHemisphere_WhoseLengthsGrowWithTheSquareOfTheIndex()
    {
        var kernel = SSAOPass.BuildKernel(64);

        Assert.Equal(SSAOPass.MaxKernelCount, kernel.Length);
        for (int i = 0; i < 64; i++)
        {
            float t = i / 64f, expected = 0.01f + 0.99f * t * t;
            Assert.Equal(expected, new Vector3(kernel[i].X, kernel[i].Y, kernel[i].Z).Length(), 4);
            Assert.True(kernel[i].Z >= 0, $"vector {i} points below the surface: {kernel[i]}");
        }
        Assert.Equal(0.01f, new Vector3(kernel[0].X, kernel[0].Y, kernel[0].Z).Length(), 4);
        Assert.True(new Vector3(kernel[63].X, kernel[63].Y, kernel[63].Z).Length() > 0.96f);
        var shortKernel = SSAOPass.BuildKernel(16);
        Assert.All(shortKernel[16..], v => Assert.Equal(Vector4.Zero, v));
    }

    [Fact]
    public void TwoCamerasAskingForDifferentCounts_EachGetTheirOwnKernel()
    {
        using var scene = new PipelineScene();
        var a = Plain();
        (a.ssaoType, a.ssaoSampleKernelCount) = (SSAOType.LearnOpengl, 16);
        var b = Plain();
        (b.ssaoType, b.ssaoSampleKernelCount) = (SSAOType.LearnOpengl, 32);
        Camera("a", 64, 64, a);
        Camera("b", 64, 64, b);

        scene.Frame();
        var pass = scene.Pipeline!.renderer!.MainPasses.OfType<SSAOPass>().Single();

        var (k16, k32) = (pass.Kernel(16), pass.Kernel(32));
        Assert.NotSame(k16, k32);
        Assert.Same(k16, pass.Kernel(16));
        Assert.NotEqual(k16[20], k32[20]);
        Assert.Equal(Vector4.Zero, k16[20]);
        // The last camera's count is what the shader reads.
        Assert.Equal(32, ShaderGlobals.current.GetFloat(SSAOPass.KernelCountId));
    }

    public static TheoryData<SSAOType, int, string, int> AOCases => new()
    {
        // method, down-sample, occlusion target, blurs
        { SSAOType.LearnOpengl, 1, "640x360", 2 },
        { SSAOType.LearnOpengl, 0, "1280x720", 2 },
        { SSAOType.HBAO, 2, "320x180", 1 },
    };

    [Theory]
    [MemberData(nameof(AOCases))]
    public void AO_SizesItsTargetByTheDownSample_AndBlursOncePerMethod(SSAOType type, int downSample, string size, int blurs)
    {
        using var scene = new PipelineScene();
        var profile = Plain();
        profile.ssaoType = type;
        profile.ssaoDownSample = profile.hbaoDownSample = downSample;
        Camera("c", 1280, 720, profile);

        var part = PipelineScene.Part(scene.Frame(), "c");

        string shader = type == SSAOType.HBAO ? CoreUtils.HbaoShader : CoreUtils.SsaoShader;
        Assert.Contains(part, t => t.StartsWith($"get _SSAOTarget {size} "));
        Assert.Contains($"blit __DepthTarget0 -> _SSAOTarget with {shader}", part);
        int blurLines = PipelineScene.Count(part, "blit _SSAOTarget -> _SSAOBlurTarget") + PipelineScene.Count(part, "blit _SSAOBlurTarget -> _SSAOTarget");
        Assert.Equal(blurs, blurLines);
        var (w, h) = (int.Parse(size.Split('x')[0]), int.Parse(size.Split('x')[1]));
        Assert.Equal(w, ShaderGlobals.current.GetFloat(SSAOPass.WidthId));
        Assert.Equal(h, ShaderGlobals.current.GetFloat(SSAOPass.HeightId));
        Assert.Equal(1, PipelineScene.Count(part, $"blit __ColorTarget0 -> __BackupTarget0 with {shader}"));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void AOAndClouds_NeedTheirSwitch_AndA3DScene(bool enabled, bool uiOnly)
    {
        using var scene = new PipelineScene();
        var profile = Plain();
        profile.ssaoType = enabled ? SSAOType.LearnOpengl : SSAOType.Disabled;
        profile.cloudShadowEnable = enabled;
        Camera("c", 64, 64, profile).cullingMask = uiOnly ? KeywordIds.uiLayer : -1;

        var part = PipelineScene.Part(scene.Frame(), "c");

        Assert.DoesNotContain(part, t => t.Contains("_SSAOTarget") || t.Contains("_CloudShadowMask"));
    }

    [Theory]
    [InlineData(60f, 16 / 9f)]
    [InlineData(40f, 1f)]
    public void ScreenToView_UsesTanHalfFovVertically_AndTimesTheAspectAcross(float fov, float aspect)
    {
        float tanHalf = MathF.Tan(fov * MathF.PI / 360);
        var v = SSAOPass.ScreenToView(fov, aspect);

        Assert.Equal(new Vector4(2 * tanHalf * aspect, 2 * tanHalf, -tanHalf * aspect, -tanHalf), v);
        // uv (0.5, 1) at unit depth is the top of the view: y = tan(fov/2), whatever the aspect.
        Assert.Equal(tanHalf, 1 * v.Y + v.W, 5);
    }

    public static TheoryData<AntialiasingQuality, float, int, int, int, bool> SMAAPresets => new()
    {
        // quality: threshold, search steps, diagonal steps, corner rounding, both keywords
        { AntialiasingQuality.Low, 0.15f, 4, 8, 25, false },
        { AntialiasingQuality.Medium, 0.1f, 8, 8, 25, false },
        { AntialiasingQuality.High, 0.1f, 16, 8, 25, true },
    };

    [Theory]
    [MemberData(nameof(SMAAPresets))]
    public void SMAAPresets_ReachTheMaterial_AndTheKeywordsFollowEachRun(AntialiasingQuality quality, float threshold, int steps, int diagonal, int corner, bool keywords)
    {
        using var scene = new PipelineScene();
        var profile = Plain();
        profile.aaSetting = AASetting.SMAA;
        profile.antialiasingQuality = quality == AntialiasingQuality.High ? AntialiasingQuality.Low : AntialiasingQuality.High;
        Camera("c", 1920, 1080, profile);
        scene.Frame();
        profile.antialiasingQuality = quality;

        var part = PipelineScene.Part(scene.Frame(), "c");

        var g = ShaderGlobals.current;
        var m = CoreUtils.smaaMat;
        Assert.Equal((keywords, keywords), (g.IsKeywordEnabled(SMAAPass.USE_DIAG_SEARCH), g.IsKeywordEnabled(SMAAPass.USE_CORNER_DETECTION)));
        Assert.Equal(new Vector4(threshold, 0.01f, steps, diagonal), m.GetVector(SMAAPass.Params1Id));
        Assert.Equal(new Vector4(corner, 2, 0, 0), m.GetVector(SMAAPass.Params2Id));
        Assert.Equal(new Vector4(1 / 1920f, 1 / 1080f, 1920, 1080), m.GetVector(SMAAPass.MetricsId));
        foreach (var step in (string[])["blit __ColorTarget0 -> _EdgeTexture", "blit _EdgeTexture -> _BlendTex", "blit __ColorTarget0 -> __BackupTarget0 with Hidden/Custom/SMAA"])
            Assert.Contains(part, t => t.StartsWith(step));
    }

    [Fact]
    public void SMAA_BindsTheProfilesAreaAndSearchTextures_WhichHoldItsTables()
    {
        using var scene = new PipelineScene();
        var root = Path.Combine(PipelineScene.ContentRoot(), "assets", "textures");
        var area = Engine.Assets.Texture2D.Decode(File.ReadAllBytes(Path.Combine(root, "smaa_area.png")), "smaa_area")!;
        var search = Engine.Assets.Texture2D.Decode(File.ReadAllBytes(Path.Combine(root, "smaa_search.png")), "smaa_search")!;
        ProfileTextures.Put("test:area", area);
        ProfileTextures.Put("test:search", search);
        var profile = Plain();
        (profile.aaSetting, profile.smaaAreaTex, profile.smaaSearchTex) = (AASetting.SMAA, "test:area", "test:search");
        Camera("c", 64, 64, profile);

        scene.Frame();

        Assert.Same(area, CoreUtils.smaaMat.GetTexture(SMAAPass.AreaTexId));
        Assert.Same(search, CoreUtils.smaaMat.GetTexture(SMAAPass.SearchTexId));
        Assert.Equal(SMAAPass.AreaSize, (area.width, area.height));
        for (int y = 0; y < area.height; y++)
            for (int x = 0; x < area.width; x++)
                Assert.Equal(SMAAPass.AreaAt(x, y), (Color32)area.GetPixel(x, y));
        Assert.Equal(SMAAPass.SearchWidth, search.width);
        for (int x = 0; x < search.width; x++) Assert.Equal(SMAAPass.SearchAt(x), (Color32)search.GetPixel(x, 0));
        // A lone pixel of a run with a crossing at one end is half covered; the far end of a long run nearly not.
        Assert.Equal(128, SMAAPass.AreaAt(0, 0).r);
        Assert.True(SMAAPass.AreaAt(31, 0).r < 10);
    }

    [Fact]
    public void CloudShadows_MaskAtTheDownSample_StillWithoutSpeed_AndOffInTheDefaultProfile()
    {
        var defaults = new PostProcessingAsset();
        Assert.False(defaults.cloudShadowEnable);
        Assert.Equal(Color.black, defaults.cloudShadowColor);
        Assert.Equal(1, defaults.cloudShadowIntensity);

        using var scene = new PipelineScene();
        var profile = Plain();
        profile.cloudShadowEnable = true;
        profile.cloudShadowDownSample = 2;
        profile.cloudShadowUVTiling = new Vector2(0.1f);
        Camera("c", 1280, 720, profile);

        var part = PipelineScene.Part(scene.Frame(), "c");
        Assert.Contains(part, t => t.StartsWith("get _CloudShadowMask 320x180 "));
        Assert.Contains($"blit __DepthTarget0 -> _CloudShadowMask with {CoreUtils.CloudShadowShader}", part);
        Assert.Contains($"blit __ColorTarget0 -> __BackupTarget0 with {CoreUtils.CloudShadowShader}", part);
        var still = ShaderGlobals.current.GetVector(CloudShadowPass.UVId);
        scene.Frame(1);
        Assert.Equal(still, ShaderGlobals.current.GetVector(CloudShadowPass.UVId));
        Assert.Equal(new Vector4(0.1f, 0.1f, 0, 0), still);

        profile.cloudShadowUVSpeed = new Vector2(0.05f, 0);
        scene.Frame(0.25f);
        var (a, ta) = (ShaderGlobals.current.GetVector(CloudShadowPass.UVId), Time.time);
        scene.Frame(0.25f);
        var (b, tb) = (ShaderGlobals.current.GetVector(CloudShadowPass.UVId), Time.time);
        Assert.True(tb > ta);
        Assert.Equal(0.05f * (tb - ta), b.Z - a.Z, 4);
        Assert.Equal(0, b.W);
    }

    [Fact]
    public void CloudRays_MeetTheCornersOfTheViewAtUnitDepth()
    {
        using var scene = new PipelineScene();
        var camera = PipelineScene.MakeCamera("c");
        camera.fieldOfView = 90;
        Span<Vector4> corners = stackalloc Vector4[4];

        CloudShadowPass.FrustumCornerRays(camera, 2, corners);

        Assert.Equal(new Vector4(-2, -1, 1, 0), corners[0], new Vector4Tolerance(1e-5f));
        Assert.Equal(new Vector4(2, 1, 1, 0), corners[3], new Vector4Tolerance(1e-5f));
    }

    sealed class Vector4Tolerance(float tolerance) : IEqualityComparer<Vector4>
    {
        public bool Equals(Vector4 a, Vector4 b) => Vector4.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector4 v) => 0;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void CustomTarget_SecondBufferIsTheHDROrPlainFormat_AndOnlyHDRKeepsAReversedDepth(bool hdr)
    {
        using var scene = new PipelineScene();
        bool was = CustomRenderTarget.UseHDR;
        var warnings = new List<string>();
        void OnLog(string text, string stack, LogType type) { if (type == LogType.Warning && text.Contains("RGB111110Float")) warnings.Add(text); }
        Log.MessageReceived += OnLog;
        try
        {
            CustomRenderTarget.useHDR = hdr;
            var camera = Camera("c", 64, 32, Plain());
            var custom = camera.gameObject.AddComponent<CustomRenderTarget>();
            custom.EnsureBuffers(64, 32);
            custom.EnsureBuffers(80, 40);

            Assert.Same(camera, custom.mainCamera);
            var expected = hdr ? CustomRenderTarget.BufferFormat(true, out _) : RenderTextureFormat.RGB565;
            Assert.Equal(expected, custom.SecColorBuffer!.format);
            Assert.Equal(0, custom.secColorBuffer!.descriptor.depthBufferBits);
            Assert.Equal(CustomRenderTarget.SecColorBufferName, custom.secColorBuffer.name);
            // Where the packed format is missing, the fallback is named once however often the buffer is made again.
            Assert.Equal(hdr && expected != RenderTextureFormat.RGB111110Float ? 1 : 0, warnings.Count);

            Assert.Equal(hdr, CustomRenderTarget.UseReverseDepth);
            scene.Frame();
            Assert.Equal(hdr, ShaderGlobals.current.IsKeywordEnabled(CustomRenderTarget.INVERSE_DEPTH));
            if (!hdr) Assert.Null(custom.ReverseDepthBuffer);
            else
            {
                var buffer = custom.ReverseDepthBuffer!;
                Assert.Equal((RenderTextureFormat.RHalf, 0, FilterMode.Point, CustomRenderTarget.ReverseDepthBufferName),
                    (buffer.format, buffer.descriptor.depthBufferBits, buffer.filterMode, buffer.name));
                Assert.Equal((Screen.width, Screen.height), (buffer.width, buffer.height));
            }
        }
        finally
        {
            Log.MessageReceived -= OnLog;
            CustomRenderTarget.UseHDR = was;
        }
    }

    [Fact]
    public void CustomTarget_ReversedDepth_IsWhatTheDepthCopyWrites_UntilItIsNoLongerPublished()
    {
        using var scene = new PipelineScene();
        bool was = CustomRenderTarget.UseHDR;
        try
        {
            CustomRenderTarget.UseHDR = true;
            var camera = Camera("c", 64, 32, Plain());
            camera.GetComponent<CameraPostProcess>()!.needDepth = true;
            var custom = camera.gameObject.AddComponent<CustomRenderTarget>();
            var other = Camera("other", 32, 32, Plain());
            other.GetComponent<CameraPostProcess>()!.needDepth = true;
            other.depth = 1;

            var trace = scene.Frame();
            Assert.Contains($"blit __DepthTarget0 -> {CustomRenderTarget.ReverseDepthBufferName} with ZR/Standard/CopyDepth", PipelineScene.Part(trace, "c"));
            // Another camera's copy is reversed alike (pass 1), into its own temporary.
            Assert.Contains(PipelineScene.Part(trace, "other"), t => t.StartsWith("get _CameraDepthTexture 32x32 RHalf"));

            CustomRenderTarget.UpdateDepthTexture = false;
            var after = PipelineScene.Part(scene.Frame(), "c");
            Assert.DoesNotContain(after, t => t.Contains(CustomRenderTarget.ReverseDepthBufferName));
            Assert.True(ShaderGlobals.current.IsKeywordEnabled(CustomRenderTarget.INVERSE_DEPTH));

            EngineObject.DestroyNow(custom);
            Assert.Null(custom.ReverseDepthBuffer);
        }
        finally
        {
            CustomRenderTarget.UseHDR = was;
            CustomRenderTarget.UpdateDepthTexture = true;
        }
    }

    [Fact]
    public void CustomTarget_CopiesOnlyWhileTheFrameWorkHasAReader_FollowsTheCameraSize_AndOnDestroyEmptiesInstance()
    {
        using var scene = new PipelineScene();
        var camera = PipelineScene.MakeCamera("main");
        camera.gameObject.AddComponent<CameraPostProcess>().profile = Plain();
        var custom = camera.gameObject.AddComponent<CustomRenderTarget>();
        var frameWork = new GameObject("frame-work").AddComponent<GlobalImageEffectFrameWork>();
        Assert.Same(custom, CustomRenderTarget.Instance);
        Assert.Same(frameWork, GlobalImageEffectFrameWork.Instance);

        // Nobody reads the finished picture yet: no copy, no buffer.
        Assert.DoesNotContain(PipelineScene.Part(scene.Frame(), "main"), t => t.Contains(CustomRenderTarget.SecColorBufferName));
        Assert.Null(custom.secColorBuffer);
        frameWork.renderToTexute = true;
        scene.Frame();
        var first = custom.secColorBuffer!;
        Assert.Equal((Screen.width, Screen.height), (first.width, first.height));
        Assert.Contains(PipelineScene.Part(scene.Frame(), "main"), t => t.StartsWith("blit __ColorTarget0 -> " + CustomRenderTarget.SecColorBufferName));

        Screen.SetResolution(Screen.width / 2, Screen.height / 2, false);
        scene.Frame();
        Assert.Equal((Screen.width, Screen.height), (custom.secColorBuffer!.width, custom.secColorBuffer.height));
        Assert.NotSame(first, custom.secColorBuffer);

        frameWork.renderToTexute = false;
        Assert.DoesNotContain(PipelineScene.Part(scene.Frame(), "main"), t => t.Contains(CustomRenderTarget.SecColorBufferName));

        EngineObject.DestroyNow(custom);
        Assert.Null(CustomRenderTarget.Instance);
        Assert.Null(camera.targetTexture);
        var next = camera.gameObject.AddComponent<CustomRenderTarget>();
        Assert.Same(next, CustomRenderTarget.Instance);
    }

    [Fact]
    public void TAAInSceneUse_RaisesTheFrameWorksReader_AndBlendsTheSecondBuffer_InterfaceUseBlendsItsUiRT()
    {
        using var scene = new PipelineScene();
        var camera = PipelineScene.MakeCamera("main");
        camera.gameObject.AddComponent<CameraPostProcess>().profile = Plain();
        camera.gameObject.AddComponent<CustomRenderTarget>();
        var frameWork = new GameObject("frame-work").AddComponent<GlobalImageEffectFrameWork>();
        var taa = camera.gameObject.AddComponent<TAA>();
        taa.enabled = false;
        taa.isInUI = false;

        taa.enabled = true;
        Assert.True(frameWork.renderToTexute);
        var part = PipelineScene.Part(scene.Frame(), "main");
        Assert.Contains($"blit {CustomRenderTarget.SecColorBufferName} -> __BackupTarget0 with Hidden/TAA", part);
        taa.enabled = false;
        Assert.False(frameWork.renderToTexute);

        taa.isInUI = true;
        taa.uiRT = new RenderTexture(32, 32) { name = "model picture" };
        taa.enabled = true;
        Assert.False(frameWork.renderToTexute);
        Assert.Contains("blit model picture -> __BackupTarget0 with Hidden/TAA", PipelineScene.Part(scene.Frame(), "main"));
    }

    [Fact]
    public void ImageEffects_RunInComponentOrder_AndAPassThroughOneCostsNoCopy()
    {
        using var scene = new PipelineScene();
        var camera = Camera("c", 64, 64, Plain());
        var blur = camera.gameObject.AddComponent<RadialBlurFX>();
        blur.activeFX = true;
        var wave = camera.gameObject.AddComponent<ScreenWave>();
        wave.Advance(0.1f);

        var part = PipelineScene.Part(scene.Frame(), "c");
        int b = part.FindIndex(t => t.EndsWith("with Hidden/RadialBlur")), w = part.FindIndex(t => t.EndsWith("with Hidden/ScreenWave"));
        Assert.True(b >= 0 && w > b, string.Join("\n", part));
        Assert.True(blur.supported && wave.supported);

        blur.activeFX = false;
        part = PipelineScene.Part(scene.Frame(), "c");
        Assert.DoesNotContain(part, t => t.EndsWith("with Hidden/RadialBlur"));
    }

    [Fact]
    public void AnEffectWhoseShaderIsMissing_IsReportedAndDisablesItself()
    {
        using var scene = new PipelineScene();
        var camera = Camera("c", 64, 64, Plain());
        var effect = camera.gameObject.AddComponent<MissingShaderEffect>();
        var errors = new List<string>();
        void OnLog(string text, string stack, LogType type) { if (type == LogType.Error) errors.Add(text); }
        Log.MessageReceived += OnLog;
        try
        {
            scene.Frame();
            scene.Frame();
        }
        finally { Log.MessageReceived -= OnLog; }

        Assert.False(effect.enabled);
        Assert.False(effect.supported);
        Assert.Single(errors, e => e.Contains("Hidden/NoSuchShader"));
    }

    sealed class MissingShaderEffect : ImageEffectBase
    {
        public override string shaderName => "Hidden/NoSuchShader";
        public override int Prepare(Engine.Assets.Material material) => 0;
    }

    [Fact]
    public void ScreenWave_RunsItsTimeFromJustAboveZeroToJustBelowOne_ThenSwitchesItselfOff()
    {
        using var scene = new PipelineScene();
        var wave = PipelineScene.MakeCamera("c").gameObject.AddComponent<ScreenWave>();
        wave.timeDuration = 1;
        var seen = new List<float>();
        for (int i = 0; i < 70 && wave.enabled; i++)
        {
            scene.Frame(1 / 60f);
            if (wave.enabled) seen.Add(wave.waveTime);
        }

        Assert.False(wave.enabled);
        Assert.InRange(seen[0], 1e-3f, 0.02f);
        Assert.InRange(seen[^1], 0.98f, 1f);
        Assert.True(seen[^1] < 1);
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.Second > p.First));
        wave.enabled = true;
        Assert.Equal(0, wave.waveTime);
    }

    [Fact]
    public void HaltonTables_AreTheFirstEightPointsOfBaseTwoAndThree()
    {
        Assert.Equal([1 / 2f, 1 / 4f, 3 / 4f, 1 / 8f, 5 / 8f, 3 / 8f, 7 / 8f, 1 / 16f], TAA.Halton2);
        Assert.Equal([1 / 3f, 2 / 3f, 1 / 9f, 4 / 9f, 7 / 9f, 2 / 9f, 5 / 9f, 8 / 9f], TAA.Halton3);
    }

    // The projection each frame's culling and drawing saw, read in the begin-of-camera notification.
    static List<Matrix4x4> Projections(PipelineScene scene, Camera camera, int frames)
    {
        var seen = new List<Matrix4x4>();
        void Look(RenderContext c, Camera cam) { if (cam == camera) seen.Add(cam.projectionMatrix); }
        RenderPipelineManager.beginCameraRendering += Look;
        try { for (int i = 0; i < frames; i++) scene.Frame(); }
        finally { RenderPipelineManager.beginCameraRendering -= Look; }
        return seen;
    }

    [Fact]
    public void TAAJitter_StaysWithinHalfAPixel_RepeatsAfterEightFrames_AndIsTakenOffAfterTheCamera()
    {
        using var scene = new PipelineScene();
        var camera = Camera("c", 320, 180, Plain());
        var plain = camera.projectionMatrix;
        camera.gameObject.AddComponent<TAA>().isInUI = false;

        var seen = Projections(scene, camera, 9);

        Assert.Equal(9, seen.Count);
        for (int i = 0; i < 9; i++)
        {
            float dx = seen[i].M31 - plain.M31, dy = seen[i].M32 - plain.M32;
            Assert.InRange(dx, -0.5f / 320, 0.5f / 320);
            Assert.InRange(dy, -0.5f / 180, 0.5f / 180);
            Assert.Equal((TAA.Halton2[i % 8] - 0.5f) / 320, dx, 6);
            Assert.Equal((TAA.Halton3[i % 8] - 0.5f) / 180, dy, 6);
        }
        Assert.Equal(8, seen.Take(8).Distinct().Count());
        Assert.Equal(seen[0], seen[8]);
        Assert.Equal(plain, camera.projectionMatrix);
        Assert.True(ShaderGlobals.current.IsKeywordEnabled(TAA.USE_DEPTH));
        Assert.True(ShaderGlobals.current.values.HasProperty(TAA.CombinedVPId));
    }

    [Fact]
    public void TAAInterfaceMode_NeverTouchesTheProjection_NorSetsUseDepthOrTheCombinedMatrix()
    {
        using var scene = new PipelineScene();
        var camera = Camera("c", 320, 180, Plain());
        var plain = camera.projectionMatrix;
        var taa = camera.gameObject.AddComponent<TAA>();
        Assert.True(taa.isInUI);

        var seen = Projections(scene, camera, 4);

        Assert.All(seen, p => Assert.Equal(plain, p));
        Assert.False(ShaderGlobals.current.IsKeywordEnabled(TAA.USE_DEPTH));
        Assert.False(ShaderGlobals.current.values.HasProperty(TAA.CombinedVPId));
        Assert.Contains(PipelineScene.Part(scene.Frame(), "c"), t => t.EndsWith("with Hidden/TAA"));
    }

    [Fact]
    public void TAAHistory_IsMadeAgainAtANewSize_AndEnablingAgainStartsItFresh()
    {
        using var scene = new PipelineScene();
        var camera = Camera("c", 64, 32, Plain());
        var taa = camera.gameObject.AddComponent<TAA>();

        var first = PipelineScene.Part(scene.Frame(), "c");
        Assert.Contains(first, t => t.StartsWith("blit __ColorTarget0 -> TAA history"));
        Assert.Equal((64, 32), (taa.history!.width, taa.history.height));
        var second = PipelineScene.Part(scene.Frame(), "c");
        Assert.DoesNotContain(second, t => t.StartsWith("blit __ColorTarget0 -> TAA history"));

        camera.targetTexture = new RenderTexture(80, 40) { name = "bigger" };
        scene.Frame();
        Assert.Equal((80, 40), (taa.history!.width, taa.history.height));

        taa.enabled = false;
        scene.Frame();
        taa.enabled = true;
        Assert.True(taa.historyFresh);
        Assert.Contains(PipelineScene.Part(scene.Frame(), "c"), t => t.StartsWith("blit __ColorTarget0 -> TAA history"));
    }

    public static TheoryData<int, int, int, int, string, int> DepthOfFieldCases => new()
    {
        // picture, quality, iterations: blur target, blur passes
        { 1920, 1080, 2, 2, "960x540", 4 },
        { 640, 360, 4, 1, "160x90", 2 },
        { 640, 360, 2, 0, "320x180", 0 },
    };

    [Theory]
    [MemberData(nameof(DepthOfFieldCases))]
    public void DepthOfField_BlursAtOneOverQuality_TwoPassesAnIteration_AndWithNoneCompositesThePlainCopy(int width, int height, int quality, int iterations, string size, int passes)
    {
        using var scene = new PipelineScene();
        var camera = Camera("c", width, height, Plain());
        var dof = camera.gameObject.AddComponent<DepthOfFieldSimple>();
        (dof.Quality, dof.interator) = (quality, iterations);

        var part = PipelineScene.Part(scene.Frame(), "c");

        Assert.Contains(part, t => t.StartsWith($"get _DOFBlurFirst {size} "));
        Assert.Equal(passes, dof.blurPasses);
        Assert.Equal(passes / 2, PipelineScene.Count(part, "blit _DOFBlurFirst -> _DOFBlurSecond with Hidden/DepthOfFieldSimple"));
        Assert.Equal(passes / 2, PipelineScene.Count(part, "blit _DOFBlurSecond -> _DOFBlurFirst with Hidden/DepthOfFieldSimple"));
        Assert.Contains(part, t => t.StartsWith("blit __ColorTarget0 -> _DOFBlurFirst with ") && !t.Contains("DepthOfField"));
        Assert.Contains("blit __ColorTarget0 -> __BackupTarget0 with Hidden/DepthOfFieldSimple", part);
    }

    [Fact]
    public void DepthOfFieldStaticMode_ProcessesOneFrameAfterBeginSample_ThenPassesFramesThroughUnblurred()
    {
        using var scene = new PipelineScene();
        var camera = Camera("c", 64, 64, Plain());
        var dof = camera.gameObject.AddComponent<DepthOfFieldSimple>();
        static bool Blurred(List<string> part) => part.Any(t => t.StartsWith("blit __ColorTarget0 -> __BackupTarget0 with Hidden/DepthOfFieldSimple"));
        static bool Copied(List<string> part) => part.Contains("blit __ColorTarget0 -> __BackupTarget0");

        var continuous = PipelineScene.Part(scene.Frame(), "c");
        dof.BeginSample(true);
        var sampledFrame = PipelineScene.Part(scene.Frame(), "c");
        var later = PipelineScene.Part(scene.Frame(), "c");
        var later2 = PipelineScene.Part(scene.Frame(), "c");
        dof.BeginSample(true);
        var again = PipelineScene.Part(scene.Frame(), "c");
        dof.BeginSample(false);
        var off = PipelineScene.Part(scene.Frame(), "c");

        Assert.True(Blurred(continuous) && Blurred(sampledFrame) && Blurred(again) && Blurred(off));
        Assert.True(Copied(later) && !Blurred(later) && Copied(later2) && !Blurred(later2));
        Assert.True(dof.sampled && !dof.isStatic);
    }

    [Fact]
    public void DepthOfFieldTarget_PutsTheFocusRangeBeyondIt_AsAShareOfTheFarClip()
    {
        using var scene = new PipelineScene();
        var camera = Camera("c", 64, 64, Plain());
        camera.transform.position = Vector3.Zero;
        camera.transform.rotation = Quaternion.Identity;
        camera.farClipPlane = 100;
        var dof = camera.gameObject.AddComponent<DepthOfFieldSimple>();
        dof.target = new GameObject("focus").transform;
        dof.target.position = new Vector3(0, 0, 8);
        dof.range = 2;

        scene.Frame();

        Assert.Equal(0.1f, dof.FocusDistance, 3);
        Assert.Same(camera, dof.mainCamera);
    }

    sealed class CallbackRecorder : Script, ICameraCallbacks
    {
        public readonly List<string> seen = new();
        public void OnPreCull(RenderContext context, Camera camera) => seen.Add("pre-cull " + camera.gameObject.name);
        public void OnPreRender(RenderContext context, Camera camera) => seen.Add("pre-render " + camera.gameObject.name);
        public void OnPostRender(RenderContext context, Camera camera) => seen.Add("post-render " + camera.gameObject.name);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void CameraCallbacks_RunInsideTheCamerasNotifications_ForItsOwnComponentsOnly(bool gamePipeline)
    {
        using var scene = new PipelineScene();
        if (!gamePipeline) GraphicsSettings.current.renderPipelineAsset = null;
        var a = Camera("a", 32, 32, Plain());
        var b = Camera("b", 32, 32, Plain());
        b.depth = 1;
        var recorder = a.gameObject.AddComponent<CallbackRecorder>();
        void Begin(RenderContext c, Camera cam) => recorder.seen.Add("begin " + cam.gameObject.name);
        void End(RenderContext c, Camera cam) => recorder.seen.Add("end " + cam.gameObject.name);
        RenderPipelineManager.beginCameraRendering += Begin;
        RenderPipelineManager.endCameraRendering += End;
        try { scene.Frame(); }
        finally
        {
            RenderPipelineManager.beginCameraRendering -= Begin;
            RenderPipelineManager.endCameraRendering -= End;
        }

        Assert.Equal(["pre-cull a", "pre-render a", "begin a", "post-render a", "end a", "begin b", "end b"], recorder.seen);
        recorder.enabled = false;
        recorder.seen.Clear();
        scene.Frame();
        Assert.Empty(recorder.seen);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void MirrorCamera_InvertsCullingOnlyWhileItRenders_AndFlipsItsProjection(bool horizontal, bool vertical)
    {
        using var scene = new PipelineScene();
        var mirror = Camera("mirror", 32, 32, Plain());
        var plain = mirror.projectionMatrix;
        var other = Camera("other", 32, 32, Plain());
        other.depth = 1;
        var flip = mirror.gameObject.AddComponent<MirrorFlipCamera>();
        (flip.flipHorizontal, flip.flipVertical) = (horizontal, vertical);
        var culling = new Dictionary<string, bool>();
        var projections = new Dictionary<string, Matrix4x4>();
        void Look(RenderContext c, Camera cam) { culling[cam.gameObject.name] = c.invertCulling; projections[cam.gameObject.name] = cam.projectionMatrix; }
        RenderPipelineManager.beginCameraRendering += Look;
        try { scene.Frame(); }
        finally { RenderPipelineManager.beginCameraRendering -= Look; }

        bool flips = horizontal || vertical;
        Assert.Equal(flips, culling["mirror"]);
        Assert.False(culling["other"]);
        Assert.Equal(horizontal ? -plain.M11 : plain.M11, projections["mirror"].M11);
        Assert.Equal(vertical ? -plain.M22 : plain.M22, projections["mirror"].M22);
        Assert.Equal(plain, mirror.projectionMatrix);
    }

    [Fact]
    public void MirrorCamera_StandsAtTheMainCamerasImageInThePlane_AndWaitsForBoth()
    {
        using var scene = new PipelineScene();
        var main = Camera("main", 32, 32, Plain());
        main.transform.position = new Vector3(1, 3, -4);
        main.transform.localEulerAngles = new Vector3(20, 30, 5);
        var plane = new GameObject("water").transform;
        plane.position = new Vector3(0, 1, 0);
        var mirror = Camera("mirror", 32, 32, Plain()).gameObject.AddComponent<MirrorFlipCamera>();
        mirror.transform.position = new Vector3(9, 9, 9);

        scene.Frame();
        Assert.Equal(new Vector3(9, 9, 9), mirror.transform.position);

        (mirror.mainCamera, mirror.plane) = (main, plane);
        scene.Frame();

        Assert.Same(mirror.GetComponent<Camera>(), mirror.camera);
        Assert.True(Vector3.Distance(new Vector3(1, -1, -4), mirror.transform.position) < 1e-4f, mirror.transform.position.ToString());
        var e = mirror.transform.localEulerAngles;
        Assert.Equal((340f, 30f, 355f), (MathF.Round(e.X, 2), MathF.Round(e.Y, 2), MathF.Round(e.Z, 2)));
    }

    [Theory]
    // gravity x, y, isOn: each child's x and y after a frame (the first moves most); z stays its own
    [InlineData(0f, -1f, true, 0f, -50f, 0f, -40f, 0f, -30f)]
    [InlineData(0.5f, -0.5f, true, 75f, 0f, 65f, 0f, 55f, 0f)]
    [InlineData(-1f, -0.2f, true, -150f, 30f, -130f, 24f, -110f, 18f)]
    [InlineData(0.5f, 0f, true, 1f, 2f, 1f, 2f, 1f, 2f)]
    [InlineData(0f, 1f, true, 1f, 2f, 1f, 2f, 1f, 2f)]
    [InlineData(0f, -1f, false, 1f, 2f, 1f, 2f, 1f, 2f)]
    public void GravityCone_PlacesItsFirstThreeChildrenByGravity_OnlyWhileOnAndUpright(float gx, float gy, bool isOn, float x1, float y1, float x2, float y2, float x3, float y3)
    {
        using var scene = new PipelineScene();
        var root = new GameObject("backdrop");
        root.SetActive(false);
        for (int i = 0; i < 4; i++)
        {
            var layer = new GameObject("layer " + i).transform;
            layer.SetParent(root.transform, false);
            layer.localPosition = new Vector3(1, 2, 3 + i);
        }
        var cone = root.AddComponent<GravityCone>();
        cone.isOn = isOn;
        root.SetActive(true);
        try
        {
            Input.gyroGravity = new Vector3(gx, gy, 0);
            scene.Frame();
            Assert.True(Input.gyroEnabled);
            Assert.Equal([new Vector3(x1, y1, 3), new Vector3(x2, y2, 4), new Vector3(x3, y3, 5), new Vector3(1, 2, 6)],
                Enumerable.Range(0, 4).Select(i => root.transform.GetChild(i).localPosition).ToArray());
            EngineObject.DestroyNow(root);
            Assert.False(Input.gyroEnabled);
        }
        finally { Input.gyroGravity = Vector3.Zero; }
    }

    [Fact]
    public void TheBuiltInPipeline_RunsTheSameImageEffects_InComponentOrder_AndCopiesTheLastPictureOut()
    {
        using var scene = new PipelineScene();
        GraphicsSettings.current.renderPipelineAsset = null;
        var camera = Camera("c", 64, 64, Plain());
        camera.gameObject.AddComponent<RadialBlurFX>().activeFX = true;
        camera.gameObject.AddComponent<ScreenEffectDarken>().color = new Color(0.5f, 0.5f, 0.5f);

        var trace = scene.Frame();

        int blur = trace.IndexOf("blit _BuiltInSceneColor -> _BuiltInSceneSwap with Hidden/RadialBlur");
        int darken = trace.IndexOf("blit _BuiltInSceneSwap -> _BuiltInSceneColor with Hidden/ScreenEffectDarken");
        int copy = trace.IndexOf("blit _BuiltInSceneColor -> camera target c target");
        Assert.True(blur >= 0 && darken > blur && copy > darken, string.Join("\n", trace));
        Assert.Contains("release _BuiltInSceneSwap", trace);

        camera.GetComponent<RadialBlurFX>()!.activeFX = false;
        camera.GetComponent<ScreenEffectDarken>()!.color = Color.white;
        Assert.DoesNotContain(scene.Frame(), t => t.Contains("_BuiltInScene"));
    }
}
