namespace Engine.Graphics;

/// <summary>One level of a level-of-detail group: the screen height below which the next level takes over, and its cross-fade width.</summary>
public struct LOD
{
    public float screenRelativeTransitionHeight;
    public float fadeTransitionWidth;
    public Renderer[]? renderers;

    public LOD(float screenRelativeTransitionHeight, Renderer[]? renderers = null)
    {
        this.screenRelativeTransitionHeight = screenRelativeTransitionHeight;
        fadeTransitionWidth = 0;
        this.renderers = renderers;
    }
}

/// <summary>The levels of detail of an object, kept as data: their switch heights and fade widths (the engine does not switch levels itself).</summary>
public sealed class LODGroup : Component
{
    LOD[] _lods = [];

    public int lodCount => _lods.Length;

    /// <summary>A copy of the levels.</summary>
    public LOD[] GetLODs() => (LOD[])_lods.Clone();

    public void SetLODs(LOD[] lods) => _lods = (LOD[])lods.Clone();
}
