using System.Numerics;

namespace Engine.UI;

/// <summary>
/// One character at one size in a glyph atlas: advance, glyph height, bounds relative to the pen on the baseline (y up)
/// and the texture coordinates of its top-left, bottom-left, bottom-right and top-right corners.
/// </summary>
public readonly record struct GlyphRecord(int index, int size, int advance, int glyphHeight, int minX, int maxX, int minY, int maxY,
    Vector2 uvTopLeft, Vector2 uvBottomLeft, Vector2 uvBottomRight, Vector2 uvTopRight);
