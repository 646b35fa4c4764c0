using Engine;

namespace TQ.FwGame;

/// <summary>
/// Where a skeleton's spring bones are registered by key ("physique", a part key, or a part key with a child index)
/// for the render pipeline's spring-bone pass. This build simulates each <see cref="SpringBone"/> on its own, so the
/// registry only keeps the arrays: registering again under a key replaces its array.
/// </summary>
public sealed class SpringBoneRegistry : Script
{
    readonly Dictionary<string, SpringBone[]> _registered = new(StringComparer.Ordinal);

    public void Register(string key, SpringBone[] springs) => _registered[key] = springs;

    public void Unregister(string key) => _registered.Remove(key);

    public SpringBone[]? Get(string key) => _registered.GetValueOrDefault(key);

    public IReadOnlyCollection<string> keys => _registered.Keys;
}
