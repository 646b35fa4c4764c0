namespace Engine;

/// <summary>
/// Counters that move whenever something a cache over the scene depends on changes, so that a system (the physics
/// broad phase) can tell in one comparison that nothing moved since it last looked. Only compared for equality,
/// so sharing them between engine instances is harmless.
/// </summary>
internal static class SceneChanges
{
    /// <summary>Any placement, active flag, enabled flag or destroy.</summary>
    public static int Placement;

    /// <summary>Any parent change or component added or removed.</summary>
    public static int Structure;
}
