using Engine.Graphics;
using Engine.Rendering;

namespace TQ.Render.Pipeline;

/// <summary>A change a caller may make to the special camera's drawing settings before it draws.</summary>
public delegate void CullMaskPassCallback(ref ContextStatus status, ref DrawingSettings settings, Camera camera);

/// <summary>The special-camera pass: its culling mask's opaque-queue objects, with settings a callback may change.</summary>
public sealed class DrawCullingMaskPass : ScriptablePass
{
    public static CullMaskPassCallback? OnRenderCullMaskPass;

    static readonly string[] Tags = [KeywordStrings.UniversalForward, KeywordStrings.SRPDefaultUnlit];
    DrawingSettings? _settings;

    public override void Excute(RenderContext context, ref ContextStatus status)
    {
        var camera = renderer.camera!;
        if (camera.cullingMask == 0) return;
        var settings = Refresh(_settings ??= CreateDrawingSetting(Tags, SortingCriteria.CommonTransparent, CoreUtils.GetPerObjectLightFlags(0)));
        OnRenderCullMaskPass?.Invoke(ref status, ref settings, camera);
        Draw(context, ref status, settings, RenderQueueRange.opaque, camera.cullingMask);
    }
}
