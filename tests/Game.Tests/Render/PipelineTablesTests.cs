using System.Numerics;
using System.Reflection;
using Engine;
using Engine.Graphics;
using Engine.Rendering;
using TQ.Render.Pipeline;

namespace Game.Tests.Render;

/// <summary>The pipeline's shader-facing names and the frame and camera constants it publishes.</summary>
public sealed class PipelineTablesTests
{
    static void Near(Vector4 expected, Vector4 actual, float tolerance, string what)
    {
        for (int i = 0; i < 4; i++)
            Assert.True(MathF.Abs(expected[i] - actual[i]) <= tolerance * Math.Max(1, MathF.Abs(expected[i])), $"{what}[{i}]: expected {expected}, got {actual}");
    }

    [Fact]
    public void ScreenParams_OfA1080pCameraAtHalfScale()
    {
        Near(new Vector4(960, 540, 1 + 1f / 960, 1 + 1f / 540), PerCameraConstants.ScaledScreenParams(1920, 1080, 0.5f), 1e-6f, "_ScaledScreenParams");
        Near(new Vector4(1920, 1080, 1 + 1f / 1920, 1 + 1f / 1080), PerCameraConstants.ScreenParams(1920, 1080), 1e-6f, "_ScreenParams");
    }

    [Theory]
    [InlineData(false, -3332.33333f, 3333.33333f, -3.33233f, 3.33333f)]
    [InlineData(true, 3332.33333f, 1f, 3.33233f, 0.001f)]
    public void ZBufferParams_OfNear03AndFar1000(bool reversed, float x, float y, float z, float w) =>
        Near(new Vector4(x, y, z, w), PerCameraConstants.ZBufferParams(0.3f, 1000, reversed), 1e-4f, "_ZBufferParams");

    [Fact]
    public void ZBufferParams_OfAZeroNearPlane_AreFinite()
    {
        var p = PerCameraConstants.ZBufferParams(0, 1000, false);
        Assert.Equal(new Vector4(1, 0, 0.001f, 0), p);
    }

    [Fact]
    public void TimeVectors_AtTwoSeconds()
    {
        GlobalFrameConstants.ComputeTimes(2, 0.02f, 0.025f);
        Near(new Vector4(0.1f, 2, 4, 6), GlobalFrameConstants.time, 1e-6f, "_Time");
        Near(new Vector4(MathF.Sin(0.25f), MathF.Sin(0.5f), MathF.Sin(1), MathF.Sin(2)), GlobalFrameConstants.sinTime, 1e-6f, "_SinTime");
        Near(new Vector4(MathF.Cos(0.25f), MathF.Cos(0.5f), MathF.Cos(1), MathF.Cos(2)), GlobalFrameConstants.cosTime, 1e-6f, "_CosTime");
        Near(new Vector4(0.02f, 50, 0.025f, 40), GlobalFrameConstants.deltaTime, 1e-5f, "delta time");
        Near(new Vector4(2, MathF.Sin(2), MathF.Cos(2), 0), GlobalFrameConstants.timeParameters, 1e-6f, "_TimeParameters");
    }

    [Fact]
    public void KeywordStrings_HoldTheFortySevenNames_AndTheHudLayerIsUIToplogo()
    {
        var names = typeof(KeywordStrings).GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => f.IsLiteral).Select(f => (string)f.GetValue(null)!).ToArray();
        Assert.Equal(47, names.Length);
        Assert.Equal("UIToplogo", KeywordStrings.HUD);
        Assert.Equal("_MAIN_LIGHT_SHADOWS_CASCADE", KeywordStrings.MainLightShadowCascades);
    }

    [Fact]
    public void TargetIds_AreSixtyDistinctNames_AndIndicesPastTheTablesGetNamesOnDemand()
    {
        int[] all = [.. KeywordIds._ColorTargets, .. KeywordIds._BackupTargets, .. KeywordIds._DepthTargets];
        Assert.Equal(60, all.Distinct().Count());
        Assert.Equal("__ColorTarget19", ShaderIds.NameOf(KeywordIds._ColorTargets[19]));
        Assert.Equal("__DepthTarget0", ShaderIds.NameOf(KeywordIds.DepthTarget(0)));
        Assert.Equal("__ColorTarget21", ShaderIds.NameOf(KeywordIds.ColorTarget(21)));
        Assert.Equal(KeywordIds.ColorTarget(21), KeywordIds.ColorTarget(21));
    }

    [Fact]
    public void LayerMasks_FollowTheProjectsLayerNames_AndAnUnknownNameGivesTheEmptyMask()
    {
        Assert.Equal(1 << 5, KeywordIds.uiLayer);
        Assert.Equal(~(1 << 5), KeywordIds.exceptUILayer);
        Assert.Equal(1 << ProjectLayers.HUD, KeywordIds.hudLayer);
        Assert.Equal(1 << ProjectLayers.Ground, KeywordIds.groundLayer);
        Assert.Equal(1 << ProjectLayers.Particle, KeywordIds.particleLayer);
        using var engine = new TestEngine();
        using var log = new CapturedLog();
        Assert.Equal(0, KeywordIds.MaskOf("NoSuchLayer"));
        Assert.True(log.Has(LogType.Error, "NoSuchLayer"), "an undefined layer is reported");
    }

    [Fact]
    public void AdjustedShadowMatrix_IsTheBiasMatrixAfterProjectionAndView()
    {
        var view = Matrix4x4.CreateLookAt(new Vector3(3, 5, -2), Vector3.Zero, Vector3.UnitY);
        var projection = Camera.Orthographic(10, 1, 0.1f, 50);
        var world = new Vector3(1, 2, 3);

        var clip = Vector4.Transform(Vector4.Transform(new Vector4(world, 1), view), projection);
        // By hand: each of x, y, z maps from [-1, 1] to [0, 1].
        var expected = new Vector4(clip.X * 0.5f + clip.W * 0.5f, clip.Y * 0.5f + clip.W * 0.5f, clip.Z * 0.5f + clip.W * 0.5f, clip.W);

        var actual = Vector4.Transform(new Vector4(world, 1), CoreUtils.GetAdjustedMatrice(projection, view));
        Near(expected, actual, 1e-5f, "shadow-space position");
    }
}
