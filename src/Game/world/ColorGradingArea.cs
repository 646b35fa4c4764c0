using Engine;
using Engine.Assets;
using TQ.Entites;

namespace TQ;

/// <summary>A colour-grading area: entering blends the player's colour grading to <see cref="lutTexure"/>; leaving the last resets it.</summary>
public class ColorGradingArea : AreaComponent
{
    public float fadeTime = 2f;
    public Texture2D? lutTexure;

    static EntityMainPlayer? player => EntityMainPlayer.p is { } p && p.IsAlive() ? p : null;

    protected override void OnEnable()
    {
        base.OnEnable();
        shared.gradingTriggers ??= new();
    }

    public override void OnEnterArea()
    {
        base.OnEnterArea();
        var list = shared.gradingTriggers ??= new();
        if (player is not { } p || list.Contains(this)) return;
        list.Add(this);
        p.ColorBlendTo(lutTexure, fadeTime);
    }

    public override void OnLeaveArea()
    {
        base.OnLeaveArea();
        if (player is not { } p) return;
        var list = shared.gradingTriggers ??= new();
        list.Remove(this);
        if (list.Count == 0) p.ResetColorGrading();
    }
}
