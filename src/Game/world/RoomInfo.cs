using System.Numerics;
using Engine;
using Engine.Graphics;

namespace TQ.Mgr;

/// <summary>
/// On each room template of a procedural level: the room's extent in cells, its doors (1-based column on the south
/// and north sides, row on the west and east sides; -1 no door), and its baked light maps with the renderers they light.
/// </summary>
public class RoomInfo : Script
{
    [Serializable]
    public struct RendererInfo
    {
        public Renderer? renderer;
        /// <summary>Index within the room's own light maps.</summary>
        public int lightmapIndex;
        public Vector4 lightmapOffsetScale;
    }

    public int height;
    public int width;
    public int westZ = -1;
    public int eastZ = -1;
    public int northX = -1;
    public int southX = -1;
    /// <summary>Asset paths of the light maps' colour textures; absent when the room has no baked light maps.</summary>
    public string[]? lightMapFars;
    /// <summary>Asset paths of the matching direction textures, in the same order.</summary>
    public string[]? lightMapNears;
    public RendererInfo[]? rendererInfos;
    public List<bool> isBaked = new();

    /// <summary>Each listed renderer takes the light map <paramref name="offset"/> + its own index, and its scale and offset.</summary>
    public void ApplyLightMap(int offset)
    {
        if (rendererInfos is null) return;
        foreach (var info in rendererInfos)
        {
            if (!info.renderer.IsAlive()) continue;
            info.renderer!.lightmapIndex = offset + info.lightmapIndex;
            info.renderer.lightmapScaleOffset = info.lightmapOffsetScale;
        }
    }
}
