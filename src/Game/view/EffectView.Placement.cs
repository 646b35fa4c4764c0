using System.Numerics;
using Engine;
using Engine.Effects;
using NLua;
using Platform.Lua;
using TQ.Entites;
using TQ.Utility;

namespace TQ.FwGame;

/// <summary>Where an effect goes: its mount type's parent and pose, then the skill components inside it are given their targets.</summary>
public partial class EffectView
{
    public const int DefaultLayer = 0;
    public const int UILayer = 5;

    /// <summary>Places a new instance by its record's table and wires the components inside it.</summary>
    void Place(EffectData data, Transform t)
    {
        var table = data.luaTable;
        t.ChangeLayersRecursively(data.mountType == (int)EffectMountType.UICamera ? UILayer : DefaultLayer);
        data.effectTrans = t;
        if (table is null) return;
        PlaceByMountType(data, t, table);
        if (LuaTables.Get(table, "trail", false))
            foreach (var trail in t.gameObject.GetComponentsInChildren<TrailRenderer>(true)) trail.Clear();
        data.delayCloseEffect = t.gameObject.GetComponent<DelayCloseEffect>();
        UpdateZhangXinLeiEffect(t, table);
        UpdatePiLiHuiXuanZhanEffect(t, table);
        SetMoveSelfEffect(t, table);
        SetXifengciLei(t);
        UpdateYouhunEffect(t, table);
        UpdateBezierPathInfoEffect(t, table);
        SetFlyParticles(t, table);
    }

    /// <summary>The mesh-skin effects are registered with the model view of the entity this view belongs to.</summary>
    void SetXifengciLei(Transform t)
    {
        var skins = t.gameObject.GetComponentsInChildren<Xifengci_Lei>(true);
        if (skins.Length == 0 || gameObject.GetComponentInParent<DisplayEntity>() is not { modelView: { } modelView }) return;
        foreach (var skin in skins) modelView.RegisterXiFengCiLeiMesh(skin, modelView.isAvatarModel);
    }

    /// <summary>
    /// The ghost components get the "youhunInfo" target's bone named by their target bone name (else its position
    /// object) and are opened, with or without a target. The soul flies to its target, so the target bone is the one
    /// meant; a soul that has not woken yet fills that name from its type first.
    /// </summary>
    void UpdateYouhunEffect(Transform t, LuaTable table)
    {
        if (LuaTables.Get<LuaTable?>(table, "youhunInfo", null) is not { } info) return;
        var target = LuaTables.Get<DisplayEntity?>(info, "target", null);
        foreach (var ghost in t.gameObject.GetComponentsInChildren<YouhunCtrl>(true))
        {
            ghost.InitBoneName();
            if (target is not null)
                ghost.target = (!string.IsNullOrEmpty(ghost.targetBoneName) ? target.GetBone(ghost.targetBoneName!) : null) ?? target.positionAgent;
            ghost.isOpen = true;
        }
    }

    /// <summary>The curve-path components fly to the "bezierPathInfo" target entity, else to its "targetPos".</summary>
    void UpdateBezierPathInfoEffect(Transform t, LuaTable table)
    {
        if (LuaTables.Get<LuaTable?>(table, "bezierPathInfo", null) is not { } info) return;
        var target = LuaTables.Get<DisplayEntity?>(info, "target", null);
        var point = LuaTables.Get<LuaTable?>(info, "targetPos", null);
        foreach (var path in t.gameObject.GetComponentsInChildren<BezierPathCtrl>(true))
        {
            if (target is not null) path.target = target.positionAgent;
            else if (point is not null)
            {
                path.target = null;
                path.targetPos = new Vector3(LuaTables.Get(point, "x", 0f), LuaTables.Get(point, "y", 0f), LuaTables.Get(point, "z", 0f));
            }
            path.SetFly();
        }
    }

    /// <summary>Applies the fly-particle keys of the table to the effect of that id.</summary>
    public void UpdateParticlesFlyInfo(long instanceId, LuaTable? info)
    {
        if (info is not null && GetEffect(instanceId) is { } t && t.IsAlive()) SetFlyParticles(t, info);
    }

    /// <summary>"flyTarget" (or, with "flyToSelf", the bone "flyBone", else the model root), "flyPosition", "flyOffsetPos", "flySpeed", "flyDelay".</summary>
    void SetFlyParticles(Transform t, LuaTable table)
    {
        var flies = t.gameObject.GetComponentsInChildren<FlyParticles>(true);
        if (flies.Length == 0) return;
        var target = LuaTables.Get<Transform?>(table, "flyTarget", null);
        if (LuaTables.Get(table, "flyToSelf", false))
        {
            var bone = LuaTables.Get<string?>(table, "flyBone", null);
            target = (!string.IsNullOrEmpty(bone) ? getBone?.Invoke(bone!) : null) ?? modelRoot;
        }
        foreach (var fly in flies)
        {
            fly.target = target;
            fly.targetPosition = LuaTables.Get(table, "flyPosition", Vector3.Zero);
            fly.offset = LuaTables.Get(table, "flyOffsetPos", Vector3.Zero);
            fly.speed = LuaTables.Get(table, "flySpeed", 0f);
            fly.delay = LuaTables.Get(table, "flyDelay", 0f);
        }
    }

    void PlaceByMountType(EffectData data, Transform t, LuaTable table)
    {
        var root = modelRoot ?? transform;
        var position = LuaTables.Get(table, "position", Vector3.Zero);
        var rotation = LuaTables.Get(table, "rotation", Vector3.Zero);
        var scale = LuaTables.Get(table, "scale", Vector3.One);
        bool keepWorldPos = LuaTables.Get(table, "keepWorldPos", false);
        var mount = (EffectMountType)data.mountType;
        switch (mount)
        {
            case EffectMountType.World:
                t.SetParent(transform, false);
                t.position = LuaTables.Get(table, "position", root.position);
                t.eulerAngles = LuaTables.Get(table, "rotation", root.eulerAngles);
                t.localScale = scale;
                break;
            case EffectMountType.Camera:
                if (CameraView.worldCamera.IsAlive()) t.SetParent(CameraView.worldCamera!.transform, false);
                SetLocal(t, position, rotation, scale);
                break;
            case EffectMountType.UICamera:
                root.localScale = LuaTables.Get(table, "parentScale", Vector3.One);
                t.SetParent(root, false);
                SetLocal(t, position + LuaTables.Get(table, "anchorOffset", Vector3.Zero), rotation, scale);
                break;
            case EffectMountType.HangWeapon or EffectMountType.HangWeapon_Top or EffectMountType.HangWeapon_Center or EffectMountType.HangWeapon_Bottom:
                t.SetParent(getWeaponBone?.Invoke(LuaTables.Get(table, "equipId", 0), WeaponBoneName(mount)) ?? root, false);
                SetLocal(t, position, rotation, scale);
                break;
            default:
                AnchorOnBone(t, table, root, position, scale, keepWorldPos);
                break;
        }
        if (LuaTables.Get(table, "useModelSize", false)) t.localScale = scale;
        if (rotation != Vector3.Zero) t.localEulerAngles = rotation;
        if (LuaTables.Get(table, "faceToSource", false))
        {
            var source = LuaTables.Get(table, "sourcePosition", Vector3.Zero);
            var to = new Vector3(source.X, t.position.Y, source.Z) - t.position;
            if (to.LengthSquared() > 1e-8f) t.rotation = Rotations.LookRotation(Vector3.Normalize(to));
        }
    }

    /// <summary>The types that start on a bone (or the model root) and then move to their own parent.</summary>
    void AnchorOnBone(Transform t, LuaTable table, Transform root, Vector3 position, Vector3 scale, bool keepWorldPos)
    {
        var bone = LuaTables.Get<string?>(table, "bone", null);
        var anchor = !LuaTables.Get(table, "useHitBone", false) && !string.IsNullOrEmpty(bone) ? getBone?.Invoke(bone!) : null;
        anchor ??= modelRoot;
        if (anchor is null)
        {
            GameLog.LogError("targetTransform is null");
            return;
        }
        t.localScale = scale;
        if (keepWorldPos) t.position = position;
        var localRotation = t.localRotation;
        t.SetParent(anchor, true);
        t.localRotation = localRotation;
        // A self-moving effect keeps the height of what it hangs on: the offset's height is dropped.
        if (LuaTables.Get(table, "EffectSelfMoveBase", false)) position.Y = 0;
        if (!keepWorldPos) t.localPosition = position;
        if (positionRoot.IsAlive()) positionRoot!.position = root.position;
        switch ((EffectMountType)LuaTables.Get(table, "mountType", 0))
        {
            case EffectMountType.Local:
                t.SetParent(transform, true);
                if (!keepWorldPos)
                {
                    t.position = root.TransformPoint(position);
                    t.rotation = root.rotation;
                }
                break;
            case EffectMountType.FollowPosition:
                if (positionRoot.IsAlive()) t.SetParent(positionRoot, true);
                break;
            case EffectMountType.FollowPositionAndRotation:
                t.SetParent(root, true);
                break;
            case EffectMountType.FollowBoneHeight:
                if (!positionRoot.IsAlive()) break;
                t.SetParent(positionRoot, true);
                t.localRotation = Quaternion.Identity;
                t.localPosition = new Vector3(0, t.localPosition.Y, 0);
                t.localScale = Vector3.One;
                break;
            case EffectMountType.HangTarget:
                if (LuaTables.Get(table, "followTarget", false) && LuaTables.Get<DisplayEntity?>(table, "hangTarget", null) is { positionAgent: { } agent })
                    t.SetParent(agent, true);
                break;
        }
    }

    static void SetLocal(Transform t, Vector3 position, Vector3 rotation, Vector3 scale)
    {
        t.localPosition = position;
        t.localEulerAngles = rotation;
        t.localScale = scale;
    }

    static string WeaponBoneName(EffectMountType mount) => mount switch
    {
        EffectMountType.HangWeapon_Top => weaponHangTopEffectBoneName,
        EffectMountType.HangWeapon_Center => weaponHangCenterEffectBoneName,
        EffectMountType.HangWeapon_Bottom => weaponHangBottomEffectBoneName,
        _ => weaponHangEffectBoneName,
    };

    /// <summary>
    /// "pilihuixuanzhanInfo": the effect takes "weaponScale"; its first spinning-weapon component is switched by
    /// "isOff" and opened with no weapon, with the one it holds (same "modelId"), or with a new copy of "path" made
    /// under this view (loaded asynchronously unless "isAsync" is false).
    /// </summary>
    void UpdatePiLiHuiXuanZhanEffect(Transform t, LuaTable table)
    {
        if (LuaTables.Get<LuaTable?>(table, "pilihuixuanzhanInfo", null) is not { } info) return;
        float scale = LuaTables.Get(info, "weaponScale", 1f);
        t.localScale = new Vector3(scale, scale, scale);
        var spin = t.gameObject.GetComponentInChildren<PilihuixuanzhanCtrl>(true);
        if (spin is null) return;
        spin.isOff = LuaTables.Get(info, "isOff", false);
        int modelId = LuaTables.Get(info, "modelId", 0);
        var path = LuaTables.Get<string?>(info, "path", null);
        if (modelId <= 0 || string.IsNullOrEmpty(path))
        {
            spin.EnableResetInfo();
            spin.Open(0, null);
            return;
        }
        if (spin.modelId == modelId)
        {
            spin.EnableResetInfo();
            spin.Open2();
            return;
        }
        if (!Framework.AssetPath.IsSafe(path, TAG)) return;
        if (LuaTables.Get(info, "isAsync", true)) StartRoutine(LoadWeapon(spin, modelId, path!));
        else
        {
            using var request = Framework.ResourceManager.LoadAsset(path!, typeof(Engine.Assets.Prefab));
            OpenWithWeapon(spin, modelId, path!, request);
        }
    }

    System.Collections.IEnumerator LoadWeapon(PilihuixuanzhanCtrl spin, int modelId, string path)
    {
        using var request = Framework.ResourceManager.LoadAssetAsync(path, typeof(Engine.Assets.Prefab));
        yield return request;
        OpenWithWeapon(spin, modelId, path, request);
    }

    void OpenWithWeapon(PilihuixuanzhanCtrl spin, int modelId, string path, Framework.BaseRequest request)
    {
        if (request.res is not Engine.Assets.Prefab prefab)
        {
            GameLog.LogError(TAG, "spinning weapon does not load: " + path + " " + request.error);
            return;
        }
        if (!spin.IsAlive()) return;
        spin.EnableResetInfo();
        spin.Open(modelId, prefab.Instantiate(transform, false));
    }

    /// <summary>The line effects get their two ends from the "zhangxinleiInfo" entities "start" and "target".</summary>
    void UpdateZhangXinLeiEffect(Transform t, LuaTable table)
    {
        if (LuaTables.Get<LuaTable?>(table, "zhangxinleiInfo", null) is not { } info) return;
        var from = LuaTables.Get<DisplayEntity?>(info, "start", null);
        var to = LuaTables.Get<DisplayEntity?>(info, "target", null);
        foreach (var line in t.gameObject.GetComponentsInChildren<ZhangXinLeiBase>(true))
        {
            line.start = Anchor(from, line, line.startBoneName, line.defaultStartBoneName);
            line.target = Anchor(to, line, line.targetBoneName, line.defaultTargetBoneName);
        }
    }

    /// <summary>
    /// The self-moving components get the "EffectSelfMoveBaseTarget" entity (by bone when they ask for one, else its
    /// position object) and, in every case, the map's height function.
    /// </summary>
    void SetMoveSelfEffect(Transform t, LuaTable table)
    {
        var target = LuaTables.Get<DisplayEntity?>(table, "EffectSelfMoveBaseTarget", null);
        if (!target.IsAlive()) target = null;
        foreach (var move in t.gameObject.GetComponentsInChildren<EffectSelfMoveBase>(true)) AimSelfMove(move, target);
    }
}
