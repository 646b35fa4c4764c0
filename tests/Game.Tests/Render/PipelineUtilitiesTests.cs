using Engine;
using Engine.Graphics;
using Engine.Rendering;
using TQ.Render.Pipeline;

namespace Game.Tests.Render;

/// <summary>Format support, render-target handles and the pools the pipeline records with.</summary>
public sealed class PipelineUtilitiesTests
{
    const string Unsupported = "Error!,Current Platform DO NOT support RenderTextureFormat: RGB111110Float !";

    [Fact]
    public void UnsupportedFormat_AskedTwice_IsReportedOnce_AndTheCheckFallsBackToTheDefaultHdrFormat()
    {
        using var scene = new PipelineScene();
        using var log = new CapturedLog();

        Assert.False(CoreUtils.SupportsRenderTextureFormat(RenderTextureFormat.RGB111110Float));
        Assert.False(CoreUtils.SupportsRenderTextureFormat(RenderTextureFormat.RGB111110Float));
        scene.Frame();

        Assert.Single(log.Texts(LogType.Error), t => t == Unsupported);
        Assert.Equal(RenderTextureFormat.DefaultHDR, CoreUtils.colorFormat);
        Assert.Equal(RenderTextureFormat.RHalf, CoreUtils.depthFormat);
    }

    [Theory]
    [InlineData(RenderTextureFormat.RGB111110Float)]
    [InlineData(RenderTextureFormat.ARGB2101010)]
    public void PackedFormats_AreUnsupported_AndFallBackToWiderStorage(RenderTextureFormat format)
    {
        Assert.False(RenderTextureFormats.IsSupported(format));
        Assert.Contains(RenderTextureFormats.Fallback(format), new[] { RenderTextureFormat.ARGBHalf, RenderTextureFormat.ARGB32 });
        Assert.Equal(RenderTextureFormat.ARGB32, RenderTextureFormats.Fallback(RenderTextureFormat.ARGB32));
    }

    [Fact]
    public void HandleFromAnEmptyName_IsReported_AndStillGetsAnId()
    {
        using var engine = new TestEngine();
        using var log = new CapturedLog();
        var handle = new RenderTargetHandle("");
        Assert.True(log.Has(LogType.Error, "RenderTargetHandle must have a name!"));
        Assert.Equal(ShaderIds.ToId(""), handle.id);
        Assert.False(handle.isActive);
    }

    [Fact]
    public void TemporaryRequests_RecordOnlyWhatTheHandleState_Calls_AndCopiesDoNotAlias()
    {
        using var engine = new TestEngine();
        var cmd = new CommandBuffer();
        var descriptor = new RenderTextureDescriptor(8, 8);

        var wrapped = new RenderTargetHandle(new RenderTexture(8, 8) { name = "held" });
        wrapped.GetTemporaryRT(cmd, descriptor, FilterMode.Point);
        Assert.Equal(0, cmd.sizeInCommands);
        Assert.True(wrapped.isActive);

        var named = new RenderTargetHandle("named");
        named.ReleaseTemporaryRT(cmd);
        Assert.Equal(0, cmd.sizeInCommands);

        var copy = named;
        copy.GetTemporaryRT(cmd, descriptor, FilterMode.Point);
        Assert.Equal(1, cmd.sizeInCommands);
        Assert.True(copy.isActive);
        Assert.False(named.isActive);
        copy.GetTemporaryRT(cmd, descriptor, FilterMode.Point);
        Assert.Equal(1, cmd.sizeInCommands);
        copy.ReleaseTemporaryRT(cmd);
        Assert.Equal(2, cmd.sizeInCommands);

        Assert.Equal(RenderTargetIdentifier.CameraTarget, RenderTargetHandle.CameraTarget.Identifier());
        Assert.Equal(new RenderTargetHandle(named.id), named);
    }

    [Fact]
    public void Pool_RefusesAnElementGivenBackTwice_SoItIsNeverHandedToTwoUsers()
    {
        using var engine = new TestEngine();
        using var log = new CapturedLog();
        var pool = new ObjectPool<CommandBuffer>(() => new CommandBuffer(), null, b => b.Clear());
        var buffer = pool.Get();
        buffer.SetGlobalFloat("x", 1);

        Assert.True(pool.Release(buffer));
        Assert.False(pool.Release(buffer));
        Assert.True(log.Has(LogType.Error, "given back twice"));
        Assert.Equal(0, buffer.sizeInCommands);

        var first = pool.Get();
        var second = pool.Get();
        Assert.NotSame(first, second);
        Assert.Equal(2, pool.countAll);
    }
}
