using Engine;
using Engine.Graphics;

namespace TQ;

/// <summary>
/// Lets an effect end in two steps: the effect view calls <see cref="CloseMesh"/> when the effect is to end, the
/// listed meshes disappear at once, and the effect object lives on for <see cref="delayCloseTime"/> more seconds
/// (0 or less: no delay). Enabling shows the meshes again, so a pooled effect comes back whole.
/// </summary>
public class DelayCloseEffect : Script
{
    public float delayCloseTime = 1;
    /// <summary>A looping effect counts its delay down too, once its meshes are closed.</summary>
    public bool delayInnoreLoop = true;
    public bool isSetDelay;
    public List<MeshRenderer> meshRenderers = new();

    public bool IsSetDelay => isSetDelay;

    protected override void OnWake()
    {
        meshRenderers.Clear();
        meshRenderers.AddRange(gameObject.GetComponentsInChildren<MeshRenderer>(true));
    }

    protected override void OnEnable()
    {
        isSetDelay = false;
        foreach (var r in meshRenderers)
            if (r.IsAlive() && !r.gameObject.activeSelf) r.gameObject.SetActive(true);
    }

    protected override void OnDisable() => isSetDelay = false;

    public void CloseMesh()
    {
        isSetDelay = true;
        foreach (var r in meshRenderers)
            if (r.IsAlive() && r.gameObject.activeSelf) r.gameObject.SetActive(false);
    }
}
