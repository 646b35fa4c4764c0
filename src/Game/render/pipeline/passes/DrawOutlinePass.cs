using Engine.Rendering;

namespace TQ.Render.Pipeline;

/// <summary>Each opaque object's own "ToonOutline" pass, unsorted.</summary>
public sealed class DrawOutlinePass : ScriptablePass
{
    DrawingSettings? _settings;

    public override void Excute(RenderContext context, ref ContextStatus status)
    {
        _settings ??= CreateDrawingSetting(KeywordStrings.ToonOutline, SortingCriteria.None, PerObjectData.None);
        Draw(context, ref status, Refresh(_settings), RenderQueueRange.opaque, renderer.camera!.cullingMask);
    }
}
