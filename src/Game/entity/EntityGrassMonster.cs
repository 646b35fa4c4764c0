using System.Numerics;
using Engine;
using Engine.Animation;
using NLua;
using TQ.FwGame;

namespace TQ.Entites;

/// <summary>
/// A monster whose object already stands in the scene: it loads no model and builds no animator view, trigger or
/// state machine; its bones come from its own hierarchy, and almost every movement, state and skill operation of
/// its bases does nothing. Destroying it removes only this component.
/// </summary>
public class EntityGrassMonster : EntityMonster
{
    public const string HEAD_NODE_NAME = "HP_head1", CAMERA_TARGET_NAME = "HP_camera_target", REBORN_BONE = "HP_reborn", WING_BONE = "HP_back";

    Transform? _headNode;
    public Transform? cameraTarget;
    public Transform? rebornNode;
    public Transform? skeletonRoot;
    public readonly List<Transform> hitBones = new();
    public readonly Dictionary<string, Transform> boneTree = new(StringComparer.Ordinal);

    public override Transform? headNode => _headNode ?? base.headNode;

    /// <summary>
    /// Replaces every creation step of its bases (no motor view, model, animator view, trigger or state machine):
    /// the object itself is the position root and agent, the bones come from its hierarchy, and the proxy learns
    /// its entity through "registerActor" as every entity's does.
    /// </summary>
    public override void OnCreateEntity(LuaTable proxy)
    {
        this.proxy = proxy;
        stick = GetField("stick", false);
        id = GetField("id", 0L);
        positionRoot = transform;
        positionAgent = transform;
        CreateAudioView();
        CreateEffectView();
        InitBones(transform);
        CallLua("registerActor", this);
    }

    public override void OnInheritEntity(LuaTable proxy) => OnCreateEntity(proxy);

    /// <summary>Every node below the root by name (a later name wins); the HP_ bones picked out, "…hit" ones as hit bones.</summary>
    public void InitBones(Transform skeletonRoot)
    {
        this.skeletonRoot = skeletonRoot;
        boneTree.Clear();
        Collect(skeletonRoot);
        foreach (var (name, bone) in boneTree)
        {
            if (!name.StartsWith("HP", StringComparison.Ordinal)) continue;
            if (name == HEAD_NODE_NAME) _headNode = bone;
            else if (name == CAMERA_TARGET_NAME) cameraTarget = bone;
            else if (name == REBORN_BONE) rebornNode = bone;
            else if (name.EndsWith("hit", StringComparison.Ordinal)) hitBones.Add(bone);
            else if (name == WING_BONE) InitWingBone(bone);
        }
    }

    void Collect(Transform node)
    {
        boneTree[node.name] = node;
        for (int i = 0; i < node.childCount; i++) Collect(node.GetChild(i));
    }

    public override Transform? GetBone(string boneName) => boneTree.GetValueOrDefault(boneName);

    public override Transform? GetNearestHitPosition(Vector3 pos)
    {
        Transform? best = null;
        float bestDistance = float.MaxValue;
        foreach (var bone in hitBones)
        {
            float d = Vector3.DistanceSquared(bone.position, pos);
            if (d < bestDistance) (best, bestDistance) = (bone, d);
        }
        return best;
    }

    public override bool IsFaceTo(float[] pos)
    {
        if (pos is not { Length: >= 3 }) return false;
        var local = transform.localPosition;
        var offset = new Vector3(pos[0] - local.X, 0, pos[2] - local.Z);
        if (offset == Vector3.Zero) return true;
        var look = Rotations.LookRotation(offset, Vector3.UnitY);
        return Rotations.Angle(transform.localRotation, look) <= 5;
    }

    public override void SetLayer(int layer) => gameObject.layer = layer;

    /// <summary>Removes the effects and this component; the object stays for its owner.</summary>
    public override void OnDestroyEntity()
    {
        DestroyEffectView();
        Destroy(this);
    }

    protected override void OnModelChangeLoaded() { }
    protected override void CreateModelView() { }
    protected override void CreateAnimatorView(Animator? animator, bool isAvatar) { }
    protected override void OnMonsterSkeletonLoaded() { }
    protected override void OnSkeletonLoaded() { }
    protected override TriggerView? CreateTriggerObj(Transform? parent, int triggerType) => null;
    public override TriggerView? CreateTriggerView(int triggerType) => null;
    public override void UpdateEntityDeadState(bool state) { }
    public override void UpdateEntitySwimState(bool state) { }
    public override void PlayStone(int duration, bool revertPlay) { }
    public override void PlayDissolveInvisible() { }
    public override void RevertDissolveInvisible() { }
    public override void StopSkillAnimMove() { }
    public override void OnEnterIdleAnim() { }
    public override void StartBitten(DisplayEntity other, string boneName) { }
    public override void StartMoveAnim() { }
    public override void SkillSyncPosition(float[] pos) { }
    public override void SkillSyncPosition2(float posx, float posy, float posz, float posw) { }
    public override void ForceSyncPosition(float[] pos) { }
    public override void ForceSyncPosition2(float posx, float posy, float posz, float posw) { }
    public override void ChaseTo(float x, float y, float z, float w) { }
    public override void ChangeFlyState(bool fly) { }
    public override void ChangeBoostState(bool boost) { }
    public override void SetAgentPosition(Vector4 pos) { }
    public override void SetAgentLookAt(Vector4 pos) { }
    public override bool ChangeState(ENTITY_STATE state) => true;
    public override float[] GetMoveSkillPos(float[] startPos, float[] tgtPos) => tgtPos;
    public override float[] GetInstantMoveSkillPos(float[] startPos, float[] tgtPos, float rayCastHeight) => tgtPos;
}
