using System.Numerics;
using Engine;
using TQ.Core;

namespace TQ.FwGame;

/// <summary>
/// The loaded skeleton of a model root: its root, named nodes and bones by name, and the hit bones. Until a loader
/// builds a skeleton on it, the bones are looked up by name below the view's own object.
/// </summary>
public class SkeletonView : UIPage
{
    public Transform? skeletonRoot;
    public Transform? headNode;
    public Transform? rebornNode;
    public Transform? cameraTarget;

    readonly Dictionary<string, Transform> _bones = new(StringComparer.Ordinal);
    readonly List<Transform> _hitBones = new();

    /// <summary>Makes <paramref name="root"/> the skeleton: every node below it becomes a bone by name, and "HP_hit*" nodes hit bones.</summary>
    public void BuildSkeleton(Transform root)
    {
        skeletonRoot = root;
        _bones.Clear();
        _hitBones.Clear();
        Collect(root);
        headNode = GetBone("HP_head1");
        rebornNode = GetBone("HP_reborn");
        cameraTarget = GetBone("HP_camera_target");
    }

    void Collect(Transform node)
    {
        _bones.TryAdd(node.name, node);
        if (node.name.StartsWith("HP_hit", StringComparison.Ordinal)) _hitBones.Add(node);
        for (int i = 0; i < node.childCount; i++) Collect(node.GetChild(i));
    }

    public Transform? GetBone(string boneName)
    {
        if (string.IsNullOrEmpty(boneName)) return null;
        if (skeletonRoot is null) return null;
        return _bones.TryGetValue(boneName, out var bone) && bone.IsAlive() ? bone : null;
    }

    /// <summary>The hit bone nearest to <paramref name="pos"/> (the first of a tie); none without hit bones.</summary>
    public Transform? GetNearestHitPosition(Vector3 pos)
    {
        Transform? best = null;
        float bestDistance = float.MaxValue;
        foreach (var bone in _hitBones)
        {
            if (!bone.IsAlive()) continue;
            float d = Vector3.DistanceSquared(bone.position, pos);
            if (d < bestDistance) (best, bestDistance) = (bone, d);
        }
        return best;
    }
}

