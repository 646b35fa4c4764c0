using Engine;

namespace TQ.Game;

/// <summary>
/// Fades objects that stand between the camera and what it follows: <see cref="HideRender"/> starts an object's
/// renderer fader hiding or restoring it, and <see cref="RestoreRender"/> brings the last recorded object back
/// before recording the next. The fader is the object's <see cref="IRendererFader"/>, added as the
/// <see cref="faderTypeName"/> component when the object has none.
/// </summary>
public class CameraCollider : Script
{
    public bool blendMode = true;
    public float duration = 0.3f;
    public Transform? curTransform;

    /// <summary>The component type added to an object that has no fader yet.</summary>
    public string faderTypeName = "RenderView";

    /// <summary>Hides (true) or restores (false) every renderer under <paramref name="t"/>, with this collider's fade settings.</summary>
    public void HideRender(Transform t, bool hide)
    {
        var go = t.gameObject;
        var fader = go.GetComponent<IRendererFader>();
        if (fader is null && ComponentTypes.Find(faderTypeName) is { } type && typeof(IRendererFader).IsAssignableFrom(type))
            fader = (IRendererFader)go.AddComponent(type);
        if (fader is null)
        {
            Log.Error($"camera collider {name}: no renderer fader \"{faderTypeName}\" for {go.name}; it is not faded");
            return;
        }
        fader.StartFade(blendMode, duration, hide);
    }

    /// <summary>Fades the previously recorded object back in, then records <paramref name="t"/>.</summary>
    public void RestoreRender(Transform t)
    {
        if (curTransform.IsAlive()) HideRender(curTransform!, false);
        curTransform = t;
    }
}
