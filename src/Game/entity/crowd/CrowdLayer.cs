using Engine.Rendering;

namespace TQ.Mowing;

/// <summary>The physics layer "mowing" that crowd monsters' colliders stand on: neighbour sensing and tap picking use it alone.</summary>
public static class CrowdLayer
{
    public const string Name = "mowing";
    public const int Number = 25;

    /// <summary>The layer's number, naming it first when the project has not.</summary>
    public static int Register()
    {
        int layer = LayerNames.NameToLayer(Name);
        if (layer >= 0) return layer;
        LayerNames.Set(Number, Name);
        return Number;
    }
}
