namespace Engine.Rendering;

/// <summary>The active pipeline asset and the pipeline's engine switches. One set per world.</summary>
public sealed class GraphicsSettings
{
    public static GraphicsSettings current => World.Current.GetSystem<GraphicsSettings>();

    /// <summary>The pipeline asset in use; the built-in forward pipeline renders while it is null.</summary>
    public RenderPipelineAsset? renderPipelineAsset { get; set; }

    /// <summary>Stored for the pipeline; this engine has no pipeline batcher.</summary>
    public bool useScriptableRenderPipelineBatching { get; set; }

    /// <summary>Stored for the pipeline; light colours are multiplied by intensity in gamma space either way.</summary>
    public bool lightsUseLinearIntensity { get; set; }

    /// <summary>
    /// Whether colours are authored for a linear colour space; the engine draws in gamma space and leaves this off, and
    /// components that convert authored colours for a linear space read it.
    /// </summary>
    public bool linearColorSpace { get; set; }
}
