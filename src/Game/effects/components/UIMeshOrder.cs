using Engine;
using Engine.Graphics;

namespace Framework;

/// <summary>
/// Gives one renderer the sorting order <see cref="_Order"/>. The authoring tool's validation has no counterpart here,
/// so the order is applied when the object wakes from its template.
/// </summary>
public class UIMeshOrder : Script
{
    public int _Order = 201;
    Renderer? uiRenderer;

    protected override void OnWake() => Apply();

    public void Apply()
    {
        if (!uiRenderer.IsAlive()) uiRenderer = GetComponent<Renderer>();
        if (uiRenderer is not null) uiRenderer.sortingOrder = _Order;
    }
}
