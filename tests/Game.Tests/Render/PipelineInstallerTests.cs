using Engine;
using Engine.Rendering;
using TQ.Render.Pipeline;

namespace Game.Tests.Render;

/// <summary>The hand-over to the game's pipeline at "login" when its content is missing or the built-in one is asked for.</summary>
public sealed class PipelineInstallerTests
{
    [Theory]
    [InlineData(false, "the built-in pipeline stays")]
    [InlineData(true, null)]
    public void WithoutItsBundles_OrWhenTheBuiltInIsAsked_TheBuiltInPipelineStays(bool builtInAsked, string? error)
    {
        using var engine = new TestEngine();
        using var log = new CapturedLog();
        PipelineInstaller.useBuiltIn = builtInAsked;
        try
        {
            Assert.False(PipelineInstaller.Install());
            engine.Step();
        }
        finally { PipelineInstaller.useBuiltIn = false; }

        Assert.Null(GraphicsSettings.current.renderPipelineAsset);
        Assert.IsType<ForwardPipeline>(((RenderPipelineHost)engine.Loop.Renderer).pipeline);
        var errors = log.Texts(LogType.Error).ToArray();
        if (error is null) Assert.Empty(errors);
        else Assert.Contains(error, Assert.Single(errors), StringComparison.Ordinal);
    }
}
