using Engine;
using Engine.UI;

namespace Platform.Tweens;

/// <summary>The colour of the object's UI graphic goes from <see cref="from"/> to <see cref="to"/>.</summary>
public class ColorTween : BaseTween
{
    public Color from = Color.white;
    public Color to = Color.white;
    Graphic? _graphic;

    protected override void Apply(float t)
    {
        _graphic ??= Target.GetComponent<Graphic>();
        if (_graphic is not null) _graphic.color = Color.Lerp(from, to, t);
    }
}
