namespace Platform.Pools;

/// <summary>The object-pool package's spawn pool: parks spawned objects for reuse.</summary>
public class SpawnPool : Engine.Script;
