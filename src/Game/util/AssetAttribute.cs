namespace Game.util;

/// <summary>Marks a component field with the asset type it expects, for the inspector.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class AssetAttribute(Type assetType) : Attribute
{
    public readonly Type assetType = assetType;
}
