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

    [Fact]
    public void SMAAPresets_SetTheirValues_AndALowerPresetSwitchesTheKeywordsOffNextRun()
    {
        using var scene = new PipelineScene();
        var profile = Plain();
        profile.aaSetting = AASetting.SMAA;
        profile.antialiasingQuality = AntialiasingQuality.High;
        Camera("c", 1920, 1080, profile);

        var part = PipelineScene.Part(scene.Frame(), "c");
        var g = ShaderGlobals.current;
        Assert.True(g.IsKeywordEnabled(SMAAPass.USE_DIAG_SEARCH) && g.IsKeywordEnabled(SMAAPass.USE_CORNER_DETECTION));
        Assert.Equal(new Vector4(1 / 1920f, 1 / 1080f, 1920, 1080), g.GetVector(SMAAPass.MetricsId));
        foreach (var step in (string[])["blit __ColorTarget0 -> _SMAAEdgesTex", "blit _SMAAEdgesTex -> _SMAABlendTex", "blit __ColorTarget0 -> __BackupTarget0 with Hidden/Custom/SMAA"])
            Assert.Contains(part, t => t.StartsWith(step));

        profile.antialiasingQuality = AntialiasingQuality.Medium;
        scene.Frame();
        Assert.False(g.IsKeywordEnabled(SMAAPass.USE_DIAG_SEARCH) || g.IsKeywordEnabled(SMAAPass.USE_CORNER_DETECTION));
        Assert.Equal(8, g.GetVector(SMAAPass.Params1Id).Y);

        profile.antialiasingQuality = AntialiasingQuality.Low;
        scene.Frame();
        var low = g.GetVector(SMAAPass.Params1Id);
        Assert.Equal((0.15f, 4f), (low.X, low.Y));
        Assert.False(g.IsKeywordEnabled(SMAAPass.USE_DIAG_SEARCH) || g.IsKeywordEnabled(SMAAPass.USE_CORNER_DETECTION));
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

    [Fact]
    public void CustomTarget_WithoutHDR_Is565WithA16BitDepthPart_NoDepthBuffer_AndItsStepDoesNothing()
    {
        using var scene = new PipelineScene();
        bool was = CustomRenderTarget.UseHDR;
        try
        {
            CustomRenderTarget.UseHDR = false;
            var camera = Camera("c", 64, 32, Plain());
            var custom = camera.gameObject.AddComponent<CustomRenderTarget>();
            custom.copyFinished = true;

            scene.Frame();

            Assert.Equal(RenderTextureFormat.RGB565, custom.colorFormat);
            Assert.Equal(16, custom.colorBuffer!.descriptor.depthBufferBits);
            Assert.Null(custom.depthBuffer);
            Assert.False(custom.useReverseDepth);
            custom.UpdateDepthTexture();
            Assert.False(ShaderGlobals.current.IsKeywordEnabled(CustomRenderTarget.INVERSE_DEPTH));
            Assert.Equal((64, 32), (custom.secColorBuffer!.width, custom.secColorBuffer.height));
        }
        finally { CustomRenderTarget.UseHDR = was; }
    }

    [Fact]
    public void CustomTarget_WithHDR_FallsBackFromPackedFloat_AndNamesItOnceARun()
    {
        using var scene = new PipelineScene();
        var errors = new List<string>();
        void OnLog(string text, string stack, LogType type) { if (type == LogType.Warning && text.Contains("RGB111110Float")) errors.Add(text); }
        Log.MessageReceived += OnLog;
        try
        {
            var camera = Camera("c", 64, 32, Plain());
            var custom = camera.gameObject.AddComponent<CustomRenderTarget>();
            CustomRenderTarget.UseHDR = true;
            custom.EnsureBuffers(64, 32);
            custom.EnsureBuffers(80, 40);

            Assert.NotEqual(RenderTextureFormat.RGB111110Float, custom.colorFormat);
            Assert.NotNull(custom.depthBuffer);
            Assert.Single(errors);
        }
        finally { Log.MessageReceived -= OnLog; }
    }

    [Fact]
    public void CustomTarget_CopiesOnlyForAReader_FollowsTheCameraSize_AndOnDestroyLeavesTheCameraOnScreen_AndEmptiesInstance()
    {
        using var scene = new PipelineScene();
        var camera = PipelineScene.MakeCamera("main");
        camera.gameObject.AddComponent<CameraPostProcess>().profile = Plain();
        var custom = camera.gameObject.AddComponent<CustomRenderTarget>();
        Assert.Same(custom, CustomRenderTarget.Instance);

        // Nobody reads the finished picture yet: no copy, no buffers.
        Assert.DoesNotContain(PipelineScene.Part(scene.Frame(), "main"), t => t.Contains("secColorBuffer"));
        Assert.Null(custom.secColorBuffer);
        custom.copyFinished = true;
        scene.Frame();
        var first = custom.secColorBuffer!;
        Assert.Equal((Screen.width, Screen.height), (first.width, first.height));
        Assert.Contains(PipelineScene.Part(scene.Frame(), "main"), t => t.StartsWith("blit __ColorTarget0 -> secColorBuffer"));

        Screen.SetResolution(Screen.width / 2, Screen.height / 2, false);
        scene.Frame();
        Assert.Equal((Screen.width, Screen.height), (custom.secColorBuffer!.width, custom.secColorBuffer.height));
        Assert.NotSame(first, custom.secColorBuffer);

        EngineObject.DestroyNow(custom);
        Assert.Null(CustomRenderTarget.Instance);
        Assert.Null(camera.targetTexture);
        var next = camera.gameObject.AddComponent<CustomRenderTarget>();
        Assert.Same(next, CustomRenderTarget.Instance);
    }

    [Fact]
    public void ImageEffects_RunInComponentOrder_AndAPassThroughOneCostsNoCopy()
    {
        using var scene = new PipelineScene();
        var camera = Camera("c", 64, 64, Plain());
        var blur = camera.gameObject.AddComponent<RadialBlur>();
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
        camera.gameObject.AddComponent<TAA>();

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
        taa.interfaceMode = true;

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

        Assert.Contains(part, t => t.StartsWith($"get _DOFBlurA {size} "));
        Assert.Equal(passes, dof.blurPasses);
        Assert.Equal(passes, PipelineScene.Count(part, "blit _DOFBlurA -> _DOFBlurB") + PipelineScene.Count(part, "blit _DOFBlurB -> _DOFBlurA"));
        Assert.Contains("blit __ColorTarget0 -> _DOFBlurA with Hidden/DepthOfFieldSimple", part);
        Assert.Contains("blit __ColorTarget0 -> __BackupTarget0 with Hidden/DepthOfFieldSimple", part);
    }

    [Fact]
    public void DepthOfFieldStaticMode_LetsOneFrameThroughAfterBeginSample_ThenShowsTheKeptFrame()
    {
        using var scene = new PipelineScene();
        var camera = Camera("c", 64, 64, Plain());
        var dof = camera.gameObject.AddComponent<DepthOfFieldSimple>();
        dof.staticMode = true;
        static bool Drew(List<string> part) => part.Any(t => t.StartsWith("blit __ColorTarget0 -> _DOFBlurA"));
        static bool Kept(List<string> part) => part.Any(t => t.StartsWith("blit depth of field still -> __BackupTarget0"));

        var first = PipelineScene.Part(scene.Frame(), "c");
        var second = PipelineScene.Part(scene.Frame(), "c");
        dof.BeginSample(false);
        var third = PipelineScene.Part(scene.Frame(), "c");
        dof.BeginSample(true);
        var fourth = PipelineScene.Part(scene.Frame(), "c");
        var fifth = PipelineScene.Part(scene.Frame(), "c");

        Assert.True(Drew(first) && !Kept(first));
        Assert.True(!Drew(second) && Kept(second));
        Assert.True(!Drew(third) && Kept(third));
        Assert.True(Drew(fourth) && !Kept(fourth));
        Assert.True(!Drew(fifth) && Kept(fifth));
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

    [Theory]
    [InlineData(0f, -1f, 0f, -50f, 0f, -40f, 0f, -30f)]
    [InlineData(0.5f, -0.5f, 25f, -25f, 20f, -20f, 15f, -15f)]
    [InlineData(0.5f, 0f, 0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(0f, 1f, 0f, 0f, 0f, 0f, 0f, 0f)]
    public void GravityCone_ShiftsItsLayersByGravityTimesTheirDistance_UnlessGravityPointsUp(float gx, float gy, float x0, float y0, float x1, float y1, float x2, float y2)
    {
        using var scene = new PipelineScene();
        var root = new GameObject("backdrop");
        root.SetActive(false);
        var layers = new Engine.UI.RectTransform[3];
        for (int i = 0; i < 3; i++)
        {
            var layer = new GameObject("layer " + i);
            layers[i] = layer.AddComponent<Engine.UI.RectTransform>();
            layers[i].SetParent(root.transform, false);
        }
        var cone = root.AddComponent<GravityCone>();
        cone.layers = layers;
        root.SetActive(true);
        try
        {
            Input.gyroGravity = new Vector3(gx, gy, 0);
            scene.Frame();
            Assert.Equal(new[] { new Vector2(x0, y0), new Vector2(x1, y1), new Vector2(x2, y2) }, layers.Select(l => l.anchoredPosition).ToArray());
        }
        finally { Input.gyroGravity = Vector3.Zero; }
    }

    [Fact]
    public void TheBuiltInPipeline_RunsTheSameImageEffects_InComponentOrder_AndCopiesTheLastPictureOut()
    {
        using var scene = new PipelineScene();
        GraphicsSettings.current.renderPipelineAsset = null;
        var camera = Camera("c", 64, 64, Plain());
        camera.gameObject.AddComponent<RadialBlur>();
        camera.gameObject.AddComponent<ScreenEffectDarken>();

        var trace = scene.Frame();

        int blur = trace.IndexOf("blit _BuiltInSceneColor -> _BuiltInSceneSwap with Hidden/RadialBlur");
        int darken = trace.IndexOf("blit _BuiltInSceneSwap -> _BuiltInSceneColor with Hidden/ScreenEffectDarken");
        int copy = trace.IndexOf("blit _BuiltInSceneColor -> camera target c target");
        Assert.True(blur >= 0 && darken > blur && copy > darken, string.Join("\n", trace));
        Assert.Contains("release _BuiltInSceneSwap", trace);

        camera.GetComponent<RadialBlur>()!.activeFX = false;
        camera.GetComponent<ScreenEffectDarken>()!.darkness = 0;
        Assert.DoesNotContain(scene.Frame(), t => t.Contains("_BuiltInScene"));
    }
}
