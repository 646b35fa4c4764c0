using Engine;
using NLua;
using Platform.Lua;
using TQ.Core;
using TQ.Entites;

namespace TQ.FwGame;

// The skill-effect side of playing an effect: the anchors of the bone-anchored lines and of the self-moving effects,
// the map-height query they use, and the two-step close of an effect that carries a DelayCloseEffect.
public partial class EffectView
{
    sealed partial class EffectData
    {
        public LuaTable? luaTable;
        public DelayCloseEffect? delayCloseEffect;
    }

    static readonly Func<float, float, float, float> MapHeight = GetMapHeightFunc;

    /// <summary>The current map's ground height at (x, z); <paramref name="y"/> while there is no map manager.</summary>
    public static float GetMapHeightFunc(float x, float y, float z) => GlobalGenerator.mapCfgMgr is { } map ? map.GetHeight(x, y, z) : y;

    // A self-moving effect keeps the height of the transform it hangs on: the offset's height is dropped.
    void ReadSkillEffectData(EffectData data, LuaTable effect)
    {
        data.luaTable = effect;
        if (LuaTables.Get(effect, "EffectSelfMoveBase", false) && !LuaTables.Get(effect, "keepWorldPos", false)) data.position.Y = 0;
    }

    void ConfigureSkillEffect(EffectData data, Transform effectTrans)
    {
        data.delayCloseEffect = effectTrans.GetComponent<DelayCloseEffect>();
        UpdateZhangXinLeiEffect(effectTrans, data);
        UpdatePiLiHuiXuanZhanEffect(effectTrans, data);
        SetMoveSelfEffect(effectTrans, data);
        SetXifengciLei(effectTrans);
        UpdateYouhunEffect(effectTrans, data);
        UpdateBezierPathInfoEffect(effectTrans, data);
    }

    /// <summary>
    /// Aims every self-moving effect under the effect object (inactive ones included) at the entity under
    /// "EffectSelfMoveBaseTarget": a bone of it when the component looks for bones, else its position agent; without
    /// an entity the target stays. The map-height query is set in every case.
    /// </summary>
    void SetMoveSelfEffect(Transform effectTrans, EffectData data)
    {
        var entity = data.luaTable is { } table ? LuaTables.Get<DisplayEntity?>(table, "EffectSelfMoveBaseTarget", null) : null;
        if (!entity.IsAlive()) entity = null;
        foreach (var move in effectTrans.gameObject.GetComponentsInChildren<EffectSelfMoveBase>(true))
        {
            AimSelfMove(move, entity);
        }
    }

    /// <summary>
    /// Sets the two anchors of every bone-anchored line under the effect object from the entities "start" and
    /// "target" of the table "zhangxinleiInfo"; an end without an entity is left empty.
    /// </summary>
    void UpdateZhangXinLeiEffect(Transform effectTrans, EffectData data)
    {
        if (data.luaTable is not { } table || LuaTables.Get<LuaTable?>(table, "zhangxinleiInfo", null) is not { } info) return;
        var from = LuaTables.Get<DisplayEntity?>(info, "start", null);
        var to = LuaTables.Get<DisplayEntity?>(info, "target", null);
        foreach (var line in effectTrans.gameObject.GetComponentsInChildren<ZhangXinLeiBase>(true))
        {
            line.start = Anchor(from, line, line.startBoneName, line.defaultStartBoneName);
            line.target = Anchor(to, line, line.targetBoneName, line.defaultTargetBoneName);
        }
    }

    /// <summary>One self-moving effect: its target from the entity (left as it is without one) and the map-height query.</summary>
    internal static void AimSelfMove(EffectSelfMoveBase move, DisplayEntity? entity)
    {
        if (entity is not null)
            move.target = move.isOpenFindBone
                ? FindBone(entity, move.targetBoneName) ?? FindBone(entity, move.defaultTargetBoneName) ?? FindBone(entity, move.GetDefaultBoneName()) ?? entity.positionAgent
                : entity.positionAgent;
        move.getMapHeightFunc = MapHeight;
    }

    /// <summary>One end of a line: the end's bone (the weapon's for a hang point), its default bone, the default bone, the position object.</summary>
    internal static Transform? Anchor(DisplayEntity? entity, ZhangXinLeiBase line, string? boneName, string? defaultName)
    {
        if (!entity.IsAlive()) return null;
        Transform? named = null;
        if (!string.IsNullOrEmpty(boneName))
            named = line.IsWeaponBone(boneName) ? entity!.GetWeaponBoneByEquipId(line.equipId, boneName) : entity!.GetBone(boneName);
        return named ?? FindBone(entity!, defaultName) ?? FindBone(entity!, line.GetDefaultBoneName()) ?? entity!.positionAgent;
    }

    static Transform? FindBone(DisplayEntity entity, string? boneName) =>
        string.IsNullOrEmpty(boneName) ? null : entity.GetBone(boneName) is { } bone && bone.IsAlive() ? bone : null;

    // A looping effect counts down only once its delayed close has started and asks for it.
    static bool CountsDownWhileLooping(EffectData data) =>
        data.delayCloseEffect.IsAlive() && data.delayCloseEffect!.delayInnoreLoop && data.delayCloseEffect.IsSetDelay;

    /// <summary>The first end of an effect with a delayed close: its meshes go and it lives on for the delay.</summary>
    static bool DelayClose(EffectData data)
    {
        var delay = data.delayCloseEffect;
        if (!delay.IsAlive() || delay!.IsSetDelay || delay.delayCloseTime <= 0) return false;
        data.durationTime = delay.delayCloseTime;
        delay.CloseMesh();
        return true;
    }
}
