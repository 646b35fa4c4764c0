using System.Numerics;

namespace Engine.Assets;

/// <summary>An imported model: its node tree (the skeleton among it), the meshes on nodes, the skins and the animation clips.</summary>
public sealed class Model : Asset
{
    public Model(string name, IReadOnlyList<ModelNode> nodes, IReadOnlyList<ModelSkin> skins, IReadOnlyList<AnimationClip> clips) : base(name)
    {
        this.nodes = nodes;
        this.skins = skins;
        this.clips = clips;
    }

    public IReadOnlyList<ModelNode> nodes { get; }
    public IReadOnlyList<ModelSkin> skins { get; }
    public IReadOnlyList<AnimationClip> clips { get; }

    /// <summary>Node path "root/child/..." of a node, as animation curves address it.</summary>
    public string PathOf(int node)
    {
        var parts = new List<string>();
        for (int n = node; n >= 0; n = nodes[n].parent) parts.Add(nodes[n].name);
        parts.Reverse();
        return string.Join('/', parts);
    }
}

/// <summary>One node: name, parent index (-1 at the top), local placement, an optional mesh with its skin index.</summary>
public sealed record ModelNode(string name, int parent, Vector3 localPosition, Quaternion localRotation, Vector3 localScale, Mesh? mesh, int skin);

/// <summary>The joints (node indices) of a skin; the skinned mesh carries the matching bind poses.</summary>
public sealed record ModelSkin(string name, int[] joints);
