using System.Numerics;

namespace TQ;

/// <summary>A baked flight path: its variant index and its points in the parent's space, along world directions.</summary>
[Serializable]
public sealed class HeiLongBoPathData
{
    public int index;
    public Vector3[]? paths;
}
