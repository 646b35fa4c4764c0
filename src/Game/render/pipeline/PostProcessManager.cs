using Engine;
using Engine.Graphics;
using TQ.Utility;

namespace TQ.Render.Pipeline;

/// <summary>Finds a camera's <see cref="CameraPostProcess"/>: one per camera, registered while the component is enabled.</summary>
public sealed class PostProcessManager
{
    static PostProcessManager? _instance;

    public static PostProcessManager instance => _instance ??= new PostProcessManager();

    public readonly Dictionary<int, CameraPostProcess> m_CameraMap = new();

    /// <summary>Registers under the component's camera; another component already there is replaced, with a warning.</summary>
    public void Register(CameraPostProcess post)
    {
        if (post.camera is not { } camera) return;
        if (m_CameraMap.TryGetValue(camera.InstanceId, out var old) && old != post)
            GameLog.LogWarning($"PostProcessManager: camera \"{camera.gameObject.name}\" already has a CameraPostProcess; the new one replaces it");
        m_CameraMap[camera.InstanceId] = post;
    }

    /// <summary>Removes the component's entry; an entry another component took over stays.</summary>
    public void Unregister(CameraPostProcess post)
    {
        if (post.camera is not { } camera) return;
        if (m_CameraMap.TryGetValue(camera.InstanceId, out var current) && current == post) m_CameraMap.Remove(camera.InstanceId);
    }

    public bool GetCameraPostProcess(Camera camera, out CameraPostProcess? post)
    {
        if (m_CameraMap.TryGetValue(camera.InstanceId, out var found) && found.IsAlive() && found.isActiveAndEnabled) { post = found; return true; }
        post = null;
        return false;
    }
}
