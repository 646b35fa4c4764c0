using Engine;
using TQ.Entites;

namespace TQ.FwGame;

// How the skill effects find their anchors on an entity: the self-moving effects' target and the lines' two ends.
public partial class EffectView
{
    static readonly Func<float, float, float, float> MapHeight = GetMapHeightFunc;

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
}
