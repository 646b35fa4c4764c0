using System.Numerics;

namespace Engine.Rendering;

/// <summary>The sphere around one shadow cascade's slice of the view (xyz centre, w radius).</summary>
public readonly record struct ShadowSplitData(Vector4 cullingSphere);
