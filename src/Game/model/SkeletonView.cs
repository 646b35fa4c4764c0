using System.Numerics;
using Engine;
using TQ.Core;
using TQ.Entites;
using TQ.Utility;

namespace TQ.FwGame;

/// <summary>
/// The bone table of the model root's current skeleton, with its hang points ("HP_head1", "HP_camera_target",
/// "HP_reborn", the wing bone "HP_back") and its hit bones ("HP…hit", in table order). Each <see cref="Init"/>
/// builds the table from that skeleton alone, so a bone of an earlier skeleton (parked far away in the pool) is
/// never answered for a name the new skeleton lacks.
/// </summary>
public class SkeletonView : UIPage
{
    public const string HEAD_NODE_NAME = "HP_head1";
    public const string CAMERA_TARGET_NAME = "HP_camera_target";
    public const string REBORN_BONE = "HP_reborn";
    public const string WING_BONE = "HP_back";

    // Not copied from the model-root template: each view keeps tables of its own.
    [NonSerialized] public Dictionary<string, Transform> boneTree = new(StringComparer.Ordinal);
    [NonSerialized] public Dictionary<string, Transform> avatarBoneTree = new(StringComparer.Ordinal);
    public readonly List<Transform> hitBones = new();

    public Transform? headNode { get; set; }
    public Transform? cameraTarget { get; set; }
    public Transform? rebornNode { get; set; }
    public Transform? skeletonRoot { get; set; }

    /// <summary>Makes <paramref name="skeletonRoot"/> the skeleton: its bones by name, then its hang points.</summary>
    public void Init(Transform skeletonRoot, bool isAvatar)
    {
        this.skeletonRoot = skeletonRoot;
        ClearHangPoints();
        boneTree = SkeletonBoneInfoHelper.GetBoneTree(skeletonRoot, new Dictionary<string, Transform>(StringComparer.Ordinal));
        if (isAvatar) avatarBoneTree = boneTree;
        foreach (var (name, bone) in boneTree)
        {
            if (!name.StartsWith("HP", StringComparison.Ordinal)) continue;
            if (name == HEAD_NODE_NAME) headNode = bone;
            else if (name == CAMERA_TARGET_NAME) cameraTarget = bone;
            else if (name == REBORN_BONE) rebornNode = bone;
            else if (name.EndsWith("hit", StringComparison.Ordinal)) hitBones.Add(bone);
            else if (name == WING_BONE) InitWingBone(bone);
        }
    }

    /// <summary>The entity two levels up (model root → position agent → entity) learns its wing bone.</summary>
    void InitWingBone(Transform bone)
    {
        var up = transform.parent;
        if (up is not null) up = up.parent;
        if (up.IsAlive() && up!.GetComponent<MovableEntity>() is { } movable) movable.InitWingBone(bone);
    }

    /// <summary>The skeleton is gone: the root, hang points and hit bones are forgotten, and its bones with them.</summary>
    public void Clear()
    {
        skeletonRoot = null;
        ClearHangPoints();
        boneTree = new Dictionary<string, Transform>(StringComparer.Ordinal);
        avatarBoneTree = new Dictionary<string, Transform>(StringComparer.Ordinal);
    }

    void ClearHangPoints()
    {
        cameraTarget = null;
        rebornNode = null;
        headNode = null;
        hitBones.Clear();
    }

    public Transform? GetBone(string boneName)
    {
        if (string.IsNullOrEmpty(boneName)) return null;
        return boneTree.TryGetValue(boneName, out var bone) && bone.IsAlive() ? bone : null;
    }

    /// <summary>The avatar skeleton's bone of that name while it exists, else <see cref="GetBone"/>.</summary>
    public Transform? GetAvatarBone(string boneName)
    {
        if (!string.IsNullOrEmpty(boneName) && avatarBoneTree.TryGetValue(boneName, out var bone) && bone.IsAlive()) return bone;
        return GetBone(boneName);
    }

    /// <summary>The hit bone nearest to <paramref name="pos"/>; of two at equal distance the earlier one; none without hit bones.</summary>
    public Transform? GetNearestHitPosition(Vector3 pos)
    {
        Transform? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (var bone in hitBones)
        {
            if (!bone.IsAlive()) continue;
            float d = Vector3.DistanceSquared(bone.position, pos);
            if (d < bestDistance) (best, bestDistance) = (bone, d);
        }
        return best;
    }
}
