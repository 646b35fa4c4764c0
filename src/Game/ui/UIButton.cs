using Engine.UI;

namespace TQ.Panel;

/// <summary>
/// The interface's button: a press, a release and a click each run their action, which pages and boxes append their
/// handlers to; <see cref="actionLongPress"/> is the long-press hook that pages may set.
/// </summary>
public class UIButton : Selectable, IPointerClickHandler
{
    public Action? actionClick;
    public Action? actionPress;
    public Action? actionRelease;
    public Action? actionLongPress;

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.button == PointerEventData.InputButton.Left && IsInteractable()) actionPress?.Invoke();
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        if (eventData.button == PointerEventData.InputButton.Left && IsInteractable()) actionRelease?.Invoke();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !IsInteractable()) return;
        Click();
    }

    /// <summary>Runs the click actions as a press would.</summary>
    public void Click() => actionClick?.Invoke();
}
