using System.Numerics;
using Engine.Graphics;

namespace Engine.Rendering;

/// <summary>
/// Which light's shadow casters to draw, and the light's view and projection for the split; without
/// <paramref name="animatedCasters"/> the animated figures (skinned and baked renderers) are left out of the split.
/// With a <paramref name="nearerSplit"/> (a nearer cascade's sphere, xyz centre and w radius) and the light's
/// <paramref name="lightDirection"/>, a caster whose shadow falls wholly inside that sphere is left out too: every
/// point there reads the nearer cascade, so this split's copy of it would never be sampled.
/// </summary>
public readonly record struct ShadowDrawingSettings(CullingResults cullingResults, int lightIndex, Matrix4x4 view, Matrix4x4 projection,
    ShadowSplitData splitData, bool animatedCasters = true, Vector4 nearerSplit = default, Vector3 lightDirection = default)
{
    /// <summary>How far below a caster its shadow is still looked for: ground a little lower than its foot.</summary>
    public const float ShadowDrop = 2;

    /// <summary>
    /// Whether the caster's box and its shadow, swept down the light until it lies <see cref="ShadowDrop"/> below the
    /// box's floor, lie inside <see cref="nearerSplit"/>. A light near the horizon sweeps far, so it rarely leaves one out.
    /// </summary>
    public bool CoveredByNearerSplit(in Bounds caster)
    {
        if (nearerSplit.W <= 0 || lightDirection.Y >= -1e-3f) return false;
        var centre = new Vector3(nearerSplit.X, nearerSplit.Y, nearerSplit.Z);
        float radius = caster.extents.Length(), room = nearerSplit.W - radius;
        if (room <= 0) return false;
        var direction = Vector3.Normalize(lightDirection);
        float sweep = (2 * caster.extents.Y + ShadowDrop) / -direction.Y;
        // The swept box lies within the capsule between these two spheres, and a sphere is convex.
        return Vector3.Distance(caster.center, centre) <= room && Vector3.Distance(caster.center + direction * sweep, centre) <= room;
    }
}
