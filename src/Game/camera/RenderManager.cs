using Engine;
using Engine.Assets;
using Engine.Graphics;
using TQ.Core;

namespace TQ.Mgr;

/// <summary>The manager of the renderers' swap materials (dissolve, special states) and their shader values.</summary>
public class RenderManager : UIPage
{
    /// <summary>Dissolve copies of renderers' materials, by source material name.</summary>
    public readonly Dictionary<string, Material> dissolveMaterials = new();

    /// <summary>Special-state copies (frozen, stone, hit flash ...), by state and source material name.</summary>
    public readonly Dictionary<string, Material> specialStateMaterials = new();

    /// <summary>Swap materials handed back for reuse.</summary>
    public readonly List<Material> pooledMaterials = new();

    /// <summary>The shader values shared by every swapped renderer; made by <see cref="Init"/>.</summary>
    public PropertyBlock? globalPropertyBlock { get; private set; }

    /// <summary>Once per run: makes the shared property block; later calls change nothing.</summary>
    public void Init() => globalPropertyBlock ??= new PropertyBlock();

    /// <summary>Destroys every cached swap material and empties the caches (before an empty scene is loaded).</summary>
    public void Clear()
    {
        foreach (var material in dissolveMaterials.Values) EngineObject.Destroy(material);
        foreach (var material in specialStateMaterials.Values) EngineObject.Destroy(material);
        foreach (var material in pooledMaterials) EngineObject.Destroy(material);
        dissolveMaterials.Clear();
        specialStateMaterials.Clear();
        pooledMaterials.Clear();
    }
}
