using Engine.Graphics;

namespace Engine.Rendering;

/// <summary>
/// A component on a camera's object that hears about that camera's rendering: before it is culled and before it is
/// drawn (both inside the begin-of-camera notification, in that order), and after it has been drawn (inside the
/// end-of-camera notification). Only enabled components on active objects hear.
/// </summary>
public interface ICameraCallbacks
{
    void OnPreCull(RenderContext context, Camera camera);
    void OnPreRender(RenderContext context, Camera camera);
    void OnPostRender(RenderContext context, Camera camera);
}

/// <summary>
/// A full-screen effect on a camera's object: after the camera has rendered, the pipeline passes its picture through
/// every active effect in component order, each reading <c>source</c> and writing every pixel of <c>destination</c>
/// through the command buffer it is given.
/// </summary>
public interface IImageEffect
{
    /// <summary>Whether the effect changes this frame's picture; an inactive one is skipped, costing no copy.</summary>
    bool isImageEffectActive { get; }

    void OnRenderImage(RenderContext context, CommandBuffer cmd, RenderTargetIdentifier source, RenderTargetIdentifier destination);
}

/// <summary>Finds and calls the camera callbacks and image effects of a camera's object, without allocating once warm.</summary>
public static class CameraCallbacks
{
    [ThreadStatic] static List<ICameraCallbacks>? _callbacks;
    [ThreadStatic] static List<IImageEffect>? _effects;

    internal static void BeforeCamera(RenderContext context, Camera camera)
    {
        var list = Collect(camera);
        for (int i = 0; i < list.Count; i++) if (IsLive(list[i])) list[i].OnPreCull(context, camera);
        for (int i = 0; i < list.Count; i++) if (IsLive(list[i])) list[i].OnPreRender(context, camera);
        list.Clear();
    }

    internal static void AfterCamera(RenderContext context, Camera camera)
    {
        var list = Collect(camera);
        for (int i = 0; i < list.Count; i++) if (IsLive(list[i])) list[i].OnPostRender(context, camera);
        list.Clear();
    }

    static List<ICameraCallbacks> Collect(Camera camera)
    {
        var list = _callbacks ??= new List<ICameraCallbacks>();
        list.Clear();
        if (camera.IsAlive()) camera.gameObject.GetComponents(list);
        return list;
    }

    static bool IsLive(object component) => component is not Behaviour b || b.isActiveAndEnabled;

    /// <summary>
    /// The camera's active image effects in component order, into a list reused by the caller's frame; the list is
    /// valid until the next call.
    /// </summary>
    public static List<IImageEffect> ActiveImageEffects(Camera camera)
    {
        var list = _effects ??= new List<IImageEffect>();
        list.Clear();
        if (!camera.IsAlive()) return list;
        camera.gameObject.GetComponents(list);
        list.RemoveAll(static e => !IsLive(e) || !e.isImageEffectActive);
        return list;
    }
}
