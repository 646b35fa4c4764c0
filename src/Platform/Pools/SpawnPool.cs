namespace Platform.Pools;

/// <summary>
/// The object-pool package's spawn pool as a component, so the manager set and the UI pool can create and find it by
/// name. It parks nothing yet: its spawn and despawn operations are not built.
/// </summary>
public class SpawnPool : Engine.Script;
