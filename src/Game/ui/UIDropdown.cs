using Engine.UI;

namespace TQ.Panel;

/// <summary>
/// The interface's drop-down opener: a tap opens its list and runs <see cref="actionClick"/>; a tap while open closes
/// it and runs <see cref="actionCancel"/>. The list itself is the page's.
/// </summary>
public class UIDropdown : Selectable, IPointerClickHandler
{
    public Action? actionClick;
    public Action? actionCancel;
    public bool isOpen;

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !IsInteractable()) return;
        isOpen = !isOpen;
        if (isOpen) actionClick?.Invoke();
        else actionCancel?.Invoke();
    }
}
