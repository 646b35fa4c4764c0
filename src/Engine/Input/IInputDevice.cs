using System.Numerics;

namespace Engine;

/// <summary>What the window reads of the keyboard and mouse each frame.</summary>
public interface IInputDevice
{
    bool IsKeyDown(Key key);
    bool IsMouseButtonDown(int button);
    /// <summary>Pointer position in screen pixels with y up from the bottom edge.</summary>
    Vector2 MousePosition { get; }
    Vector2 ScrollDelta { get; }
    /// <summary>Characters typed since the last frame.</summary>
    string TypedText { get; }
}
