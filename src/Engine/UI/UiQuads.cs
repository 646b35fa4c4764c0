using System.Numerics;

namespace Engine.UI;

/// <summary>Adds axis-aligned quads to a mesh with their corners in the order top-left, top-right, bottom-right, bottom-left.</summary>
public static class UiQuads
{
    public static void Add(VertexHelper vh, Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color32 color)
    {
        vh.AddQuad(
            new UIVertex(new Vector3(min.X, max.Y, 0), color, new Vector2(uvMin.X, uvMax.Y)),
            new UIVertex(new Vector3(max.X, max.Y, 0), color, uvMax),
            new UIVertex(new Vector3(max.X, min.Y, 0), color, new Vector2(uvMax.X, uvMin.Y)),
            new UIVertex(new Vector3(min.X, min.Y, 0), color, uvMin));
    }
}
