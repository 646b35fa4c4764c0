using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Assets;
using Engine.Graphics;
using TQ.Utility;

/// <summary>
/// Scrolls the main texture of an object's materials at a constant rate, or, with a duration, at a rate shaped by
/// <see cref="scrollCurve"/> over game time / duration. Both modes scale the step by the frame time, so the scroll
/// does not depend on the frame rate. The accumulated offsets are kept across disabling.
/// </summary>
public class UvScrollAnimation : Script
{
    public float fTilingX = 1;
    public float fTilingY = 1;
    public float fStartOffsetX;
    public float fStartOffsetY;
    public float fScrollSpeedX;
    public float fScrollSpeedY;
    public float fDurationTime;
    public AnimationCurve scrollCurve = AnimationCurve.Linear(0, 0, 1, 1);
    public float offsetX;
    public float offsetY;
    public bool _isEnable = true;

    public bool isEnable
    {
        get => _isEnable;
        set
        {
            _isEnable = value;
            if (value) enabled = true;
        }
    }

    protected override void OnWake()
    {
        foreach (var m in Materials()) m.mainTextureScale = new Vector2(fTilingX, fTilingY);
    }

    protected override void OnUpdate()
    {
        if (isEnable) _OnUpdate();
        else enabled = false;
    }

    /// <summary>One scroll step on demand.</summary>
    public void UpdateFrame() => _OnUpdate();

    public void _OnUpdate()
    {
        if (fDurationTime < 0)
        {
            GameLog.Log("'fDurationTime' is wrong!");
            return;
        }
        float k = fDurationTime != 0 ? scrollCurve.Evaluate(Time.time / fDurationTime) : 1;
        offsetX += fScrollSpeedX * k * Time.deltaTime;
        offsetY += fScrollSpeedY * k * Time.deltaTime;
        foreach (var m in Materials()) m.mainTextureOffset = new Vector2(fStartOffsetX + offsetX, fStartOffsetY + offsetY);
    }

    IEnumerable<Material> Materials() =>
        GetComponent<Renderer>() is { } r ? r.materials.OfType<Material>() : [];
}
