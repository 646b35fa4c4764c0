using Engine.UI;

namespace TQ.Panel;

/// <summary>
/// A tab of a tab row. A tap runs <see cref="actionClick"/> and <see cref="actionPublic"/>; a tap on the selected tab
/// runs <see cref="actionSelectedClick"/> instead, and one on a disabled tab <see cref="actionDisableClick"/>.
/// </summary>
public class UITab : Selectable, IPointerClickHandler
{
    public Action? actionClick;
    public Action? actionPublic;
    public Action? actionSelectedClick;
    public Action? actionDisableClick;

    /// <summary>Whether this tab is the selected one of its row.</summary>
    public bool isSelected;

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        Click();
    }

    public void Click()
    {
        if (!IsInteractable()) actionDisableClick?.Invoke();
        else if (isSelected) actionSelectedClick?.Invoke();
        else
        {
            actionClick?.Invoke();
            actionPublic?.Invoke();
        }
    }
}
