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
        // Waking runs while this object's activation is still reaching its children, so "active" is judged below here.
        foreach (var trail in gameObject.GetComponentsInChildren<WeaponTrail>(true))
            if (ActiveUpToHere(trail.transform)) xWeaponTrails.Add(trail);
    }

    bool ActiveUpToHere(Transform t)
    {
        for (; t is not null && t != transform; t = t.parent!)
            if (!t.gameObject.activeSelf) return false;
        return true;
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
