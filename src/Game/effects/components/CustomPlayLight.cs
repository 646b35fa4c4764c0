using Engine;
using Engine.Animation;
using Engine.Graphics;

namespace Framework;

/// <summary>
/// Plays a light's range, intensity and colour over the timed cycle: the curves follow the running time, a play that
/// ends leaves the values at time 1, and disabling puts them at time 0.
/// </summary>
public class CustomPlayLight : WaitAgaindUpdate
{
    public Light? m_light;
    public bool isOpenRange;
    public float initRange;
    public AnimationCurve valuesRange = CustomPlayEffectsMateriaItem.Flat(0);
    public bool isOpenIntensity;
    public float initIntensity;
    public AnimationCurve valuesIntensity = CustomPlayEffectsMateriaItem.Flat(0);
    public bool isOpenColor;
    public Color initColor = Color.white;
    public Gradient valuesColor = new();
    [NonSerialized] public bool isStart;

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
        AgainPlay();
    }

    public override void AgainPlay()
    {
        isRun = true;
        funcEnum = FuncEnum.UpdateWait;
        SetTimeZero();
        OnUpdate(0);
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

    public void SetValue(float time, bool isOnDisable)
    {
        if (!m_light.IsAlive()) return;
        if (isOpenRange) m_light.range = initRange + valuesRange.Evaluate(time);
        if (isOpenIntensity) m_light.intensity = initIntensity + valuesIntensity.Evaluate(time);
        if (isOpenColor) m_light.color = initColor * valuesColor.Evaluate(time);
    }
}
