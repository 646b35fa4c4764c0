using Engine;
using Engine.Rendering;
using Framework;
using TQ.Render.Pipeline;

namespace Game.Tests.Render;

/// <summary>The bundle manifest is global to the process: a test that needs none loaded runs alone.</summary>
[CollectionDefinition(nameof(NoManifestCollection), DisableParallelization = true)]
public sealed class NoManifestCollection;

/// <summary>The hand-over to the game's pipeline at "login" when its content is missing or the built-in one is asked for.</summary>
[Collection(nameof(NoManifestCollection))]
public sealed class PipelineInstallerTests
{
    [Theory]
    [InlineData(false, "the package has no bundle for shader/pipeline.bundle; the built-in pipeline stays")]
    [InlineData(true, "the package has no bundle for shader/pipeline.bundle")]
    public void WithoutItsBundles_OrWhenTheBuiltInIsAsked_TheBuiltInPipelineStays(bool builtInAsked, string error)
    {
        using var engine = new TestEngine();
        using var log = new CapturedLog();
        // Another test's package may still be registered.
        BundleManager.UnloadManifests();
        PipelineInstaller.useBuiltIn = builtInAsked;
        try
        {
            Assert.False(PipelineInstaller.Install());
            engine.Step();
        }
        finally { PipelineInstaller.useBuiltIn = false; }

        Assert.Null(GraphicsSettings.current.renderPipelineAsset);
        Assert.IsType<ForwardPipeline>(((RenderPipelineHost)engine.Loop.Renderer).pipeline);
        // The built-in pipeline needs the game's shaders too, so a package without them is an error either way.
        // Only the installer's own errors: tests running beside this one log into the same engine log.
        Assert.Contains(error, Assert.Single(log.Texts(LogType.Error), t => t.StartsWith("render pipeline:", StringComparison.Ordinal)), StringComparison.Ordinal);
    }
}
