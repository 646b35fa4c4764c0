using Engine;

namespace TQ.SceneLoad;

/// <summary>Marks where a map's water was painted on its terrain; it has no behaviour.</summary>
public sealed class SceneTerrainWaterPainter : Script;
