using System.Numerics;

namespace Engine;

/// <summary>
/// Touches made from the mouse, so code that reads touches works on a desktop: the held left button is touch 0
/// (began on the press, moved or stationary while held, ended on the frame it is let go); turning the wheel with the
/// button up is a two-finger pinch about the pointer, its fingers drawn apart by a wheel step up and together by
/// one down, ended on the first frame without a turn. A press soon after the last tap ended, near where it was, counts
/// on from that tap's count, as a touch screen counts a double or triple tap.
/// </summary>
public sealed class MouseTouchSource : ITouchSource
{
    /// <summary>Half the distance between the pinch's fingers when it begins, in pixels.</summary>
    public const float PinchStartSpread = 100;

    /// <summary>How far each finger moves for one step of the wheel, in pixels.</summary>
    public const float PinchStepPixels = 10;

    /// <summary>The longest pause between one tap's end and the next press that still counts on, in seconds.</summary>
    public const float MultiTapSeconds = 0.3f;

    /// <summary>How far from the last tap the next press may land and still count on, in pixels.</summary>
    public const float MultiTapPixels = 20;

    readonly Touch[] _touches = new Touch[2];
    int _count;
    bool _held, _pinching;
    float _spread;
    int _taps;
    float _tapEnded = float.NegativeInfinity;
    Vector2 _tapAt;

    public int touchCount => _count;

    public Touch GetTouch(int index) =>
        (uint)index < (uint)_count ? _touches[index] : throw new ArgumentOutOfRangeException(nameof(index), index, $"there are {_count} touches");

    internal void Clear()
    {
        _count = 0;
        _held = _pinching = false;
        _taps = 0;
        _tapEnded = float.NegativeInfinity;
    }

    /// <summary>Turns this frame's mouse state at <paramref name="time"/> (unscaled seconds) into touches; the input layer calls it once a frame.</summary>
    public void Update(bool leftDown, Vector2 position, float wheel, float time)
    {
        _count = 0;
        if (leftDown || _held)
        {
            _pinching = false;
            var previous = _touches[0].position;
            var phase = !_held ? TouchPhase.Began : !leftDown ? TouchPhase.Ended : position != previous ? TouchPhase.Moved : TouchPhase.Stationary;
            if (phase == TouchPhase.Began)
                _taps = time - _tapEnded <= MultiTapSeconds && Vector2.Distance(position, _tapAt) <= MultiTapPixels ? _taps + 1 : 1;
            else if (phase == TouchPhase.Ended) (_tapEnded, _tapAt) = (time, position);
            _touches[0] = new Touch
            {
                fingerId = 0, phase = phase, position = position, tapCount = _taps,
                deltaPosition = phase == TouchPhase.Began ? Vector2.Zero : position - previous,
            };
            _count = 1;
            _held = leftDown;
            return;
        }
        if (wheel != 0 || _pinching) Pinch(position, wheel);
    }

    void Pinch(Vector2 centre, float wheel)
    {
        TouchPhase phase;
        if (!_pinching) { phase = TouchPhase.Began; _spread = PinchStartSpread; }
        else if (wheel == 0) phase = TouchPhase.Ended;
        else phase = TouchPhase.Moved;
        if (phase == TouchPhase.Moved) _spread = MathF.Max(1, _spread + wheel * PinchStepPixels);
        SetPinchTouches(centre, phase);
        _pinching = phase != TouchPhase.Ended;
    }

    void SetPinchTouches(Vector2 centre, TouchPhase phase)
    {
        for (int i = 0; i < 2; i++)
        {
            var position = centre + new Vector2(i == 0 ? -_spread : _spread, 0);
            var previous = _touches[i].position;
            _touches[i] = new Touch
            {
                fingerId = i, phase = phase, position = position, tapCount = 1,
                deltaPosition = phase == TouchPhase.Began ? Vector2.Zero : position - previous,
            };
        }
        _count = 2;
    }
}
