using System.Numerics;
using Engine;
using Engine.Graphics;

namespace TQ.Utility;

/// <summary>
/// Restores the light-map index and scale-offset of the renderers under an object when it wakes, from three parallel
/// lists; <see cref="Save"/> is the content tool's capture of them. A renderer that is gone is skipped.
/// </summary>
public class LightmapRenderLoader : Script
{
    /// <summary>Stored with the capture for the content tools; the loader itself reads only the three lists.</summary>
    public int LightMapIndexNumber;
    public Vector4 LightMapOffset;
    public Renderer?[]? renders;
    public int[]? indexes;
    public Vector4[]? offsets;

    protected override void OnWake() => Load();

    public void Load()
    {
        if (renders is null || renders.Length == 0) return;
        int n = Math.Min(renders.Length, Math.Min(indexes?.Length ?? 0, offsets?.Length ?? 0));
        for (int i = 0; i < n; i++)
        {
            if (!renders[i].IsAlive()) continue;
            renders[i]!.lightmapIndex = indexes![i];
            renders[i]!.lightmapScaleOffset = offsets![i];
        }
    }

    /// <summary>Captures every renderer under the object; with none, the loader has nothing to do and removes itself.</summary>
    public void Save()
    {
        var found = gameObject.GetComponentsInChildren<Renderer>(true);
        if (found.Length == 0)
        {
            DestroyNow(this);
            return;
        }
        renders = found;
        indexes = found.Select(r => r.lightmapIndex).ToArray();
        offsets = found.Select(r => r.lightmapScaleOffset).ToArray();
    }
}
