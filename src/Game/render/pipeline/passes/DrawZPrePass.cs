using Engine.Rendering;

namespace TQ.Render.Pipeline;

/// <summary>The depth pre-pass: opaque "ZPrepass" passes, only when the asset enables it.</summary>
public sealed class DrawZPrePass : ScriptablePass
{
    DrawingSettings? _settings;

    public override void Excute(RenderContext context, ref ContextStatus status)
    {
        if (!(ZRRenderPipeline.asset?.EnablePreZ ?? false)) return;
        _settings ??= CreateDrawingSetting(KeywordStrings.ZPrepass, SortingCriteria.CommonOpaque, PerObjectData.None);
        Draw(context, ref status, Refresh(_settings), RenderQueueRange.opaque, renderer.camera!.cullingMask);
    }
}
