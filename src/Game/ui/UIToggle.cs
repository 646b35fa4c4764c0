using Engine.UI;

namespace TQ.Panel;

/// <summary>The interface's on-off switch: a tap flips <see cref="isOn"/> and runs <see cref="actionChange"/> with the new value.</summary>
public class UIToggle : Selectable, IPointerClickHandler
{
    public Action<bool>? actionChange;
    public bool isOn;

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !IsInteractable()) return;
        isOn = !isOn;
        actionChange?.Invoke(isOn);
    }
}
