using System.Numerics;

namespace Engine.Animation;

public sealed partial class Animator
{
    Vector3 _clipDelta;
    Quaternion _clipTurn = Quaternion.Identity;

    /// <summary>
    /// When on, the base layer's motion of this object's own position and rotation is not written as a pose but taken
    /// as a per-step delta: <see cref="onAnimatorMove"/> receives it when set (and the animator moves nothing), or
    /// the animator moves its object by it.
    /// </summary>
    public bool applyRootMotion { get; set; }

    /// <summary>Called after each animation step with root motion on, in place of the animator moving the object.</summary>
    public Action<Animator>? onAnimatorMove { get; set; }

    /// <summary>The last step's root displacement in world space (the clip's displacement turned by the object's rotation).</summary>
    public Vector3 deltaPosition { get; private set; }

    /// <summary>The last step's root turn.</summary>
    public Quaternion deltaRotation { get; private set; } = Quaternion.Identity;

    void BeginRootMotion()
    {
        _clipDelta = Vector3.Zero;
        _clipTurn = Quaternion.Identity;
    }

    void AddRootMotion(LayerRuntime layer, int state, double before, double now, float weight)
    {
        if (!applyRootMotion || weight <= 0 || now == before) return;
        var s = layer.states[state];
        s.UpdateWeights(this);
        for (int i = 0; i < s.bindings.Length; i++)
        {
            var b = s.bindings[i];
            float w = weight * s.weights[i];
            if (w <= 0 || b.length <= 0) continue;
            if (b.rootPosition >= 0) _clipDelta += w * PositionDelta(b.tracks[b.rootPosition], before, now, b.length, s.loop);
            if (b.rootRotation >= 0)
                _clipTurn = Quaternion.Normalize(_clipTurn * Quaternion.Slerp(Quaternion.Identity, TurnDelta(b.tracks[b.rootRotation], before, now, b.length, s.loop), w));
        }
    }

    static Vector3 Position(CurveTrack track, float t) { var v = track.Sample(t); return new Vector3(v.X, v.Y, v.Z); }
    static Quaternion Turn(CurveTrack track, float t) => Quaternion.Normalize(AnimatedChannel.ToQuaternion(track.Sample(t)));

    /// <summary>The root's displacement between two normalised times; each whole loop passed adds the clip's full displacement.</summary>
    static Vector3 PositionDelta(CurveTrack track, double before, double now, float length, bool loop)
    {
        if (!loop) return Position(track, LayerRuntime.ClipTime(now, length, false)) - Position(track, LayerRuntime.ClipTime(before, length, false));
        double loops = Math.Floor(now) - Math.Floor(before);
        var cycle = Position(track, length) - Position(track, 0);
        return Position(track, LayerRuntime.ClipTime(now, length, true)) - Position(track, LayerRuntime.ClipTime(before, length, true)) + (float)loops * cycle;
    }

    static Quaternion TurnDelta(CurveTrack track, double before, double now, float length, bool loop)
    {
        var from = Turn(track, LayerRuntime.ClipTime(before, length, loop));
        var to = Turn(track, LayerRuntime.ClipTime(now, length, loop));
        if (!loop || Math.Floor(now) == Math.Floor(before)) return Quaternion.Conjugate(from) * to;
        var toEnd = Quaternion.Conjugate(from) * Turn(track, length);
        var fromStart = Quaternion.Conjugate(Turn(track, 0)) * to;
        return Quaternion.Normalize(toEnd * fromStart);
    }

    void ApplyRootMotion()
    {
        if (!applyRootMotion)
        {
            deltaPosition = Vector3.Zero;
            deltaRotation = Quaternion.Identity;
            return;
        }
        deltaPosition = Vector3.Transform(_clipDelta, transform.rotation);
        deltaRotation = _clipTurn;
        if (onAnimatorMove is { } handler)
        {
            try { handler(this); }
            catch (Exception e) { Log.Exception(e, $"root motion of {name}"); }
            return;
        }
        transform.position += deltaPosition;
        transform.rotation = Quaternion.Normalize(transform.rotation * deltaRotation);
    }
}
