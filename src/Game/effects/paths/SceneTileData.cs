using Engine;

namespace Framework;

/// <summary>A marker component of the scene-area family; it carries no data.</summary>
public class SceneTileData : Script
{
}
