using Engine.UI;

namespace TQ.Panel;

/// <summary>A tab of a tab row: a click runs <see cref="actionClick"/>.</summary>
public class UITab : Selectable, IPointerClickHandler
{
    public Action? actionClick;

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !IsInteractable()) return;
        Click();
    }

    public void Click() => actionClick?.Invoke();
}
