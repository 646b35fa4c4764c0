using System.Numerics;
using Engine.Graphics;

namespace Engine.Assets;

/// <summary>
/// An imported model: its node tree (the skeleton among it), the meshes on nodes, the skins and the animation clips.
/// It is a template: each instantiation builds an object named after the model holding the top nodes, every node
/// an object of its name (bones and hang points are plain transforms), a skinned renderer on each node with a
/// skinned mesh (bones bound to the node objects of its skin, sharing the mesh and materials), a mesh renderer on
/// each other node with a mesh. Clip curves address the nodes by <see cref="PathOf"/> from the built root.
/// </summary>
public sealed class Model : Asset, IInstantiable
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

    /// <summary>The clip of this model called <paramref name="clipName"/>, or null.</summary>
    public AnimationClip? GetClip(string clipName)
    {
        foreach (var c in clips) if (c.name == clipName) return c;
        return null;
    }

    public GameObject Instantiate(Transform? parent = null, bool keepWorld = false) => Build(parent, keepWorld, null, null);

    public GameObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null) => Build(parent, true, position, rotation);

    EngineObject IInstantiable.InstantiateTree(Transform? parent, bool keepWorld, Vector3? position, Quaternion? rotation) =>
        Build(parent, keepWorld, position, rotation);

    GameObject Build(Transform? parent, bool keepWorld, Vector3? position, Quaternion? rotation)
    {
        if (IsDestroyed) throw new InvalidOperationException($"model {name} was unloaded");
        var root = new GameObject(name);
        if (parent is not null) root.transform.SetParent(parent, keepWorld);
        if (position is { } p) root.transform.position = p;
        if (rotation is { } r) root.transform.rotation = r;

        var made = new Transform[nodes.Count];
        for (int i = 0; i < nodes.Count; i++)
        {
            var n = nodes[i];
            var t = new GameObject(n.name).transform;
            t.SetParent(n.parent < 0 ? root.transform : made[n.parent], false);
            t.localPosition = n.localPosition;
            t.localRotation = n.localRotation;
            t.localScale = n.localScale;
            made[i] = t;
        }
        for (int i = 0; i < nodes.Count; i++)
        {
            var n = nodes[i];
            if (n.mesh is not { } mesh) continue;
            var materials = n.materials?.ToArray<IMaterialData?>() ?? [];
            if (n.skin >= 0 && n.skin < skins.Count && mesh.bindposes.Length > 0)
            {
                var renderer = made[i].gameObject.AddComponent<SkinnedMeshRenderer>();
                var joints = skins[n.skin].joints;
                renderer.sharedMesh = mesh;
                renderer.bones = joints.Select(j => (uint)j < (uint)made.Length ? made[j] : null).ToArray();
                renderer.rootBone = joints.Length > 0 && (uint)joints[0] < (uint)made.Length ? made[joints[0]] : null;
                renderer.sharedMaterials = materials;
            }
            else
            {
                made[i].gameObject.AddComponent<MeshFilter>().sharedMesh = mesh;
                made[i].gameObject.AddComponent<MeshRenderer>().sharedMaterials = materials;
            }
        }
        return root;
    }
}

/// <summary>One node: name, parent index (-1 at the top), local placement, an optional mesh with its skin index and materials (one per sub-mesh).</summary>
public sealed record ModelNode(string name, int parent, Vector3 localPosition, Quaternion localRotation, Vector3 localScale, Mesh? mesh, int skin,
    IReadOnlyList<Material?>? materials = null);

/// <summary>The joints (node indices) of a skin; the skinned mesh carries the matching bind poses.</summary>
public sealed record ModelSkin(string name, int[] joints);
