namespace Engine.Assets;

/// <summary>An asset that cannot be made from its stored data; the message says which and why.</summary>
public sealed class AssetLoadException(string message) : Exception(message);
