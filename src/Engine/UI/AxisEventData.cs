using System.Numerics;

namespace Engine.UI;

public enum MoveDirection { Left, Up, Right, Down, None }

/// <summary>A navigation move (arrow keys or a stick) delivered to the selected object.</summary>
public sealed class AxisEventData(EventSystem? eventSystem) : BaseEventData(eventSystem)
{
    public Vector2 moveVector { get; set; }
    public MoveDirection moveDir { get; set; } = MoveDirection.None;
}
