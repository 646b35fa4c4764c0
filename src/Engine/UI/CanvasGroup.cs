namespace Engine.UI;

/// <summary>Opacity and hit blocking for everything below an object.</summary>
public sealed class CanvasGroup : Script
{
    float _alpha = 1;

    public float alpha { get => _alpha; set => _alpha = Math.Clamp(value, 0, 1); }
    public bool blocksRaycasts { get; set; } = true;
    public bool interactable { get; set; } = true;
    public bool ignoreParentGroups { get; set; }

    /// <summary>The group above this one that its alpha multiplies with, as of the last draw-order build.</summary>
    internal CanvasGroup? Parent;

    protected internal override void OnEnable() => UiSystem.Current.MarkOrderDirty();
    protected internal override void OnDisable() => UiSystem.Current.MarkOrderDirty();
}
