using Engine;

namespace TQ.Utility;

/// <summary>Switches its object off as soon as it wakes, for objects that only help while editing a scene.</summary>
public class DisableInPlayMode : Script
{
    protected override void OnWake() => gameObject.SetActive(false);
}
