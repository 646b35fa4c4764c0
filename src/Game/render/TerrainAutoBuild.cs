using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Graphics;

namespace TQ.Render;

/// <summary>The terrain object's link to the terrain shader: publishes the height texture and its parameters as global shader values.</summary>
public class TerrainAutoBuild : Script
{
    public Texture2D? heightMap;
    public Vector4 heightParams = new(0, 4.1f, 0, 0);

    public void ApplyHeight()
    {
        var globals = ShaderGlobals.current;
        globals.SetTexture("_heightMap", heightMap);
        globals.SetVector("_heightMinMax", heightParams);
    }
}
