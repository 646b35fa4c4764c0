using System.Numerics;
using Engine;
using Engine.UI;
using PlatformTween = Platform.Tweens.BaseTween;
using Platform.Tweens;

namespace TQ.Panel;

/// <summary>How an interface tween repeats: restart, there and back, on from where it stopped, or back to its start when it completes.</summary>
public enum TweenPlayType { Normal = 0, Yoyo = 1, Incremental = 2, Reset = 3 }

/// <summary>The loop kind of the tween made when playing, from <see cref="TweenPlayType"/>.</summary>
public enum TweenLoopType { Restart = 0, Yoyo = 1, Incremental = 2 }

/// <summary>
/// The base of the interface's small tween components: it configures one platform tween (<see cref="tweener"/>, made
/// by the derived class in <see cref="BegainPlay"/>) from its fields and plays, pauses, resets and reverses it. A
/// <see cref="UIButton"/> plays the tweens under it on press and pauses them on release unless
/// <see cref="ignoreAutoTween"/> is set.
/// </summary>
public abstract class BaseTween : Script
{
    public Ease _curve = Ease.Linear;
    public bool _loop;
    public TweenPlayType _style = TweenPlayType.Normal;
    public float _duration = 0.02f;
    public float _delay;
    public bool ignoreTimeScale = true;
    public int _updateType;
    public int tweenGroupId;
    public TweenLoopType loopType = TweenLoopType.Restart;
    public PlatformTween? tweener;
    public Action? onStart, onComplete, onKill;
    public bool ignoreAutoTween;

    bool _autoKill = true;
    int _passesLeft;
    Action? _stepComplete;

    /// <summary>Makes <see cref="tweener"/> for the target and runs the base set-up; the derived tweens call the base after making it.</summary>
    protected virtual void BegainPlay()
    {
        if (tweener is not { } tween) return;
        _autoKill = true;
        _stepComplete = null;
        tween.duration = Math.Max(0, _duration);
        tween.delay = _delay;
        tween.ease = _curve;
        tween.clock = _updateType == 2 ? TweenClock.Physics : ignoreTimeScale ? TweenClock.Unscaled : TweenClock.Scaled;
        loopType = _style switch
        {
            TweenPlayType.Yoyo => TweenLoopType.Yoyo,
            TweenPlayType.Incremental => TweenLoopType.Incremental,
            _ => TweenLoopType.Restart,
        };
        tween.loop = _loop ? (loopType == TweenLoopType.Yoyo ? TweenLoop.PingPong : TweenLoop.Loop) : TweenLoop.Once;
        _passesLeft = _loop ? int.MaxValue : loopType == TweenLoopType.Yoyo ? 2 : 1;
        tween.enabled = true;
        onStart?.Invoke();
        tween.Play(true);
    }

    /// <summary>One pass of the platform tween ended; a yoyo turns back once, the last pass completes.</summary>
    void OnPass(PlatformTween tween)
    {
        if (tween != tweener) return;
        if (--_passesLeft > 0)
        {
            tween.Play(tween.isReversed);
            return;
        }
        if (_stepComplete is { } step)
        {
            _stepComplete = null;
            step();
            return;
        }
        if (onComplete is { } complete) complete();
        else if (_style == TweenPlayType.Reset) PauseTween();
        if (_autoKill && tweener == tween) Forget();
    }

    /// <summary>A new platform tween of type <typeparamref name="T"/> on this object, driving it.</summary>
    protected T MakeTweener<T>() where T : PlatformTween
    {
        Kill();
        var tween = gameObject.AddComponent<T>();
        tween.target = gameObject;
        tween.onFinished += OnPass;
        tweener = tween;
        return tween;
    }

    public void Play()
    {
        PauseTween();
        BegainPlay();
    }

    public void PauseTween()
    {
        tweener?.Stop();
        if (NeedReset()) ResetTween();
    }

    public virtual bool NeedReset() => _style != TweenPlayType.Incremental;

    /// <summary>Puts the target back to its start; nothing in the base.</summary>
    public virtual void ResetTween() { }

    /// <summary>Plays from the start and keeps the tween when it completes, so it can be played back.</summary>
    public void PlayForwards()
    {
        Kill();
        BegainPlay();
        _autoKill = false;
    }

    /// <summary>Plays the tween back to its start; when it gets there <see cref="onComplete"/> runs and the tween is killed.</summary>
    public void PlayBackwards()
    {
        if (tweener is not { } tween) return;
        PauseTween();
        _passesLeft = 1;
        _stepComplete = () =>
        {
            onComplete?.Invoke();
            Kill();
        };
        tween.Play(false);
    }

    /// <summary>Stops the tween where it is, without completing it, and forgets it.</summary>
    public void Kill()
    {
        if (tweener is null) return;
        tweener.Stop();
        Forget();
    }

    void Forget()
    {
        if (tweener is not { } tween) return;
        tweener = null;
        tween.onFinished -= OnPass;
        Destroy(tween);
        onKill?.Invoke();
    }

    protected override void OnDestroyed()
    {
        onStart = onComplete = onKill = null;
        base.OnDestroyed();
    }
}

/// <summary>Moves the object's local position from <see cref="from"/> to <see cref="to"/>; an incremental one moves on by the same step each play.</summary>
public class UIPositionTween : BaseTween
{
    public Vector3 from;
    public Vector3 to;

    protected override void BegainPlay()
    {
        var tween = MakeTweener<PositionTween>();
        var start = _style == TweenPlayType.Incremental ? transform.localPosition : from;
        tween.SetPosition(start, start + (to - from));
        base.BegainPlay();
    }

    public override void ResetTween() => transform.localPosition = from;
}

/// <summary>Scales the object from <see cref="from"/> to <see cref="to"/>.</summary>
public class UIScaleTween : BaseTween
{
    public Vector3 from = Vector3.One;
    public Vector3 to = Vector3.One;

    protected override void BegainPlay()
    {
        var tween = MakeTweener<ScaleTween>();
        tween.from = from;
        tween.to = to;
        base.BegainPlay();
    }

    public override void ResetTween() => transform.localScale = from;
}

/// <summary>Fades the object's canvas group (or else its graphic) from <see cref="from"/> to <see cref="to"/>.</summary>
public class UIAlphaTween : BaseTween
{
    public float from = 1;
    public float to = 1;

    protected override void BegainPlay()
    {
        var tween = MakeTweener<AlphaTween>();
        tween.from = from;
        tween.to = to;
        base.BegainPlay();
    }

    public override void ResetTween()
    {
        if (gameObject.GetComponent<CanvasGroup>() is { } group) group.alpha = from;
        else if (gameObject.GetComponent<Graphic>() is { } graphic)
        {
            var c = graphic.color;
            c.a = from;
            graphic.color = c;
        }
    }
}
