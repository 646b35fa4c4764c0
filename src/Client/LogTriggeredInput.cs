using System.Globalization;
using System.Numerics;
using Engine;

namespace Client;

/// <summary>
/// Key presses, clicks, drags and wheel turns played when the log first shows a text, for end-to-end runs: each
/// trigger, once its text appeared in a log line, presses its key (or the left mouse button at its pixel, or turns the
/// wheel by its notches) on the next frame and lets go on the frame after ("key:NAME@SECONDS" holds the key that long;
/// a drag holds the button while the pointer moves to its end over <see cref="DragFrames"/> frames). The window's own
/// keyboard and mouse still work in between.
/// </summary>
public sealed class LogTriggeredInput : IInputDevice, IDisposable
{
    public const int DragFrames = 10;

    /// <summary>
    /// A key to press, a pixel (x right, y down from the top-left corner) to click or to start a drag that ends at
    /// <see cref="DragTo"/>, or wheel notches (up is positive).
    /// </summary>
    public sealed record Trigger(string Text, Key Key, Vector2? Click, float? Wheel = null, float Hold = 0, Vector2? DragTo = null)
    {
        /// <summary>"key:NAME", "key:NAME@SECONDS", "click:X,Y", "drag:X1,Y1,X2,Y2" or "wheel:NOTCHES"; null for anything else.</summary>
        public static Trigger? Parse(string text, string action)
        {
            if (action.StartsWith("key:", StringComparison.Ordinal))
            {
                var parts = action[4..].Split('@');
                float hold = 0;
                if (parts.Length > 2 || (parts.Length == 2 && !(float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out hold)
                    && hold > 0 && float.IsFinite(hold)))) return null;
                return Enum.TryParse<Key>(parts[0], true, out var key) && key != Key.None ? new Trigger(text, key, null, null, hold) : null;
            }
            if (action.StartsWith("wheel:", StringComparison.Ordinal))
                return float.TryParse(action[6..], NumberStyles.Float, CultureInfo.InvariantCulture, out var notches) && notches != 0 && float.IsFinite(notches)
                    ? new Trigger(text, Key.None, null, notches)
                    : null;
            bool drag = action.StartsWith("drag:", StringComparison.Ordinal);
            if (!drag && !action.StartsWith("click:", StringComparison.Ordinal)) return null;
            var numbers = action[(drag ? 5 : 6)..].Split(',');
            if (numbers.Length != (drag ? 4 : 2)) return null;
            var v = new float[numbers.Length];
            for (int i = 0; i < v.Length; i++)
                if (!float.TryParse(numbers[i], NumberStyles.Float, CultureInfo.InvariantCulture, out v[i]) || !float.IsFinite(v[i])) return null;
            return new Trigger(text, Key.None, new Vector2(v[0], v[1]), DragTo: drag ? new Vector2(v[2], v[3]) : null);
        }
    }

    readonly IInputDevice _window;
    readonly EngineLoop _loop;
    readonly List<Trigger> _waiting;
    readonly Queue<Trigger> _due = new();
    Trigger? _playing;
    bool _pressed;
    float _releaseAt;
    int _dragStep;

    public LogTriggeredInput(EngineLoop loop, IEnumerable<Trigger> triggers)
    {
        _loop = loop;
        _window = loop.Device.Input;
        _waiting = triggers.ToList();
        if (_waiting.Count == 0) return;
        Log.MessageReceived += OnLog;
        loop.World.Hooks.AfterUpdate.Add(Advance);
        Input.UseInputDevice(this);
    }

    void OnLog(string text, string stackTrace, LogType type)
    {
        lock (_due)
            for (int i = _waiting.Count - 1; i >= 0; i--)
            {
                if (!text.Contains(_waiting[i].Text, StringComparison.Ordinal)) continue;
                _due.Enqueue(_waiting[i]);
                _waiting.RemoveAt(i);
            }
    }

    // Runs after each frame's updates: a press is held for one frame (a drag while its pointer moves), then released
    // for one, then the next starts.
    void Advance()
    {
        if (_playing is not null)
        {
            if (_pressed)
            {
                if (_playing.DragTo is not null && _dragStep < DragFrames)
                {
                    _dragStep++;
                    return;
                }
                if (Time.unscaledTime < _releaseAt) return;
                _pressed = false;
                return;
            }
            _playing = null;
        }
        lock (_due) if (!_due.TryDequeue(out _playing)) return;
        _pressed = true;
        _dragStep = 0;
        _releaseAt = Time.unscaledTime + _playing.Hold;
        Console.WriteLine(_playing switch
        {
            { Hold: > 0 } => $"input after \"{_playing.Text}\": key {_playing.Key} held {_playing.Hold.ToString(CultureInfo.InvariantCulture)} s",
            { Click: { } at, DragTo: { } to } => $"input after \"{_playing.Text}\": drag from {at.X},{at.Y} to {to.X},{to.Y}",
            { Click: { } at } => $"input after \"{_playing.Text}\": click at {at.X},{at.Y}",
            { Wheel: { } notches } => $"input after \"{_playing.Text}\": wheel {notches.ToString(CultureInfo.InvariantCulture)}",
            _ => $"input after \"{_playing.Text}\": key {_playing.Key}",
        });
    }

    public bool IsKeyDown(Key key) => (_pressed && _playing?.Key == key && key != Key.None) || _window.IsKeyDown(key);

    public bool IsMouseButtonDown(int button) => (button == 0 && _pressed && _playing?.Click is not null) || _window.IsMouseButtonDown(button);

    public Vector2 MousePosition
    {
        get
        {
            if (_playing?.Click is not { } at) return _window.MousePosition;
            if (_playing.DragTo is { } to) at = Vector2.Lerp(at, to, _dragStep / (float)DragFrames);
            return new Vector2(at.X, _loop.Device.Height - at.Y);
        }
    }

    public Vector2 ScrollDelta => _pressed && _playing?.Wheel is { } notches ? new Vector2(0, notches) : _window.ScrollDelta;

    public string TypedText => _window.TypedText;

    public void Dispose()
    {
        Log.MessageReceived -= OnLog;
        Input.UseInputDevice(null);
    }
}
