using System.Numerics;
using Engine.Graphics;

namespace Engine.UI;

/// <summary>The state of one pointer (mouse button or finger) that UI handlers receive.</summary>
public sealed class PointerEventData(EventSystem? eventSystem) : BaseEventData(eventSystem)
{
    public enum InputButton { Left = 0, Right = 1, Middle = 2 }

    public int pointerId { get; set; }
    public InputButton button { get; set; }
    public Vector2 position { get; set; }
    public Vector2 delta { get; set; }
    public Vector2 pressPosition { get; set; }
    public Vector2 scrollDelta { get; set; }
    public int clickCount { get; set; }
    public float clickTime { get; set; }
    public bool dragging { get; set; }
    public bool eligibleForClick { get; set; }
    public bool useDragThreshold { get; set; } = true;

    public GameObject? pointerEnter { get; set; }
    public GameObject? pointerPress { get; set; }
    public GameObject? rawPointerPress { get; set; }
    public GameObject? pointerDrag { get; set; }
    public GameObject? lastPress { get; set; }

    public RaycastResult pointerCurrentRaycast { get; set; }
    public RaycastResult pointerPressRaycast { get; set; }

    /// <summary>The camera of the object the pointer is over.</summary>
    public Camera? enterEventCamera => pointerCurrentRaycast.gameObject is not null ? pointerCurrentRaycast.camera : null;

    /// <summary>The camera of the object the pointer went down on.</summary>
    public Camera? pressEventCamera => pointerPressRaycast.gameObject is not null ? pointerPressRaycast.camera : null;

    public bool IsPointerMoving() => delta.LengthSquared() > 0;
    public bool IsScrolling() => scrollDelta.LengthSquared() > 0;

    public override string ToString() => $"pointer {pointerId} at {position} delta {delta} press {pointerPress?.name} drag {pointerDrag?.name} dragging {dragging}";
}
