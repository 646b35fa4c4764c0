using System.Numerics;

namespace Engine.UI;

/// <summary>Mesh builders for pictures in a rectangle: the whole picture, a horizontal fill and a radial fill over 360 degrees.</summary>
public static class ImageMesh
{
    public static void Simple(VertexHelper vh, Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color32 color) =>
        UiQuads.Add(vh, min, max, uvMin, uvMax, color);

    /// <summary>The part of the picture from the left (origin 0) or right (origin 1) edge covering <paramref name="amount"/> of its width.</summary>
    public static void FilledHorizontal(VertexHelper vh, Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color32 color, float amount, int origin)
    {
        amount = Math.Clamp(amount, 0, 1);
        if (amount <= 0) return;
        if (origin == 1)
        {
            min.X = max.X - (max.X - min.X) * amount;
            uvMin.X = uvMax.X - (uvMax.X - uvMin.X) * amount;
        }
        else
        {
            max.X = min.X + (max.X - min.X) * amount;
            uvMax.X = uvMin.X + (uvMax.X - uvMin.X) * amount;
        }
        UiQuads.Add(vh, min, max, uvMin, uvMax, color);
    }

    /// <summary>
    /// A pie of the picture around its centre covering <paramref name="amount"/> of the full turn, starting at the bottom (origin 0),
    /// right (1), top (2) or left (3) edge, turning clockwise or not. Built as a fan clipped to the rectangle.
    /// </summary>
    public static void FilledRadial360(VertexHelper vh, Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color32 color, float amount, int origin, bool clockwise)
    {
        amount = Math.Clamp(amount, 0, 1);
        if (amount <= 0) return;
        float start = (origin & 3) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
        float sweep = 360f * amount * (clockwise ? -1 : 1);
        int centre = vh.currentVertCount;
        vh.AddVert(Place(Vector2.Zero, min, max, uvMin, uvMax, color));
        int previous = AddEdgePoint(vh, start, min, max, uvMin, uvMax, color);
        // Every rectangle corner the sweep passes becomes a fan vertex, so the pie follows the rectangle's edges.
        float step = clockwise ? -90f : 90f;
        float corner = clockwise ? FloorTo45(start) : CeilTo45(start);
        if (corner == start) corner += step;
        float end = start + sweep;
        while (clockwise ? corner > end : corner < end)
        {
            int next = AddEdgePoint(vh, corner, min, max, uvMin, uvMax, color);
            vh.AddTriangle(centre, previous, next);
            previous = next;
            corner += step;
        }
        int last = AddEdgePoint(vh, end, min, max, uvMin, uvMax, color);
        vh.AddTriangle(centre, previous, last);
    }

    // Corners of the normalised square lie at 45 + k*90 degrees.
    static float CeilTo45(float a) => MathF.Ceiling((a - 45f) / 90f) * 90f + 45f;
    static float FloorTo45(float a) => MathF.Floor((a - 45f) / 90f) * 90f + 45f;

    static int AddEdgePoint(VertexHelper vh, float degrees, Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color32 color)
    {
        float r = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(r), MathF.Sin(r));
        d /= MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        vh.AddVert(Place(d, min, max, uvMin, uvMax, color));
        return vh.currentVertCount - 1;
    }

    /// <summary>A vertex at a point of the normalised square (-1..1) mapped onto the rectangle and its texture area.</summary>
    static UIVertex Place(Vector2 n, Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color32 color)
    {
        var t = (n + Vector2.One) * 0.5f;
        var p = min + (max - min) * t;
        return new UIVertex(new Vector3(p, 0), color, uvMin + (uvMax - uvMin) * t);
    }
}
