namespace Engine.UI;

/// <summary>Clips the children of its rectangle to it (nested masks clip to their intersection), for drawing and for hits.</summary>
public sealed class RectMask2D : Script
{
    /// <summary>The mask above this one, as of the last draw-order build.</summary>
    internal RectMask2D? Parent;

    protected internal override void OnWake()
    {
        if (transform is not RectTransform) gameObject.AddComponent<RectTransform>();
    }

    protected internal override void OnEnable() => UiSystem.Current.MarkOrderDirty();
    protected internal override void OnDisable() => UiSystem.Current.MarkOrderDirty();
}
