using Engine;

namespace TQ.FwGame;

/// <summary>
/// The base of the effects that move by themselves towards a target: what the effect view hands it when it places
/// the effect — the target (found by bone when <see cref="isOpenFindBone"/>) and the map's height function.
/// </summary>
public class EffectSelfMoveBase : Script
{
    public const string DefaultBoneName = "Hp_ZhangXinLeiEffect";

    public bool isOpenFindBone;
    public string? targetBoneName;
    public string? defaultTargetBoneName;
    public Transform? target;
    public Func<float, float, float, float>? getMapHeightFunc;

    public virtual string GetDefaultBoneName() => DefaultBoneName;
}
