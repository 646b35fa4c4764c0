using Engine.Rendering;

namespace TQ.Render.Pipeline;

/// <summary>Ambient occlusion, in its list place; it draws nothing yet.</summary>
public sealed class SSAOPass : ScriptablePass
{
    public override void Excute(RenderContext context, ref ContextStatus status) { }
}

/// <summary>Cloud shadows, in its list place; it draws nothing yet.</summary>
public sealed class CloudShadowPass : ScriptablePass
{
    public override void Excute(RenderContext context, ref ContextStatus status) { }
}

/// <summary>SMAA, in its list place; it draws nothing yet.</summary>
public sealed class SMAAPass : ScriptablePass
{
    public override void Excute(RenderContext context, ref ContextStatus status) { }
}
