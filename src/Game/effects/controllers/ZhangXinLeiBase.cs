using Engine;

namespace TQ.FwGame;

/// <summary>
/// The base of the line effects between two anchors: what the effect view hands it when it places the effect —
/// the start and target anchors, chosen by the component's bone names (a weapon bone of <see cref="equipId"/> for
/// the weapon hang names).
/// </summary>
public class ZhangXinLeiBase : Script
{
    public const string DefaultBoneName = "Hp_ZhangXinLeiEffect";

    public string? startBoneName;
    public string? targetBoneName;
    public string? defaultStartBoneName;
    public string? defaultTargetBoneName;
    public int equipId;
    public Transform? start;
    public Transform? target;

    public virtual string GetDefaultBoneName() => DefaultBoneName;

    /// <summary>The weapon's hang points (case-sensitive).</summary>
    public static bool IsWeaponBone(string? boneName) =>
        boneName is EffectView.weaponHangTopEffectBoneName or EffectView.weaponHangCenterEffectBoneName or EffectView.weaponHangBottomEffectBoneName;
}
