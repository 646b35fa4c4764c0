using Engine;
using Engine.UI;

namespace TQ.Widgets;

/// <summary>
/// Makes a UI text vanish vertex by vertex in vertex order while <see cref="progress"/> runs from just below 0 to 1:
/// vertex i of n is hidden once i / n is at or below the progress. While it burns it asks its graphic to rebuild
/// each frame, so the progress shows.
/// </summary>
public sealed class TextBurning : BaseMeshEffect
{
    public float progress = -0.01f;
    public float speed = 1;
    [NonSerialized] public UIVertex v;
    [NonSerialized] public int vertCount;
    [NonSerialized] public byte percent;
    public bool burning;

    public void PlayBurning()
    {
        progress = -0.01f;
        burning = true;
    }

    protected override void OnStart() => v = default;

    protected override void OnUpdate()
    {
        if (!burning) return;
        progress += Time.deltaTime * speed;
        if (progress > 1) burning = false;
        graphic?.SetVerticesDirty();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        progress = -0.01f;
        burning = false;
    }

    public override void ModifyMesh(VertexHelper vh)
    {
        if (!isActiveAndEnabled) return;
        int n = vertCount = vh.currentVertCount;
        for (int i = 0; i < n; i++)
        {
            percent = (float)i / n > progress ? (byte)1 : (byte)0;
            if (percent == 1) continue;
            v = vh.GetVertex(i);
            v.color.a = 0;
            vh.SetVertex(i, v);
        }
    }
}
