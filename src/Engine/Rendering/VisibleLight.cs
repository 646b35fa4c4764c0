using System.Numerics;
using Engine.Graphics;

namespace Engine.Rendering;

/// <summary>A light a camera's culling kept, with what shaders need of it.</summary>
public readonly record struct VisibleLight(Light light, LightType lightType, Color finalColor, Matrix4x4 localToWorldMatrix, float range, float spotAngle)
{
    /// <summary>The light's forward axis (the direction its light travels).</summary>
    public Vector3 forward => Vector3.Normalize(new Vector3(localToWorldMatrix.M31, localToWorldMatrix.M32, localToWorldMatrix.M33));
    public Vector3 position => localToWorldMatrix.Translation;
}
