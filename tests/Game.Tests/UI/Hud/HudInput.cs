using System.Numerics;
using Engine;

namespace Game.Tests.UI.Hud;

/// <summary>Touches a test places by finger; a finger set again keeps its place in the list and gets its delta.</summary>
public sealed class HudTouches : ITouchSource
{
    public readonly List<Touch> Touches = new();
    public int touchCount => Touches.Count;
    public Touch GetTouch(int index) => Touches[index];

    public void Set(int finger, TouchPhase phase, Vector2 position)
    {
        int at = Touches.FindIndex(t => t.fingerId == finger);
        var delta = at >= 0 ? position - Touches[at].position : Vector2.Zero;
        var touch = new Touch { fingerId = finger, phase = phase, position = position, deltaPosition = delta, tapCount = 1 };
        if (at >= 0) Touches[at] = touch;
        else Touches.Add(touch);
    }

    public void Still()
    {
        for (int i = 0; i < Touches.Count; i++)
            Touches[i] = Touches[i] with { phase = TouchPhase.Stationary, deltaPosition = Vector2.Zero };
    }

    public void Lift(int finger) => Touches.RemoveAll(t => t.fingerId == finger);
}

/// <summary>A keyboard and mouse whose held keys the test sets.</summary>
public sealed class HudKeys : IInputDevice
{
    public readonly HashSet<Key> Held = new();
    public bool mouseDown;
    public Vector2 mouse;
    public bool IsKeyDown(Key key) => Held.Contains(key);
    public bool IsMouseButtonDown(int button) => button == 0 && mouseDown;
    public Vector2 MousePosition => mouse;
    public Vector2 scroll;
    public Vector2 ScrollDelta => scroll;
    public string TypedText => "";
}
