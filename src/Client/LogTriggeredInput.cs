using System.Globalization;
using System.Numerics;
using Engine;

namespace Client;

/// <summary>
/// Key presses, clicks and wheel turns played when the log first shows a text, for end-to-end runs: each trigger, once
/// its text appeared in a log line, presses its key (or the left mouse button at its pixel, or turns the wheel by its
/// notches) on the next frame and lets go on the frame after ("key:NAME@SECONDS" holds the key that long). The
/// window's own keyboard and mouse still work in between.
/// </summary>
public sealed class LogTriggeredInput : IInputDevice, IDisposable
{
    /// <summary>A key to press, a pixel (x right, y down from the top-left corner) to click, or wheel notches (up is positive).</summary>
    public sealed record Trigger(string Text, Key Key, Vector2? Click, float? Wheel = null, float Hold = 0)
    {
        /// <summary>"key:NAME", "key:NAME@SECONDS", "click:X,Y" or "wheel:NOTCHES"; null for anything else.</summary>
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
            if (!action.StartsWith("click:", StringComparison.Ordinal)) return null;
            var xy = action[6..].Split(',');
            return xy.Length == 2
                   && float.TryParse(xy[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
                   && float.TryParse(xy[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y)
                ? new Trigger(text, Key.None, new Vector2(x, y))
                : null;
        }
    }

    readonly IInputDevice _window;
    readonly EngineLoop _loop;
    readonly List<Trigger> _waiting;
    readonly Queue<Trigger> _due = new();
    Trigger? _playing;
    bool _pressed;
    float _releaseAt;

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

    // Runs after each frame's updates: a press is held for one frame, then released for one, then the next starts.
    void Advance()
    {
        if (_playing is not null)
        {
            if (_pressed)
            {
                if (Time.unscaledTime < _releaseAt) return;
                _pressed = false;
                return;
            }
            _playing = null;
        }
        lock (_due) if (!_due.TryDequeue(out _playing)) return;
        _pressed = true;
        _releaseAt = Time.unscaledTime + _playing.Hold;
        Console.WriteLine(_playing switch
        {
            { Hold: > 0 } => $"input after \"{_playing.Text}\": key {_playing.Key} held {_playing.Hold.ToString(CultureInfo.InvariantCulture)} s",
            { Click: { } at } => $"input after \"{_playing.Text}\": click at {at.X},{at.Y}",
            { Wheel: { } notches } => $"input after \"{_playing.Text}\": wheel {notches.ToString(CultureInfo.InvariantCulture)}",
            _ => $"input after \"{_playing.Text}\": key {_playing.Key}",
        });
    }

    public bool IsKeyDown(Key key) => (_pressed && _playing?.Key == key && key != Key.None) || _window.IsKeyDown(key);

    public bool IsMouseButtonDown(int button) => (button == 0 && _pressed && _playing?.Click is not null) || _window.IsMouseButtonDown(button);

    public Vector2 MousePosition =>
        _playing?.Click is { } at ? new Vector2(at.X, _loop.Device.Height - at.Y) : _window.MousePosition;

    public Vector2 ScrollDelta => _pressed && _playing?.Wheel is { } notches ? new Vector2(0, notches) : _window.ScrollDelta;

    public string TypedText => _window.TypedText;

    public void Dispose()
    {
        Log.MessageReceived -= OnLog;
        Input.UseInputDevice(null);
    }
}
