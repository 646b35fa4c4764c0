using System.Numerics;
using Engine;
using Engine.Graphics;

namespace ORLEVAUNITY;

/// <summary>
/// Marks a light-mapped renderer for a <see cref="LightMapScript"/>'s capture: <see cref="Capture"/> stores its
/// renderer's light-map index (among the script's own maps) and scale-offset.
/// </summary>
public class LightMapInformation : Script
{
    public int LightMapIndexNumber;
    public Vector4 LightMapOffset;

    public void Capture()
    {
        if (GetComponent<Renderer>() is not { } renderer) return;
        LightMapIndexNumber = renderer.lightmapIndex;
        LightMapOffset = renderer.lightmapScaleOffset;
    }
}
