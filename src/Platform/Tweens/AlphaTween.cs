using Engine.UI;

namespace Platform.Tweens;

/// <summary>The opacity of the object's canvas group (or else its UI graphic) goes from <see cref="from"/> to <see cref="to"/>.</summary>
public class AlphaTween : BaseTween
{
    public float from = 1;
    public float to = 1;
    CanvasGroup? _group;
    Graphic? _graphic;

    protected override void Apply(float t)
    {
        float alpha = from + (to - from) * t;
        _group ??= Target.GetComponent<CanvasGroup>();
        if (_group is not null) { _group.alpha = alpha; return; }
        _graphic ??= Target.GetComponent<Graphic>();
        if (_graphic is null) return;
        var c = _graphic.color;
        c.a = alpha;
        _graphic.color = c;
    }
}
