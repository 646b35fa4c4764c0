using System.Numerics;
using Engine.Assets;

namespace Framework;

/// <summary>Authoring data: which properties of a shader a <see cref="CustomPlayEffects"/> can animate, and how. Nothing reads it at run time.</summary>
[Serializable]
public sealed class CustomPlayEffectsConfigScriptableObject
{
    public Shader? shader;
    public CustomPlayEffectsConfigItem[] items = [];
}

/// <summary>One animatable property of a <see cref="CustomPlayEffectsConfigScriptableObject"/>.</summary>
[Serializable]
public sealed class CustomPlayEffectsConfigItem
{
    public enum PropType { Color = 0, Vector = 1, Float = 2, Range = 3, Texture = 4, ColorAssignment = 10, VectorAssignment = 11, FloatAssignment = 12, RangeAssignment = 13 }

    public string name = "";
    public string displayName = "";
    public PropType propType;
    public Vector2 rangeLimit = new(0, 1);
}
