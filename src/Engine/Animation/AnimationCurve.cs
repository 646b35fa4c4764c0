namespace Engine.Animation;

/// <summary>
/// A value over time given by keys: between two keys a cubic Hermite curve through both values with the first
/// key's out-slope and the second's in-slope; before the first key and after the last the end value holds.
/// An infinite slope on either side makes the segment a step that keeps the first value. Before the first key and
/// after the last, <see cref="preWrapMode"/> and <see cref="postWrapMode"/> decide: the end value holds (Clamp), the
/// keyed span repeats (Loop) or repeats back and forth (PingPong).
/// </summary>
public sealed class AnimationCurve
{
    public AnimationCurve() { }

    public AnimationCurve(params Keyframe[] keys) => this.keys = keys;

    public WrapMode preWrapMode { get; set; }
    public WrapMode postWrapMode { get; set; }

    /// <summary>The keys in time order; setting them sorts a copy.</summary>
    public Keyframe[] keys
    {
        get;
        set
        {
            var sorted = (Keyframe[])value.Clone();
            Array.Sort(sorted, static (a, b) => a.time.CompareTo(b.time));
            field = sorted;
        }
    } = [];

    public int length => keys.Length;

    /// <summary>Inserts a key with flat slopes at its place in time; -1 when a key already sits at that time.</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public int AddKey(Keyframe key)
    {
        var current = keys;
        int at = 0;
        while (at < current.Length && current[at].time < key.time) at++;
        if (at < current.Length && current[at].time == key.time) return -1;
        var next = new Keyframe[current.Length + 1];
        Array.Copy(current, next, at);
        next[at] = key;
        Array.Copy(current, at, next, at + 1, current.Length - at);
        keys = next;
        return at;
    }

    public float Evaluate(float time)
    {
        var k = keys;
        if (k is null || k.Length == 0) return 0;
        float first = k[0].time, last = k[^1].time;
        if (time < first && preWrapMode != WrapMode.Clamp) time = Wrap(time, first, last, preWrapMode);
        else if (time > last && postWrapMode != WrapMode.Clamp) time = Wrap(time, first, last, postWrapMode);
        if (time <= k[0].time) return k[0].value;
        if (time >= k[^1].time) return k[^1].value;
        int hi = 1;
        while (k[hi].time < time) hi++;
        return Segment(k[hi - 1], k[hi], time);
    }

    static float Wrap(float time, float first, float last, WrapMode mode)
    {
        float span = last - first;
        if (span <= 0) return first;
        float offset = time - first;
        if (mode == WrapMode.Loop) return first + (offset - MathF.Floor(offset / span) * span);
        float doubled = offset - MathF.Floor(offset / (2 * span)) * 2 * span;
        return first + (doubled <= span ? doubled : 2 * span - doubled);
    }

    static float Segment(in Keyframe a, in Keyframe b, float time)
    {
        float dt = b.time - a.time;
        if (dt <= 0) return b.value;
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return a.value;
        float s = (time - a.time) / dt, s2 = s * s, s3 = s2 * s;
        float h00 = 2 * s3 - 3 * s2 + 1, h10 = s3 - 2 * s2 + s, h01 = -2 * s3 + 3 * s2, h11 = s3 - s2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }

    /// <summary>A straight line from (start, from) to (end, to).</summary>
    public static AnimationCurve Linear(float start, float from, float end, float to)
    {
        float slope = end == start ? 0 : (to - from) / (end - start);
        return new AnimationCurve(new Keyframe(start, from, slope, slope), new Keyframe(end, to, slope, slope));
    }

    /// <summary>From (start, from) to (end, to), leaving and arriving flat.</summary>
    public static AnimationCurve EaseInOut(float start, float from, float end, float to) =>
        new(new Keyframe(start, from), new Keyframe(end, to));

    public static AnimationCurve Constant(float start, float end, float value) =>
        new(new Keyframe(start, value), new Keyframe(end, value));
}
