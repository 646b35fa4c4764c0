using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// Scales an object to follow a UI rectangle: x by its width, z by its height (times <see cref="proportion"/>), when
/// either changes by more than 0.1. A missing target is logged once per loss, not every frame.
/// </summary>
public class AdjustScaleBySizeDelta : Script
{
    const string MissingTarget = "Target 为空！！！";

    public RectTransform? target;
    public Vector2 proportion = Vector2.One;
    Vector2 lastSizeDelta;
    bool _missingLogged;

    protected override void OnStart() => SetScale();

    public void SetScale()
    {
        if (!target.IsAlive()) return;
        var r = target.rect;
        lastSizeDelta = new Vector2(r.width, r.height);
        var s = transform.localScale;
        transform.localScale = new Vector3(r.width * proportion.X, s.Y, r.height * proportion.Y);
    }

    protected override void OnUpdate()
    {
        if (!target.IsAlive())
        {
            if (!_missingLogged) Log.Info(MissingTarget);
            _missingLogged = true;
            return;
        }
        _missingLogged = false;
        var r = target.rect;
        if (MathF.Abs(r.width - lastSizeDelta.X) > 0.1f || MathF.Abs(r.height - lastSizeDelta.Y) > 0.1f) SetScale();
    }
}
