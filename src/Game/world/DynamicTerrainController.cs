namespace TQ.SceneLoad;

/// <summary>The dynamic terrain asset a scene's driver holds.</summary>
public sealed class DynamicTerrainController : DynamicTerrainBase;
