using System.Numerics;

namespace Engine;

/// <summary>Keyboard, mouse and touch state of the current frame.</summary>
public static class Input
{
    static readonly HashSet<Key> _down = new(), _pressed = new(), _released = new();
    static readonly bool[] _mouseDown = new bool[3], _mousePressed = new bool[3], _mouseReleased = new bool[3];
    static readonly Key[] _allKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    static ITouchSource? _touchSource;

    public static Vector2 mousePosition { get; private set; }
    public static Vector2 scrollDelta { get; private set; }
    public static string inputString { get; private set; } = "";
    public static Vector3 acceleration { get; set; }
    public static Quaternion gyroAttitude { get; set; } = Quaternion.Identity;
    public static bool anyKey => _down.Count > 0 || _mouseDown.Any(b => b);

    public static bool GetKey(Key key) => _down.Contains(key);
    public static bool GetKeyDown(Key key) => _pressed.Contains(key);
    public static bool GetKeyUp(Key key) => _released.Contains(key);
    public static bool GetMouseButton(int i) => i is >= 0 and < 3 && _mouseDown[i];
    public static bool GetMouseButtonDown(int i) => i is >= 0 and < 3 && _mousePressed[i];
    public static bool GetMouseButtonUp(int i) => i is >= 0 and < 3 && _mouseReleased[i];

    public static int touchCount => _touchSource?.touchCount ?? 0;
    public static Touch GetTouch(int index) => _touchSource?.GetTouch(index) ?? default;

    /// <summary>Replaces the touch source (tests); null returns to no touches.</summary>
    public static void UseTouchSource(ITouchSource? source) => _touchSource = source;

    /// <summary>Arrow keys and WASD as -1..1.</summary>
    public static float GetAxis(string axis) => axis switch
    {
        "Horizontal" => (GetKey(Key.D) || GetKey(Key.Right) ? 1 : 0) - (GetKey(Key.A) || GetKey(Key.Left) ? 1 : 0),
        "Vertical" => (GetKey(Key.W) || GetKey(Key.Up) ? 1 : 0) - (GetKey(Key.S) || GetKey(Key.Down) ? 1 : 0),
        _ => 0
    };

    internal static void Reset()
    {
        _down.Clear(); _pressed.Clear(); _released.Clear();
        Array.Clear(_mouseDown); Array.Clear(_mousePressed); Array.Clear(_mouseReleased);
        _touchSource = null;
        mousePosition = scrollDelta = Vector2.Zero;
        inputString = "";
    }

    internal static void Poll(IInputDevice device)
    {
        _pressed.Clear();
        _released.Clear();
        foreach (var key in _allKeys)
        {
            bool now = device.IsKeyDown(key);
            bool was = _down.Contains(key);
            if (now == was) continue;
            if (now) { _down.Add(key); _pressed.Add(key); }
            else { _down.Remove(key); _released.Add(key); }
        }
        for (int i = 0; i < 3; i++)
        {
            bool now = device.IsMouseButtonDown(i);
            _mousePressed[i] = now && !_mouseDown[i];
            _mouseReleased[i] = !now && _mouseDown[i];
            _mouseDown[i] = now;
        }
        mousePosition = device.MousePosition;
        scrollDelta = device.ScrollDelta;
        inputString = device.TypedText;
    }
}
