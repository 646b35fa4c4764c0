using Engine;
using Engine.Graphics;

namespace TQ.FwGame;

/// <summary>
/// Lets an effect end in two steps: when the effect view ends it, the listed meshes disappear at once and the rest of
/// the effect runs on for <see cref="delayCloseTime"/> seconds before the effect goes. Enabling shows the meshes
/// again, so a pooled effect comes back whole.
/// </summary>
public class DelayCloseEffect : Script
{
    public float delayCloseTime = 1;
    public bool delayInnoreLoop = true;
    public bool isSetDelay;
    public List<MeshRenderer> meshRenderers = new();

    public bool IsSetDelay => isSetDelay;

    public void CloseMesh()
    {
        isSetDelay = true;
        foreach (var mesh in meshRenderers)
            if (mesh.IsAlive() && mesh.gameObject.activeSelf) mesh.gameObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        isSetDelay = false;
        foreach (var mesh in meshRenderers)
            if (mesh.IsAlive() && !mesh.gameObject.activeSelf) mesh.gameObject.SetActive(true);
    }

    protected override void OnDisable() => isSetDelay = false;
}
