using Engine.UI;

namespace TQ.Panel;

/// <summary>The interface's text field over the engine's: it also tells the page when it gains and loses focus.</summary>
public class UIInputField : InputField
{
    public Action? actionSelect;
    public Action? actionDeselect;

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        actionSelect?.Invoke();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        base.OnDeselect(eventData);
        actionDeselect?.Invoke();
    }
}
