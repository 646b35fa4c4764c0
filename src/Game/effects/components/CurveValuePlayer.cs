using Engine;

namespace Framework;

/// <summary>
/// A timed-cycle player that writes curve values at a time in [0, 1]: it plays on enabling (from the start once it has
/// started), the running cycle writes its share of the life time, an ended play leaves the values at time 1, and
/// disabling or destroying it puts them back at time 0.
/// </summary>
public abstract class CurveValuePlayer : WaitAgaindUpdate
{
    [NonSerialized] public bool isStart;

    /// <summary>Writes the values at <paramref name="time"/> (0..1); <paramref name="isOnDisable"/> marks the end and reset writes.</summary>
    public abstract void SetValue(float time, bool isOnDisable);

    /// <summary>The first play's set-up, before <see cref="AgainPlay"/>.</summary>
    protected virtual void OnFirstStart() { }

    protected override void OnUpdate() => OnUpdate(Time.deltaTime);

    protected override void OnEnable()
    {
        if (isStart) AgainPlay();
        else OnStart();
    }

    protected override void OnStart()
    {
        if (isStart) return;
        isStart = true;
        OnFirstStart();
        AgainPlay();
    }

    public override void EndWait()
    {
        if (funcEnum != FuncEnum.NULL) func(0);
    }

    public override void Run() => SetValue(allTime / m_LifeTime, false);

    public override void End()
    {
        nowTime = allTime = m_LifeTime;
        SetValue(m_LifeTime / m_LifeTime, true);
        isRun = false;
        SetTimeZero();
    }

    public void Over()
    {
        SetValue(0, true);
        isRun = false;
        SetTimeZero();
    }

    protected override void OnDisable() => Over();
    protected override void OnDestroyed() => Over();
}
