using System.Numerics;
using Engine.UI;
using TQ.Core;

namespace Brevant.Panel;

/// <summary>
/// An invisible input surface: drags over its rectangle report their delta (times the drag sensitivity) through
/// <see cref="actionDrag"/>, and letting go runs <see cref="actionUp"/>.
/// </summary>
public class TouchPan : UIPage, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    public float gustureDragSensitivity = 1f;
    public Action<Vector2>? actionDrag;
    public Action? actionUp;

    public void OnPointerDown(PointerEventData eventData) { }

    public void OnDrag(PointerEventData eventData) => Drag(eventData.delta);

    public void OnPointerUp(PointerEventData eventData) => Release();

    public void Drag(Vector2 delta) => actionDrag?.Invoke(delta * gustureDragSensitivity);

    public void Release() => actionUp?.Invoke();
}
