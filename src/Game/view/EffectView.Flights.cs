using System.Collections;
using System.Numerics;
using Engine;
using Engine.Assets;
using NLua;
using Platform.Lua;
using TQ.Entites;
using Framework;
using TQ.Utility;

namespace TQ.FwGame;

// The flight steps of playing an effect: the blade afterimages' weapon, the skin-bound particles, the homing souls and
// the Bezier flights, each from its table in the effect's Lua data.
public partial class EffectView
{
    /// <summary>
    /// Reads "pilihuixuanzhanInfo": scales the effect by "weaponScale" and opens its first blade-afterimage controller
    /// with the weapon "modelId" at "path" (none for 0 or an empty path; the controller's own model reopens without a
    /// load; otherwise loaded through the resource layer, whose path check refuses a path that leaves the assets, in a
    /// routine when "isAsync").
    /// </summary>
    void UpdatePiLiHuiXuanZhanEffect(Transform effectTrans, EffectData data)
    {
        if (data.luaTable is not { } table || LuaTables.Get<LuaTable?>(table, "pilihuixuanzhanInfo", null) is not { } info) return;
        effectTrans.localScale = Vector3.One * LuaTables.Get(info, "weaponScale", 1f);
        var ctrl = effectTrans.gameObject.GetComponentInChildren<PilihuixuanzhanCtrl>(true);
        if (ctrl is null) return;
        ctrl.isOff = LuaTables.Get(info, "isOff", false);
        int modelId = LuaTables.Get(info, "modelId", 0);
        var path = LuaTables.Get<string?>(info, "path", null);
        if (modelId <= 0 || string.IsNullOrEmpty(path))
        {
            ctrl.EnableResetInfo();
            ctrl.Open(0, null);
        }
        else if (modelId == ctrl.modelId)
        {
            ctrl.EnableResetInfo();
            ctrl.Open2();
        }
        else if (LuaTables.Get(info, "isAsync", true)) StartRoutine(LoadWeapon(ctrl, modelId, path, true));
        else Routines.RunToEnd(LoadWeapon(ctrl, modelId, path, false), 0);
    }

    IEnumerator LoadWeapon(PilihuixuanzhanCtrl ctrl, int modelId, string path, bool isAsync)
    {
        var request = isAsync ? ResourceManager.LoadAssetAsync(path, typeof(Prefab)) : ResourceManager.LoadAsset(path, typeof(Prefab));
        yield return request;
        using (request)
        {
            if (request.asset is not Prefab prefab)
            {
                GameLog.LogWarning(TAG, "pilihuixuanzhanInfo: weapon \"" + path + "\" not loaded: " + request.error);
                yield break;
            }
            if (!ctrl.IsAlive()) yield break;
            var weapon = prefab.Instantiate(transform);
            ctrl.EnableResetInfo();
            ctrl.Open(modelId, weapon);
        }
    }

    /// <summary>Registers every skin effect of the effect object (inactive ones included) with the model of the entity this view belongs to.</summary>
    void SetXifengciLei(Transform effectTrans)
    {
        var entity = GetComponentInParent<DisplayEntity>();
        if (!entity.IsAlive() || entity!.modelView is null) return;
        foreach (var lei in effectTrans.gameObject.GetComponentsInChildren<Xifengci_Lei>(true)) entity.RegisterXiFengCiLeiMesh(lei);
    }

    /// <summary>
    /// Reads "youhunInfo" and opens every homing soul of the effect (inactive ones included), aimed at the bone of
    /// the entity "target" named by its <see cref="YouhunCtrl.targetBoneName"/>, else at the entity's position object;
    /// without an entity it opens and flies to where it started.
    /// </summary>
    void UpdateYouhunEffect(Transform effectTrans, EffectData data)
    {
        if (data.luaTable is not { } table || LuaTables.Get<LuaTable?>(table, "youhunInfo", null) is not { } info) return;
        var entity = LuaTables.Get<DisplayEntity?>(info, "target", null);
        if (!entity.IsAlive()) entity = null;
        foreach (var soul in effectTrans.gameObject.GetComponentsInChildren<YouhunCtrl>(true))
        {
            // A soul that has not woken yet has not filled its bone name from its type.
            soul.InitBoneName();
            if (entity is not null) soul.target = FindBone(entity, soul.targetBoneName) ?? entity.positionAgent;
            soul.isOpen = true;
        }
    }

    /// <summary>
    /// Reads "bezierPathInfo" and starts every Bezier flight of the effect (inactive ones included) at the entity
    /// "target"'s position object, else at the point "targetPos" (missing coordinates 0).
    /// </summary>
    void UpdateBezierPathInfoEffect(Transform effectTrans, EffectData data)
    {
        if (data.luaTable is not { } table || LuaTables.Get<LuaTable?>(table, "bezierPathInfo", null) is not { } info) return;
        var entity = LuaTables.Get<DisplayEntity?>(info, "target", null);
        bool hasPoint = LuaTables.Get<object?>(info, "targetPos", null) is not null;
        var point = LuaTables.Get(info, "targetPos", Vector3.Zero);
        foreach (var flight in effectTrans.gameObject.GetComponentsInChildren<BezierPathCtrl>(true))
        {
            if (entity.IsAlive()) flight.target = entity!.positionAgent;
            else if (hasPoint)
            {
                flight.target = null;
                flight.targetPos = point;
            }
            flight.SetFly();
        }
    }
}
