using Engine.UI;

namespace TQ.Panel;

/// <summary>The interface's button: a click runs <see cref="actionClick"/>, which pages and boxes append their handlers to.</summary>
public class UIButton : Selectable, IPointerClickHandler
{
    public Action? actionClick;

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !IsInteractable()) return;
        Click();
    }

    /// <summary>Runs the click actions as a press would.</summary>
    public void Click() => actionClick?.Invoke();
}
