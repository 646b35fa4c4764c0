namespace TQ;

/// <summary>
/// The bone-name rules that the self-moving effects and the bone-anchored lines share: the name of a bone type,
/// the default bone, the weapon hang points, and filling the four configured names of an effect from their types.
/// </summary>
public static class ZhangXinLeiBoneNames
{
    public const string DefaultBoneName = "Hp_ZhangXinLeiEffect";

    // Indexed by the type's value; the names are the types' own, kept as constants so asking allocates nothing.
    static readonly string[] Names =
    [
        DefaultBoneName, "HP_hand_right_item1", "HP_hand_left_item1", "Hp_ZhangXinLeiEffect", "Hp_monster_hand_left_item1",
        "Hp_monster_hand_right_item1", "Hp_Effect_Hang_Top", "Hp_Effect_Hang_Center", "Hp_Effect_Hang_Bottom",
    ];

    /// <summary>The bone a type names; <see cref="ZhangXinLeiBoneNameType.None"/> and values outside 1 to 8 give the default bone.</summary>
    public static string GetBoneNameByType(ZhangXinLeiBoneNameType type) =>
        (int)type is >= 1 and <= 8 ? Names[(int)type] : DefaultBoneName;

    /// <summary>The three hang points belong to the weapon, compared exactly (case included).</summary>
    public static bool IsWeaponBone(string? boneName) =>
        boneName is "Hp_Effect_Hang_Top" or "Hp_Effect_Hang_Center" or "Hp_Effect_Hang_Bottom";

    /// <summary>Fills a name from its type only when it is empty, so a name set in the asset wins over its type.</summary>
    public static void Fill(ref string? name, ZhangXinLeiBoneNameType type)
    {
        if (string.IsNullOrEmpty(name)) name = GetBoneNameByType(type);
    }
}
