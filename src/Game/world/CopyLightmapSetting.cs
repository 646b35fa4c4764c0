using System.Numerics;
using Engine;
using Engine.Graphics;

namespace TQ.SceneLoad;

/// <summary>Gives its object's renderer a stored light-map slot and scale-offset when it wakes.</summary>
public class CopyLightmapSetting : Script
{
    public int lightmapIndex = -1;
    public Vector4 lightmapScaleOffset = new(1, 1, 0, 0);

    protected override void OnWake()
    {
        if (GetComponent<Renderer>() is not { } renderer) return;
        renderer.lightmapIndex = lightmapIndex;
        renderer.lightmapScaleOffset = lightmapScaleOffset;
    }
}
