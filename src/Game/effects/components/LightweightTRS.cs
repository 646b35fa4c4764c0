/*
 * Samples the curves at timePercent on each physics step and applies them relative to initPos,
 * initScale and initEuler. Enabling and each loop restart go through BeginPlay, which resets
 * position, angles and clock. Step does nothing while playing is false, so a delayed start only
 * has to set that flag.
 */
using System.Numerics;
using Engine;
using Engine.Animation;

namespace Framework;

/// <summary>
/// Drives the object's local position, scale and rotation (curves in turns) over a fixed lifetime on physics steps,
/// playing once or looping. A pending delayed start is cancelled when the object is disabled.
/// </summary>
public class LightweightTRS : Script
{
    public float lifeTime;
    public float delay;
    public bool looping;
    public bool useTranslate;
    public Vector3 initPos;
    public AnimationCurve? Translate_X, Translate_Y, Translate_Z;
    public bool useScale;
    public Vector3 initScale = Vector3.One;
    public AnimationCurve? Scale_X, Scale_Y, Scale_Z;
    public bool useRotate;
    public Vector3 initEuler;
    public AnimationCurve? Rotate_X, Rotate_Y, Rotate_Z;
    [NonSerialized] public bool playing;
    [NonSerialized] public bool inited;
    [NonSerialized] public float timeDuration;
    [NonSerialized] public float timePercent;

    protected override void OnEnable() => BeginPlay();

    void BeginPlay()
    {
        transform.localPosition = initPos;
        transform.localEulerAngles = initEuler;
        timeDuration = timePercent = 0;
        // inited is cleared on disabling, not on a loop restart, so the delay holds back only the
        // first run after an enabling.
        if (delay > 0 && !inited)
        {
            playing = false;
            Invoke(nameof(PlayLater), delay);
        }
        else playing = true;
        inited = true;
    }

    public void PlayLater() => playing = true;

    protected override void OnDisable()
    {
        inited = false;
        playing = false;
        CancelInvoke(nameof(PlayLater));
    }

    protected override void OnDestroyed() => CancelInvoke(nameof(PlayLater));

    protected override void OnFixedUpdate() => Step(Time.fixedDeltaTime);

    public void Step(float dt)
    {
        if (!playing) return;
        // Sampling comes before the advance, so the curves are read at 0 but not at 1: with
        // lifeTime 0.1 and steps of 0.04 they are read at 0, 0.4 and 0.8, and the fourth step
        // stops or restarts.
        float t = timePercent;
        if (t >= 1)
        {
            if (looping) BeginPlay();
            else playing = false;
            return;
        }
        if (useTranslate) transform.localPosition = initPos + new Vector3(Eval(Translate_X, t), Eval(Translate_Y, t), Eval(Translate_Z, t));
        if (useScale) transform.localScale = initScale * new Vector3(Eval(Scale_X, t, 1), Eval(Scale_Y, t, 1), Eval(Scale_Z, t, 1));
        if (useRotate) transform.localEulerAngles = initEuler + 360 * new Vector3(Eval(Rotate_X, t), Eval(Rotate_Y, t), Eval(Rotate_Z, t));
        timeDuration += dt;
        // Without a positive lifetime a run samples the curves once, at 0.
        timePercent = lifeTime > 0 ? timeDuration / lifeTime : 1;
    }

    /// <summary>
    /// A missing curve is neutral: 0 as an offset, 1 as a scale factor.
    /// </summary>
    static float Eval(AnimationCurve? c, float t, float none = 0) => c?.Evaluate(t) ?? none;
}
