namespace Engine.Rendering;

/// <summary>How drawn renderers are ordered; the common sets combine sorting order, queue and distance.</summary>
[Flags]
public enum SortingCriteria
{
    None = 0,
    SortingLayer = 1,
    RenderQueue = 2,
    BackToFront = 4,
    QuantizedFrontToBack = 8,
    CommonOpaque = SortingLayer | RenderQueue | QuantizedFrontToBack,
    CommonTransparent = SortingLayer | RenderQueue | BackToFront,
}
