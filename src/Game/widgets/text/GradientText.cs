using Engine;
using Engine.UI;

namespace TQ.Widgets;

/// <summary>
/// Colours a UI graphic's vertices with a horizontal gradient, a vertical one, or both (the vertical one wins), each
/// time the graphic's mesh is rebuilt. The ranges always include 0, and the alpha comes from the graphic's colour.
/// </summary>
public sealed class GradientText : BaseMeshEffect
{
    public Color32 leftColor = new(0, 0, 0, 255);
    public Color32 rightColor = new(0, 0, 0, 255);
    public Color32 topColor = new(0, 0, 0, 255);
    public Color32 bottomColor = new(0, 0, 0, 255);
    public bool UseVertical;
    public bool UseHorizontal;

    public void SetLeftColor(Color c) => leftColor = c;
    public void SetRightColor(Color c) => rightColor = c;
    public void SetTopColor(Color c) => topColor = c;
    public void SetBottomColor(Color c) => bottomColor = c;

    /// <summary>Recolours the vertices in place, so the mesh keeps its one quad per visible character.</summary>
    public override void ModifyMesh(VertexHelper vh)
    {
        if (!isActiveAndEnabled || vh.currentVertCount == 0) return;
        byte alpha = (byte)((graphic?.color.a ?? 1) * 255);
        if (UseHorizontal) Apply(vh, horizontal: true, leftColor, rightColor, alpha);
        if (UseVertical) Apply(vh, horizontal: false, bottomColor, topColor, alpha);
    }

    static void Apply(VertexHelper vh, bool horizontal, Color32 from, Color32 to, byte alpha)
    {
        float min = 0, max = 0;
        for (int i = 0; i < vh.currentVertCount; i++)
        {
            var p = vh.GetVertex(i).position;
            float v = horizontal ? p.X : p.Y;
            min = MathF.Min(min, v);
            max = MathF.Max(max, v);
        }
        float range = max - min;
        for (int i = 0; i < vh.currentVertCount; i++)
        {
            var vertex = vh.GetVertex(i);
            float v = horizontal ? vertex.position.X : vertex.position.Y;
            float t = range > 0 ? Math.Clamp((v - min) / range, 0, 1) : 0;
            vertex.color = new Color32(Mix(from.r, to.r, t), Mix(from.g, to.g, t), Mix(from.b, to.b, t), alpha);
            vh.SetVertex(i, vertex);
        }
    }

    static byte Mix(byte a, byte b, float t) => (byte)(a + (b - a) * t);
}
