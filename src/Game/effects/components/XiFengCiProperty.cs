using System.Numerics;

namespace Framework;

/// <summary>The per-instance values of a cone burst handed to its shader, entry i for instance i, rebuilt every update.</summary>
public sealed class XiFengCiProperty
{
    public readonly List<Vector4> propertyAngle = new();
    public readonly List<float> propertyAlpha = new();
    public readonly List<Vector4> propertyPos = new();

    public void Clear()
    {
        propertyAngle.Clear();
        propertyAlpha.Clear();
        propertyPos.Clear();
    }
}
