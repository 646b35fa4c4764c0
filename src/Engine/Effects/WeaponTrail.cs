using System.Numerics;
using Engine.Assets;

namespace Engine.Effects;

/// <summary>
/// The trail a swung weapon leaves: a ribbon as wide as the blade between the two points <see cref="pointStart"/>
/// and <see cref="pointEnd"/> (children of the weapon), drawn by a trail renderer that follows their midpoint. It is
/// off until <see cref="Activate"/>; <see cref="Deactivate"/> lets the ribbon fade out, and
/// <see cref="ResetToInitialState"/> puts it back as it was made: off and empty.
/// </summary>
public sealed class WeaponTrail : Script
{
    public Transform? pointStart;
    public Transform? pointEnd;
    /// <summary>Seconds a point of the ribbon lives.</summary>
    public float trailTime = 0.3f;
    [SerializeField] Material? _material;

    TrailRenderer? _ribbon;

    public Material? material
    {
        get => _material;
        set
        {
            _material = value;
            if (_ribbon is not null) _ribbon.material = value;
        }
    }

    public bool isActive => _ribbon is { emitting: true };

    /// <summary>The renderer that draws the ribbon, made when the trail wakes.</summary>
    public TrailRenderer? ribbon => _ribbon;

    protected internal override void OnWake() => MakeRibbon();

    // A trail may be switched on by its owner before it has woken itself (the owner's activation comes first).
    TrailRenderer MakeRibbon()
    {
        if (_ribbon is not null) return _ribbon;
        var go = new GameObject("Ribbon");
        go.transform.SetParent(transform, false);
        _ribbon = go.AddComponent<TrailRenderer>();
        _ribbon.time = trailTime;
        _ribbon.minVertexDistance = 0.02f;
        _ribbon.material = _material;
        _ribbon.emitting = false;
        Follow();
        return _ribbon;
    }

    public void Activate()
    {
        var ribbon = MakeRibbon();
        Follow();
        ribbon.Clear();
        ribbon.emitting = true;
    }

    public void Deactivate()
    {
        if (_ribbon is not null) _ribbon.emitting = false;
    }

    public void ResetToInitialState()
    {
        if (_ribbon is null) return;
        _ribbon.emitting = false;
        _ribbon.Clear();
        Follow();
    }

    protected internal override void OnLateUpdate() => Follow();

    void Follow()
    {
        if (_ribbon is null || !pointStart.IsAlive() || !pointEnd.IsAlive()) return;
        var a = pointStart!.position;
        var b = pointEnd!.position;
        _ribbon.transform.position = (a + b) * 0.5f;
        _ribbon.widthMultiplier = Vector3.Distance(a, b);
    }
}
