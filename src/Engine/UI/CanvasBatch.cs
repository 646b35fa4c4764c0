using Engine.Graphics;

namespace Engine.UI;

/// <summary>The graphics one sorting canvas draws, in hierarchy order, with what each one inherits from above.</summary>
internal sealed class CanvasBatch
{
    public Canvas canvas = null!;
    public Canvas root = null!;
    public int sortingOrder;
    public int hierarchyIndex;
    public bool hitTested;
    /// <summary>The camera that draws this batch this frame; null for canvases laid out in screen pixels.</summary>
    public Camera? camera;
    /// <summary>The frame in which the render pipeline drew this batch itself, so the end-of-camera drawing skips it.</summary>
    public int drawnByPipelineFrame = -1;
    public readonly List<DrawEntry> entries = new();
}

/// <summary>A graphic in a batch and the nearest canvas group and mask above it.</summary>
internal struct DrawEntry
{
    public Graphic graphic;
    public CanvasGroup? group;
    public RectMask2D? mask;
    public bool blocksRaycasts;
}
