using Engine;
using Engine.Effects;

namespace TQ;

/// <summary>Starts the weapon trails under it (active at waking) when enabled, and stops and resets them when disabled.</summary>
public class DiliezhanSkillCtrl : Script
{
    public List<WeaponTrail> xWeaponTrails = new();

    protected override void OnWake()
    {
        xWeaponTrails.Clear();
        xWeaponTrails.AddRange(gameObject.GetComponentsInChildren<WeaponTrail>(false));
    }

    protected override void OnEnable()
    {
        foreach (var trail in xWeaponTrails)
            if (trail.IsAlive()) trail.Activate();
    }

    protected override void OnDisable()
    {
        foreach (var trail in xWeaponTrails)
        {
            if (!trail.IsAlive()) continue;
            trail.Deactivate();
            trail.ResetToInitialState();
        }
    }
}
