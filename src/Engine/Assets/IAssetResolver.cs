namespace Engine.Assets;

/// <summary>Turns an asset reference stored in an asset ("bundle:asset" in bundles, a resource path among built-in resources) into the asset.</summary>
public interface IAssetResolver
{
    /// <summary>The referenced asset of that type; throws <see cref="AssetLoadException"/> naming what is missing.</summary>
    Asset Resolve(string reference, Type type);
}
