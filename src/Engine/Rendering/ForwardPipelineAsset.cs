namespace Engine.Rendering;

/// <summary>Settings of the built-in forward pipeline.</summary>
public sealed class ForwardPipelineAsset : RenderPipelineAsset
{
    public float shadowDistance { get; set; } = 60f;

    public override RenderPipeline CreatePipeline() => new ForwardPipeline(this);
}
