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
}
