using System.Globalization;
using System.Text;
using Engine;
using Engine.Graphics;

namespace TQ.TreeNode;

/// <summary>
/// A node of the static-batching tree: it keeps one child per key, makes the child the first time it meets a key,
/// and passes each mesh renderer down to the child of its key. The levels, from the root: materials, shadow
/// receiving, grid cell, light-map entry, then the leaf lists of objects.
/// </summary>
public abstract class TreeNode
{
    readonly Dictionary<string, TreeNode> _children = new(StringComparer.Ordinal);
    readonly List<TreeNode> _ordered = new();

    public abstract string tag { get; }
    public string name { get; set; } = "";

    public virtual void Insert(MeshRenderer renderer)
    {
        var key = Key(renderer);
        if (!_children.TryGetValue(key, out var child))
        {
            child = CreateChild();
            child.name = key;
            _children[key] = child;
            _ordered.Add(child);
        }
        child.Insert(renderer);
    }

    public virtual void Remove(MeshRenderer renderer)
    {
        if (_children.TryGetValue(Key(renderer), out var child)) child.Remove(renderer);
    }

    /// <summary>The children in the order they were made.</summary>
    public IReadOnlyList<TreeNode> Children => _ordered;

    public abstract string Key(MeshRenderer renderer);

    public abstract TreeNode CreateChild();
}

/// <summary>The root: one child per sequence of materials, keyed by their instance ids in angle brackets.</summary>
public sealed class BatchRoot(TQ.Mgr.BatchManager? settings = null) : TreeNode
{
    public override string tag => "BatchRoot";

    public override string Key(MeshRenderer renderer)
    {
        var key = new StringBuilder();
        foreach (var material in renderer.sharedMaterials)
            if (material is not null) key.Append('<').Append(IdOf(material).ToString(CultureInfo.InvariantCulture)).Append('>');
        return key.ToString();
    }

    static int IdOf(IMaterialData material) =>
        material is EngineObject o ? o.InstanceId : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(material);

    public override TreeNode CreateChild() => new MaterialNode(settings);
}

/// <summary>Keyed by whether the renderer receives shadows.</summary>
public sealed class MaterialNode(TQ.Mgr.BatchManager? settings) : TreeNode
{
    public override string tag => "Mat";
    public override string Key(MeshRenderer renderer) => renderer.receiveShadows ? "True" : "False";
    public override TreeNode CreateChild() => new ShadowNode(settings);
}

/// <summary>Keyed by the grid cell's centre when grid batching is on ("{x}_{z}"), else "0_0".</summary>
public sealed class ShadowNode(TQ.Mgr.BatchManager? settings) : TreeNode
{
    public override string tag => "Shadow";

    public override string Key(MeshRenderer renderer)
    {
        if (settings is not { enableGridBatch: true }) return "0_0";
        var p = renderer.transform.position;
        return string.Format(CultureInfo.InvariantCulture, "{0}_{1}",
            CellCentre((int)MathF.Floor(p.X), settings.batchGridWidth), CellCentre((int)MathF.Floor(p.Z), settings.batchGridHeight));
    }

    /// <summary>c - (c mod size) + size / 2, the remainder taking the sign of c.</summary>
    public static int CellCentre(int c, int size) => size == 0 ? c : c - c % size + size / 2;

    public override TreeNode CreateChild() => new GridNode();
}

/// <summary>Keyed by the renderer's light-map entry.</summary>
public sealed class GridNode : TreeNode
{
    public override string tag => "Grid";
    public override string Key(MeshRenderer renderer) => renderer.lightmapIndex.ToString(CultureInfo.InvariantCulture);
    public override TreeNode CreateChild() => new LightMapNode();
}

/// <summary>One child for everything: the leaf.</summary>
public sealed class LightMapNode : TreeNode
{
    public override string tag => "LightMap";
    public override string Key(MeshRenderer renderer) => "1";
    public override TreeNode CreateChild() => new GameObjectNode();
}

/// <summary>The leaf: the renderers' objects, in insertion order.</summary>
public sealed class GameObjectNode : TreeNode
{
    public readonly List<GameObject> objects = new();
    public override string tag => "";
    public override void Insert(MeshRenderer renderer) { if (!objects.Contains(renderer.gameObject)) objects.Add(renderer.gameObject); }
    public override void Remove(MeshRenderer renderer) => objects.Remove(renderer.gameObject);
    public override string Key(MeshRenderer renderer) => "";
    public override TreeNode CreateChild() => throw new InvalidOperationException("a leaf has no children");
}
