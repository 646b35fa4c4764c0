using System.Numerics;
using Engine.Assets;

namespace Engine.Animation;

/// <summary>
/// One curve of a clip made ready for sampling: up to four values per key, found by binary search and joined
/// linearly, by steps, or by cubic Hermite segments through the stored slopes. Outside the keys the end value holds.
/// </summary>
internal sealed class CurveTrack
{
    readonly float[] _times;
    readonly float[] _values;
    readonly float[]? _tangents;
    readonly bool _step;

    public CurveTrack(AnimationCurveData data)
    {
        _times = data.times;
        _values = data.values;
        width = data.width;
        _step = data.interpolation == "step";
        _tangents = data.interpolation == "hermite" ? data.tangents : null;
        isRotation = data.property == "rotation";
    }

    public int width { get; }
    public bool isRotation { get; }
    public float firstTime => _times.Length > 0 ? _times[0] : 0;
    public float lastTime => _times.Length > 0 ? _times[^1] : 0;

    public Vector4 Sample(float time)
    {
        var t = _times;
        if (t.Length == 0) return default;
        if (time <= t[0]) return Key(0);
        if (time >= t[^1]) return Key(t.Length - 1);
        int lo = 0, hi = t.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (t[mid] <= time) lo = mid; else hi = mid;
        }
        float dt = t[hi] - t[lo];
        if (_step || dt <= 0) return Key(lo);
        float s = (time - t[lo]) / dt;
        if (_tangents is { } tangents) return Hermite(lo, hi, s, dt, tangents);
        var a = Key(lo);
        var b = Key(hi);
        if (isRotation)
        {
            var q = Quaternion.Slerp(new Quaternion(a.X, a.Y, a.Z, a.W), new Quaternion(b.X, b.Y, b.Z, b.W), s);
            return new Vector4(q.X, q.Y, q.Z, q.W);
        }
        return Vector4.Lerp(a, b, s);
    }

    Vector4 Key(int k)
    {
        int w = width, at = k * w;
        var v = _values;
        return new Vector4(v[at], w > 1 ? v[at + 1] : 0, w > 2 ? v[at + 2] : 0, w > 3 ? v[at + 3] : 0);
    }

    Vector4 Hermite(int lo, int hi, float s, float dt, float[] tangents)
    {
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2 * s3 - 3 * s2 + 1, h10 = s3 - 2 * s2 + s, h01 = -2 * s3 + 3 * s2, h11 = s3 - s2;
        Span<float> r = stackalloc float[4];
        r.Clear();
        int w = width;
        for (int c = 0; c < w; c++)
        {
            int a = lo * w + c, b = hi * w + c;
            float outSlope = tangents[2 * a + 1], inSlope = tangents[2 * b];
            r[c] = float.IsInfinity(outSlope) || float.IsInfinity(inSlope)
                ? _values[a]
                : h00 * _values[a] + h10 * dt * outSlope + h01 * _values[b] + h11 * dt * inSlope;
        }
        var v = new Vector4(r[0], r[1], r[2], r[3]);
        if (isRotation) v = Vector4.Normalize(v);
        return v;
    }
}
