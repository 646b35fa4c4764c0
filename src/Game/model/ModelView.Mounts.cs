using System.Globalization;
using System.Numerics;
using Engine;
using NLua;
using Platform.Lua;
using TQ.Entites;
using TQ.Utility;

namespace TQ.FwGame;

// Mounts: the rider's skeleton hangs on a bone of the mount's skeleton so that the rider's bone of the same name
// (or of the named seat) lands exactly on it, in position and rotation.
public partial class ModelView
{
    Transform? SkeletonRoot => skeletonView?.skeletonRoot is { } root && root.IsAlive() ? root : null;

    /// <summary>Hangs the skeleton on the mount's "hangHp" bone ("eModel", "hangHp"); without a table the skeleton goes back to the model root.</summary>
    public virtual void HangMount(LuaTable? table)
    {
        if (table is null)
        {
            PutSkeletonBack();
            return;
        }
        var mount = LuaTables.Get<DisplayEntity?>(table, "eModel", null);
        var hangHp = LuaTables.Get<string?>(table, "hangHp", null);
        if (!mount.IsAlive() || string.IsNullOrEmpty(hangHp))
        {
            GameLog.LogError(MountKeyMissing);
            return;
        }
        var mountBone = mount!.modelView?.skeletonView?.GetBone(hangHp);
        var riderBone = skeletonView?.GetAvatarBone(hangHp);
        if (mountBone is null || riderBone is null || modelRoot is null) return;
        TakeMount(mount, modelRoot);
        HangOn(mountBone, riderBone);
    }

    /// <summary>The skeleton goes back under the model root; with a table the mount ("eModel") goes under "entityRoot".</summary>
    public virtual void UnHangMount(LuaTable? table)
    {
        if (SkeletonRoot is null || modelRoot is null) return;
        PutSkeletonBack();
        if (table is null) return;
        var mount = LuaTables.Get<DisplayEntity?>(table, "eModel", null);
        if (mount.IsAlive()) mount!.transform.SetParent(LuaTables.Get<Transform?>(table, "entityRoot", null), false);
    }

    /// <summary>While riding, the skeleton moves to the mount's run seat ("runHangHp", <paramref name="changekey"/> 1) or its idle seat ("hangHp").</summary>
    public virtual void ChangeMountHang(DisplayEntity? mount, int changekey)
    {
        if (SkeletonRoot is null || modelRoot is null || !mount.IsAlive()) return;
        var idle = mount!.GetField<string?>("hangHp", null);
        var run = mount.GetField<string?>("runHangHp", null);
        if (string.IsNullOrEmpty(idle) || string.IsNullOrEmpty(run))
        {
            GameLog.LogError(string.Format(CultureInfo.InvariantCulture, MountHangMissing, mount.GetField("mountId", 0), mount.GetField("modelId", 0), idle, run));
            return;
        }
        if (entity.IsAlive() && entity!.GetField("isRide", 0) == 0) return;
        var mountSkeleton = mount.modelView?.skeletonView;
        var idleBone = mountSkeleton?.GetBone(idle);
        var runBone = mountSkeleton?.GetBone(run);
        var riderBone = skeletonView?.GetAvatarBone(idle);
        if (idleBone is null || runBone is null || riderBone is null) return;
        HangOn(changekey == 1 ? runBone : idleBone, riderBone);
    }

    /// <summary>For preview scenes: the mount goes under the rider's model view at <paramref name="scale"/>, the rider sits on "HP_mount_run_sit".</summary>
    public void HangMountOnUI(DisplayEntity? rider, DisplayEntity? mount, float scale)
    {
        if (!mount.IsAlive() || rider?.modelView is not { } riderView) return;
        var mountBone = mount!.modelView?.skeletonView?.GetBone("HP_mount_run_sit");
        var riderBone = riderView.skeletonView?.GetAvatarBone("HP_mount_sit");
        if (mountBone is null || riderBone is null) return;
        TakeMount(mount, riderView.transform);
        if (mount.positionAgent is { } agent) agent.localScale = new Vector3(scale);
        riderView.HangOn(mountBone, riderBone);
    }

    static void TakeMount(DisplayEntity mount, Transform under)
    {
        mount.transform.SetParent(under, false);
        mount.transform.ChangeLayersRecursively(under.gameObject.layer);
        mount.transform.ResetValue();
        mount.positionAgent?.ResetValue();
    }

    void PutSkeletonBack()
    {
        if (SkeletonRoot is not { } root || modelRoot is null) return;
        root.SetParent(modelRoot, false);
        root.ResetValue();
    }

    /// <summary>
    /// The skeleton root goes under <paramref name="mountBone"/> placed so that <paramref name="riderBone"/>'s world
    /// pose equals the mount bone's: the root's local pose is the inverse of the rider bone's pose within the skeleton.
    /// </summary>
    void HangOn(Transform mountBone, Transform riderBone)
    {
        if (SkeletonRoot is not { } root) return;
        root.SetParent(mountBone, false);
        root.ResetValue();
        var inSkeleton = Quaternion.Inverse(root.rotation) * riderBone.rotation;
        var at = root.InverseTransformPoint(riderBone.position);
        var undo = Quaternion.Inverse(inSkeleton);
        root.localRotation = undo;
        root.localPosition = -Vector3.Transform(at, undo);
    }
}
