using Engine;
using Engine.Graphics;

namespace Framework;

/// <summary>A marker with one number; nothing reads it at run time.</summary>
public class RendererSortingOrderOriginallyItem : Script
{
    public int orderChangeSortingOrder;
}
