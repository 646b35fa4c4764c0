using Engine.Assets;
using Framework;

namespace TQ.FwGame;

/// <summary>The extra materials a model wears over its own (by key, the material path's last step), each held by its request.</summary>
public sealed class ModelOtherMaterial : IDisposable
{
    public readonly Dictionary<string, Material> otherMats = new(StringComparer.Ordinal);
    public readonly Dictionary<string, ModelOtherDisposable> otherMatDisposables = new(StringComparer.Ordinal);

    public Material? GetMaterialByMatKey(string key) => otherMats.GetValueOrDefault(key);

    /// <summary>Records the material under the key; a request recorded earlier under it is disposed.</summary>
    public void AddOtherMat(string key, Material material, BaseRequest? request)
    {
        otherMats[key] = material;
        if (otherMatDisposables.Remove(key, out var earlier)) earlier.Dispose();
        otherMatDisposables[key] = new ModelOtherDisposable(request);
    }

    public void RemoveOtherMat(string key)
    {
        otherMats.Remove(key);
        if (otherMatDisposables.Remove(key, out var held)) held.Dispose();
    }

    /// <summary>The materials in the order they were added.</summary>
    public List<Material?> Gather() => otherMats.Values.Cast<Material?>().ToList();

    public void Dispose()
    {
        foreach (var held in otherMatDisposables.Values) held.Dispose();
        otherMatDisposables.Clear();
        otherMats.Clear();
    }
}
