using Engine;
using Engine.Animation;
using Engine.Graphics;

namespace Framework;

/// <summary>
/// Plays a light's range, intensity and colour over the timed cycle: the curves follow the running time, a play that
/// ends leaves the values at time 1, and disabling puts them at time 0.
/// </summary>
public class CustomPlayLight : CurveValuePlayer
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

    public override void AgainPlay()
    {
        isRun = true;
        funcEnum = FuncEnum.UpdateWait;
        SetTimeZero();
        OnUpdate(0);
    }

    public override void SetValue(float time, bool isOnDisable)
    {
        if (!m_light.IsAlive()) return;
        if (isOpenRange) m_light.range = initRange + valuesRange.Evaluate(time);
        if (isOpenIntensity) m_light.intensity = initIntensity + valuesIntensity.Evaluate(time);
        if (isOpenColor) m_light.color = initColor * valuesColor.Evaluate(time);
    }
}
