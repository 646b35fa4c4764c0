namespace Engine.UI;

/// <summary>Makes the graphics of its canvas (and of canvases nested in it) reachable by pointer ray casts.</summary>
public sealed class GraphicRaycaster : Script
{
    protected internal override void OnEnable() => UiSystem.Current.MarkOrderDirty();
    protected internal override void OnDisable() => UiSystem.Current.MarkOrderDirty();
}
