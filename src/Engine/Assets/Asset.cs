namespace Engine.Assets;

/// <summary>Base of every asset: data loaded from a bundle or the package, or made in code.</summary>
public abstract class Asset : EngineObject
{
    protected Asset(string name) : base(name) { }

    /// <summary>Where it came from: "bundle:asset" for bundle assets, the resource path for built-in ones, empty when made in code.</summary>
    public string assetPath { get; internal set; } = "";
}
