using Engine;

namespace Framework;

/// <summary>
/// The timing base of the timed effect players: wait for <see cref="m_Delay"/>, run a cycle of <see cref="m_LifeTime"/>,
/// then either pause for <see cref="m_Interval"/> and run again (looping) or end. <see cref="allTime"/> counts running
/// time since the play began, so it passes one life time in the second cycle; <see cref="nowTime"/> restarts each phase.
/// </summary>
public abstract class WaitAgaindUpdate : Script
{
    public static class FuncEnum
    {
        public const int NULL = 0;
        public const int UpdateWait = 1;
        public const int UpdateRun = 2;
        public const int UpdateAgain = 3;
    }

    public float m_Delay;
    public float m_Interval;
    public float m_LifeTime = 1;
    public bool m_Looping = true;
    public float nowTime;
    public float allTime;
    public int loopIndex;
    public bool isRun = true;
    public int funcEnum;

    /// <summary>The time inside the current phase; writing exactly 0 also zeroes <see cref="allTime"/>.</summary>
    public float NowTime
    {
        get => nowTime;
        set
        {
            nowTime = value;
            if (value == 0) allTime = 0;
        }
    }

    public bool IsRun
    {
        get => isRun;
        set
        {
            isRun = value;
            if (value && funcEnum == FuncEnum.NULL) OnStart();
        }
    }

    /// <summary>Whether the asset's life time can drive a play; a life time of 0 or less is refused once with a log line.</summary>
    protected bool HasValidLifeTime()
    {
        if (m_LifeTime > 0) return true;
        if (!_lifeTimeLogged) Log.Error($"{name}: {GetType().Name} has life time {m_LifeTime}; it does not play");
        _lifeTimeLogged = true;
        return false;
    }

    bool _lifeTimeLogged;

    public virtual void OnUpdate(float deltaTime)
    {
        if (!isRun || !HasValidLifeTime()) return;
        if (funcEnum == FuncEnum.NULL) OnStart();
        else func(deltaTime);
    }

    protected override void OnStart() => AgainPlay();

    public virtual void AgainPlay()
    {
        isRun = true;
        funcEnum = FuncEnum.UpdateWait;
        SetTimeZero();
    }

    public virtual void Stop()
    {
        isRun = false;
        funcEnum = FuncEnum.UpdateWait;
        SetTimeZero();
    }

    public virtual void Wait() { }
    public virtual void EndWait() => UpdateRun(0);
    public virtual void Run() { }

    public virtual void End()
    {
        SetTimeZero();
        Run();
        isRun = false;
    }

    public virtual void func(float deltaTime)
    {
        switch (funcEnum)
        {
            case FuncEnum.UpdateWait: UpdateWait(deltaTime); break;
            case FuncEnum.UpdateRun: UpdateRun(deltaTime); break;
            case FuncEnum.UpdateAgain: UpdateAgain(deltaTime); break;
        }
    }

    public void SetTimeZero()
    {
        nowTime = 0;
        allTime = 0;
    }

    public void UpdateWait(float deltaTime)
    {
        NowTime += deltaTime;
        if (m_Delay <= NowTime)
        {
            NowTime -= m_Delay;
            allTime = NowTime;
            funcEnum = FuncEnum.UpdateRun;
            EndWait();
        }
        else Wait();
    }

    public void UpdateRun(float deltaTime)
    {
        NowTime += deltaTime;
        allTime += deltaTime;
        if (m_LifeTime <= NowTime)
        {
            NowTime -= m_LifeTime;
            if (m_Looping) funcEnum = FuncEnum.UpdateAgain;
            else End();
        }
        else Run();
    }

    public void UpdateAgain(float deltaTime)
    {
        NowTime += deltaTime;
        if (m_Interval <= NowTime)
        {
            NowTime -= m_Interval;
            funcEnum = FuncEnum.UpdateRun;
        }
    }
}
