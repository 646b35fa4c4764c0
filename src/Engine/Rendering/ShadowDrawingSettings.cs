using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Which light's shadow casters to draw, and the light's view and projection for the split; without
/// <paramref name="animatedCasters"/> the animated figures (skinned and baked renderers) are left out of the split.
/// </summary>
public readonly record struct ShadowDrawingSettings(CullingResults cullingResults, int lightIndex, Matrix4x4 view, Matrix4x4 projection,
    ShadowSplitData splitData, bool animatedCasters = true);
