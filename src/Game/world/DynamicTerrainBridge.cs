using Engine;

namespace TQ.SceneLoad;

/// <summary>Marks an object of a map scene as standing in for the dynamic terrain; it has no behaviour.</summary>
public sealed class DynamicTerrainBridge : Script;
