using System.Numerics;
using Engine;

namespace Platform.Tweens;

/// <summary>
/// A tween handle driven by the component that owns it: the owner calls <see cref="Advance"/> with its frame time,
/// so the tween runs exactly while its owner runs and tests step it frame by frame. Progress is linear in time.
/// <see cref="onComplete"/> runs once, on the step that reaches the end or on <see cref="Kill"/> with completion.
/// </summary>
public abstract class Tween
{
    public readonly float duration;
    float _elapsed;

    protected Tween(float duration)
    {
        this.duration = duration;
        isPlaying = true;
    }

    public bool isPlaying { get; private set; }

    /// <summary>Runs once when the tween reaches its end.</summary>
    public Action? onComplete;

    /// <summary>Moves the tween on by <paramref name="seconds"/>; the step that passes the end shows the end and completes.</summary>
    public void Advance(float seconds)
    {
        if (!isPlaying) return;
        _elapsed += Math.Max(0, seconds);
        float t = duration > 0 ? Math.Min(1, _elapsed / duration) : 1;
        Apply(t);
        if (t >= 1) Complete();
    }

    /// <summary>
    /// Stops the tween. With <paramref name="complete"/> a running tween first snaps to its end and raises its
    /// completion; a tween that already ended (or was killed) is left as it is either way.
    /// </summary>
    public void Kill(bool complete)
    {
        if (!isPlaying) return;
        if (!complete) { isPlaying = false; return; }
        Apply(1);
        Complete();
    }

    void Complete()
    {
        isPlaying = false;
        onComplete?.Invoke();
    }

    /// <summary>Shows the value at progress <paramref name="t"/> (0 start, 1 end).</summary>
    protected abstract void Apply(float t);

    /// <summary>A path tween of <paramref name="target"/>'s world or local position through <paramref name="points"/>.</summary>
    public static PathTween Path(Transform target, Vector3[] points, float duration, bool local) => new(target, points, duration, local);

    /// <summary>A move of <paramref name="target"/>'s world position from where it is now to <paramref name="end"/>.</summary>
    public static MoveTween Move(Transform target, Vector3 end, float duration) => new(target, end, duration);
}

/// <summary>
/// Moves a transform's position (world or local) through a list of points along straight segments in full 3-D at
/// constant speed (linear ease over the path's length). The path starts at its first point. A linear path is
/// already exact, so the curve resolution of 10 samples per segment changes nothing here. <see cref="onWaypointChange"/>
/// hears 0 on the first step and then the index of every point reached, each once and in order.
/// </summary>
public sealed class PathTween : Tween
{
    public const int Resolution = 10;

    readonly Transform _target;
    readonly Vector3[] _points;
    readonly float[] _lengthTo;
    readonly bool _local;
    int _reported = -1;

    /// <summary>Hears the index of each waypoint as it is reached (0 at the start).</summary>
    public Action<int>? onWaypointChange;

    internal PathTween(Transform target, Vector3[] points, float duration, bool local) : base(duration)
    {
        _target = target;
        _points = points;
        _local = local;
        _lengthTo = new float[points.Length];
        for (int i = 1; i < points.Length; i++) _lengthTo[i] = _lengthTo[i - 1] + Vector3.Distance(points[i - 1], points[i]);
    }

    public IReadOnlyList<Vector3> points => _points;

    protected override void Apply(float t)
    {
        int n = _points.Length;
        if (n == 0) return;
        float at = _lengthTo[^1] * t;
        int segment = 0;
        while (segment < n - 2 && _lengthTo[segment + 1] <= at) segment++;
        Vector3 p = _points[^1];
        if (t < 1 && n > 1)
        {
            float length = _lengthTo[segment + 1] - _lengthTo[segment];
            p = length > 0 ? Vector3.Lerp(_points[segment], _points[segment + 1], (at - _lengthTo[segment]) / length) : _points[segment + 1];
        }
        if (_local) _target.localPosition = p;
        else _target.position = p;
        int reached = t >= 1 ? n - 1 : segment;
        while (_reported < reached)
        {
            _reported++;
            onWaypointChange?.Invoke(_reported);
        }
    }
}

/// <summary>Moves a transform's world position in a straight line from where it was at creation to an end point.</summary>
public sealed class MoveTween : Tween
{
    readonly Transform _target;
    readonly Vector3 _from, _to;

    internal MoveTween(Transform target, Vector3 end, float duration) : base(duration)
    {
        _target = target;
        _from = target.position;
        _to = end;
    }

    protected override void Apply(float t) => _target.position = Vector3.Lerp(_from, _to, t);
}
