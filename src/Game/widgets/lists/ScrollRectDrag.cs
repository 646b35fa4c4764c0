using Engine.UI;

namespace TQ.Widgets;

/// <summary>A scroll view that tells Lua when a drag begins, moves and ends, each after its own handling of the event.</summary>
public sealed class ScrollRectDrag : ScrollRect
{
    public Action? callBackOnDrag;
    public Action? callBackOnEndDrag;
    public Action? callBackOnBeginDrag;

    public override void OnBeginDrag(PointerEventData eventData)
    {
        base.OnBeginDrag(eventData);
        callBackOnBeginDrag?.Invoke();
    }

    public override void OnDrag(PointerEventData eventData)
    {
        base.OnDrag(eventData);
        callBackOnDrag?.Invoke();
    }

    public override void OnEndDrag(PointerEventData eventData)
    {
        base.OnEndDrag(eventData);
        callBackOnEndDrag?.Invoke();
    }
}
