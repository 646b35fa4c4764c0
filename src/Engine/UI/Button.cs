namespace Engine.UI;

/// <summary>A control that reports a click released over it while it is interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public UiEvent onClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !IsActive()) return;
        onClick.Invoke();
    }

    bool IsActive() => isActiveAndEnabled && IsInteractable();
}
