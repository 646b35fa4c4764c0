using System.Globalization;
using System.Numerics;
using Engine;

namespace Client;

/// <summary>
/// Key presses, clicks, drags and wheel turns played when the log first shows a text, for end-to-end runs: each
/// trigger, once its text appeared in a log line, presses its key (or the left mouse button at its pixel, or turns the
/// wheel by its notches) on the next frame and lets go on the frame after ("key:NAME@SECONDS" holds the key that long;
/// a drag holds the left button, a right drag the right one, while the pointer moves evenly from its first pixel to
/// its second). A click is a tap: the
/// pointer is the window's own again afterwards. After a drag or a wheel turn over a pixel the pointer rests where it
/// was, as a mouse left there does, until the window's own mouse moves or another pointed action plays. The window's
/// own keyboard and mouse still work in between.
/// </summary>
public sealed class LogTriggeredInput : IInputDevice, IDisposable
{
    /// <summary>
    /// A key to press, a pixel (x right, y down from the top-left corner) to click, a drag from <see cref="At"/> to
    /// <see cref="DragTo"/> with mouse button <see cref="Button"/> (0 left, 1 right), or wheel notches (up is
    /// positive), over a pixel when <see cref="At"/> is given.
    /// </summary>
    public sealed record Trigger(string Text, Key Key, Vector2? At, float? Wheel = null, float Hold = 0, Vector2? DragTo = null, int Button = 0)
    {
        /// <summary>True for a press of a mouse button (a click or a drag), false for a key or a wheel turn.</summary>
        public bool PressesButton => At is not null && Wheel is null;

        /// <summary>
        /// "key:NAME", "key:NAME@SECONDS", "click:X,Y", "drag:X1,Y1,X2,Y2@SECONDS", "rightdrag:X1,Y1,X2,Y2@SECONDS",
        /// "wheel:NOTCHES" or "wheel:NOTCHES@X,Y"; null for anything else.
        /// </summary>
        public static Trigger? Parse(string text, string action)
        {
            if (action.StartsWith("key:", StringComparison.Ordinal))
            {
                var parts = action[4..].Split('@');
                float hold = 0;
                if (parts.Length > 2 || (parts.Length == 2 && !TryDuration(parts[1], out hold))) return null;
                return Enum.TryParse<Key>(parts[0], true, out var key) && key != Key.None ? new Trigger(text, key, null, null, hold) : null;
            }
            if (action.StartsWith("wheel:", StringComparison.Ordinal))
            {
                var parts = action[6..].Split('@');
                if (parts.Length > 2 || !TryNumber(parts[0], out var notches) || notches == 0) return null;
                if (parts.Length == 1) return new Trigger(text, Key.None, null, notches);
                return TryPoints(parts[1], 1, out var over) ? new Trigger(text, Key.None, over[0], notches) : null;
            }
            foreach (var (prefix, button) in Drags)
            {
                if (!action.StartsWith(prefix, StringComparison.Ordinal)) continue;
                var parts = action[prefix.Length..].Split('@');
                return parts.Length == 2 && TryPoints(parts[0], 2, out var ends) && TryDuration(parts[1], out var seconds)
                    ? new Trigger(text, Key.None, ends[0], null, seconds, ends[1], button)
                    : null;
            }
            if (!action.StartsWith("click:", StringComparison.Ordinal)) return null;
            return TryPoints(action[6..], 1, out var at) ? new Trigger(text, Key.None, at[0]) : null;
        }

        static readonly (string prefix, int button)[] Drags = [("drag:", 0), ("rightdrag:", 1)];

        static bool TryNumber(string s, out float value) =>
            float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

        static bool TryDuration(string s, out float seconds) => TryNumber(s, out seconds) && seconds > 0;

        static bool TryPoints(string s, int count, out Vector2[] points)
        {
            var xy = s.Split(',');
            points = new Vector2[count];
            if (xy.Length != count * 2) return false;
            for (int i = 0; i < count; i++)
            {
                if (!TryNumber(xy[2 * i], out var x) || !TryNumber(xy[2 * i + 1], out var y)) return false;
                points[i] = new Vector2(x, y);
            }
            return true;
        }
    }

    readonly IInputDevice _window;
    readonly EngineLoop _loop;
    readonly List<Trigger> _waiting;
    readonly Queue<Trigger> _due = new();
    Trigger? _playing;
    bool _pressed;
    float _pressedAt;
    float _heldSince = float.NaN;
    float _releaseAt;
    Vector2? _restAt;
    Vector2 _windowMouseAtRest;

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

    // Runs after each frame's updates: a press is held for one frame (or its hold), then released for one, then the
    // next starts. A drag's pointer reaches its end pixel on the last held frame, so the release happens there.
    void Advance()
    {
        if (_playing is not null)
        {
            if (_pressed)
            {
                // A drag lets go only after a held frame had the pointer at its end pixel.
                if (_playing.DragTo is not null ? DragProgress() < 1 : Time.unscaledTime < _releaseAt) return;
                _pressed = false;
                // Told in the log, so a run can take its picture or end once the pointer rests at the drag's end. The
                // line leaves out the text the drag waited for: it must not set off what waits for that text.
                if (_playing.DragTo is { } end) Log.Info($"run input: a drag lets go at {end.X},{end.Y}");
                return;
            }
            if (_playing.At is { } at && (_playing.DragTo is not null || _playing.Wheel is not null))
            {
                _restAt = _playing.DragTo ?? at;
                _windowMouseAtRest = _window.MousePosition;
            }
            _playing = null;
        }
        lock (_due) if (!_due.TryDequeue(out _playing)) return;
        if (_playing.At is not null) _restAt = null;
        _pressed = true;
        _heldSince = float.NaN;
        _pressedAt = Time.unscaledTime;
        _releaseAt = _pressedAt + _playing.Hold;
        Console.WriteLine(_playing switch
        {
            { DragTo: { } to, At: { } from } => $"input after \"{_playing.Text}\": {(_playing.Button == 1 ? "right drag" : "drag")} from {from.X},{from.Y} to {to.X},{to.Y} in {Seconds(_playing.Hold)} s",
            { Wheel: { } notches, At: { } over } => $"input after \"{_playing.Text}\": wheel {Seconds(notches)} at {over.X},{over.Y}",
            { Wheel: { } notches } => $"input after \"{_playing.Text}\": wheel {Seconds(notches)}",
            { At: { } at } => $"input after \"{_playing.Text}\": click at {at.X},{at.Y}",
            { Hold: > 0 } => $"input after \"{_playing.Text}\": key {_playing.Key} held {Seconds(_playing.Hold)} s",
            _ => $"input after \"{_playing.Text}\": key {_playing.Key}",
        });
    }

    static string Seconds(float value) => value.ToString(CultureInfo.InvariantCulture);

    // A drag's progress counts from the first frame that sees the press, which reads the start pixel: a press that
    // began anywhere else would miss what it was meant to grab.
    float DragProgress()
    {
        if (_playing is not { Hold: > 0 }) return 1;
        if (float.IsNaN(_heldSince)) _heldSince = Time.unscaledTime;
        return Math.Clamp((Time.unscaledTime - _heldSince) / _playing.Hold, 0, 1);
    }

    public bool IsKeyDown(Key key) => (_pressed && _playing?.Key == key && key != Key.None) || _window.IsKeyDown(key);

    public bool IsMouseButtonDown(int button) =>
        (_pressed && _playing is { PressesButton: true } playing && playing.Button == button) || _window.IsMouseButtonDown(button);

    public Vector2 MousePosition
    {
        get
        {
            if (_playing?.At is not { } at)
            {
                if (_restAt is not { } rest || _window.MousePosition != _windowMouseAtRest) return _window.MousePosition;
                at = rest;
            }
            else if (_playing.DragTo is { } to) at = Vector2.Lerp(at, to, _pressed ? DragProgress() : 1);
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
