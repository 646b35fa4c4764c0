using System.Numerics;

namespace Engine.UI;

/// <summary>One vertex of a UI mesh in the graphic's local space.</summary>
public struct UIVertex
{
    public Vector3 position;
    public Vector3 normal;
    public Vector4 tangent;
    public Color32 color;
    public Vector2 uv0;

    public static UIVertex simpleVert => new() { normal = -Vector3.UnitZ, tangent = new Vector4(1, 0, 0, -1), color = Color32.white };

    public UIVertex(Vector3 position, Color32 color, Vector2 uv)
    {
        this = simpleVert;
        this.position = position;
        this.color = color;
        uv0 = uv;
    }
}
