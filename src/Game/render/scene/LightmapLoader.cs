using Engine;
using Engine.Assets;
using Engine.Graphics;

namespace TQ.Utility;

/// <summary>
/// Restores a scene's light-map table from content loaded at run time: when it wakes, the table becomes one entry per
/// element, in order. <see cref="Save"/> is the content tool's capture of the current table into the elements.
/// </summary>
public class LightmapLoader : Script
{
    /// <summary>One entry of the table: <see cref="near"/> is its direction map, <see cref="far"/> its colour map.</summary>
    [Serializable]
    public struct LightmapElement
    {
        public Texture2D? near;
        public Texture2D? far;
    }

    public LightmapElement[]? lightmapElements;

    protected override void OnWake() => Load();

    public void Load()
    {
        var elements = lightmapElements ?? [];
        var table = new LightmapData?[elements.Length];
        for (int i = 0; i < elements.Length; i++)
            table[i] = new LightmapData { lightmapDir = elements[i].near, lightmapColor = elements[i].far };
        LightmapSettings.lightmaps = table;
    }

    public void Save()
    {
        var table = LightmapSettings.lightmaps;
        lightmapElements = new LightmapElement[table.Length];
        for (int i = 0; i < table.Length; i++)
            lightmapElements[i] = new LightmapElement { near = table[i]?.lightmapDir as Texture2D, far = table[i]?.lightmapColor as Texture2D };
    }
}
