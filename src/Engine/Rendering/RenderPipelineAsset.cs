namespace Engine.Rendering;

/// <summary>The settings of a render pipeline; the engine asks it once for the pipeline object that renders every frame.</summary>
public abstract class RenderPipelineAsset
{
    /// <summary>Makes the pipeline; null when it cannot be made (the engine then draws nothing).</summary>
    public abstract RenderPipeline? CreatePipeline();

    /// <summary>The shader new materials get.</summary>
    public virtual string defaultShaderName => BuiltInShaders.ForwardName;
}
