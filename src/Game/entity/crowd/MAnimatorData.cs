using Engine;
using Engine.Assets;

namespace TQ.Mowing;

/// <summary>
/// The clip list of a crowd model, set on its object template: the clip played when none is named, every baked
/// clip, and the base mesh the clips animate (all clips have its vertex count and the same exposed paths).
/// </summary>
public sealed class MAnimatorData : Component
{
    public DataAsset<MAnimationData>? default_animation;
    public DataAsset<MAnimationData>[] animations = [];
    public Mesh? baseMesh;

    /// <summary>The material the model's renderer draws the animated mesh with, when the renderer has none of its own.</summary>
    public Material? material;

    /// <summary>The clips with their asset names, the default among them; empty slots left out.</summary>
    public MAnimationData[] Clips()
    {
        var list = new List<MAnimationData>(animations.Length);
        foreach (var a in animations)
            if (a is { IsDestroyed: false }) list.Add(Named(a));
        return list.ToArray();
    }

    public MAnimationData? DefaultClip() => default_animation is { IsDestroyed: false } d ? Named(d) : null;

    static MAnimationData Named(DataAsset<MAnimationData> asset)
    {
        asset.value.name = asset.name;
        return asset.value;
    }
}
