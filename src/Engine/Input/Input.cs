using System.Numerics;

namespace Engine;

/// <summary>Keyboard, mouse and touch state of the current frame.</summary>
public static class Input
{
    const int KeySlots = 512;
    static readonly bool[] _down = new bool[KeySlots], _pressed = new bool[KeySlots], _released = new bool[KeySlots];
    static int _downCount;
    static readonly bool[] _mouseDown = new bool[3], _mousePressed = new bool[3], _mouseReleased = new bool[3];
    static readonly Key[] _allKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    static readonly MouseTouchSource _mouseTouches = new();
    static ITouchSource _touchSource = _mouseTouches;
    static IInputDevice? _deviceOverride;

    public static Vector2 mousePosition { get; private set; }
    public static Vector2 scrollDelta { get; private set; }
    public static string inputString { get; private set; } = "";
    public static Vector3 acceleration { get; set; }
    public static Quaternion gyroAttitude { get; set; } = Quaternion.Identity;
    /// <summary>The gyroscope's gravity in device space (y down the screen is negative); a desktop has none, so it stays (0, 0, 0) unless set.</summary>
    public static Vector3 gyroGravity { get; set; }
    /// <summary>Whether the gyroscope is switched on; its readers switch it (a desktop reads the same either way).</summary>
    public static bool gyroEnabled { get; set; }
    public static bool anyKey => _downCount > 0 || _mouseDown[0] || _mouseDown[1] || _mouseDown[2];

    public static bool GetKey(Key key) => Slot(_down, key);
    public static bool GetKeyDown(Key key) => Slot(_pressed, key);
    public static bool GetKeyUp(Key key) => Slot(_released, key);

    static bool Slot(bool[] slots, Key key) => (uint)key < KeySlots && slots[(int)key];
    public static bool GetMouseButton(int i) => i is >= 0 and < 3 && _mouseDown[i];
    public static bool GetMouseButtonDown(int i) => i is >= 0 and < 3 && _mousePressed[i];
    public static bool GetMouseButtonUp(int i) => i is >= 0 and < 3 && _mouseReleased[i];

    public static int touchCount => _touchSource.touchCount;
    public static Touch GetTouch(int index) => _touchSource.GetTouch(index);

    /// <summary>Whether the touches are the mouse's (the desktop's own source), which pointer handling reads as the mouse itself.</summary>
    public static bool touchesFromMouse => _touchSource == _mouseTouches;

    /// <summary>Replaces the touch source (tests); null returns to the mouse's touches.</summary>
    public static void UseTouchSource(ITouchSource? source) => _touchSource = source ?? _mouseTouches;

    /// <summary>Reads the keyboard and mouse from <paramref name="device"/> instead of the window's (scripted runs); null returns to the window.</summary>
    public static void UseInputDevice(IInputDevice? device) => _deviceOverride = device;

    /// <summary>Arrow keys and WASD as -1..1.</summary>
    public static float GetAxis(string axis) => axis switch
    {
        "Horizontal" => (GetKey(Key.D) || GetKey(Key.Right) ? 1 : 0) - (GetKey(Key.A) || GetKey(Key.Left) ? 1 : 0),
        "Vertical" => (GetKey(Key.W) || GetKey(Key.Up) ? 1 : 0) - (GetKey(Key.S) || GetKey(Key.Down) ? 1 : 0),
        _ => 0
    };

    internal static void Reset()
    {
        Array.Clear(_down); Array.Clear(_pressed); Array.Clear(_released);
        _downCount = 0;
        Array.Clear(_mouseDown); Array.Clear(_mousePressed); Array.Clear(_mouseReleased);
        _touchSource = _mouseTouches;
        _mouseTouches.Clear();
        _deviceOverride = null;
        mousePosition = scrollDelta = Vector2.Zero;
        gyroGravity = Vector3.Zero;
        gyroEnabled = false;
        inputString = "";
    }

    internal static void Poll(IInputDevice device)
    {
        device = _deviceOverride ?? device;
        Array.Clear(_pressed);
        Array.Clear(_released);
        foreach (var key in _allKeys)
        {
            int i = (int)key;
            bool now = device.IsKeyDown(key);
            if (now == _down[i]) continue;
            _down[i] = now;
            _downCount += now ? 1 : -1;
            if (now) _pressed[i] = true; else _released[i] = true;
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
        _mouseTouches.Update(_mouseDown[0], mousePosition, scrollDelta.Y, World.HasCurrent ? World.Current.Time.unscaledTime : 0);
    }
}
