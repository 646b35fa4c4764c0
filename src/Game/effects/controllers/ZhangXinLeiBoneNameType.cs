namespace TQ;

/// <summary>The anchor bone a skill effect joins; 1 to 8 name the bone of the same name, anything else the default bone.</summary>
public enum ZhangXinLeiBoneNameType
{
    None = 0,
    HP_hand_right_item1 = 1,
    HP_hand_left_item1 = 2,
    Hp_ZhangXinLeiEffect = 3,
    Hp_monster_hand_left_item1 = 4,
    Hp_monster_hand_right_item1 = 5,
    Hp_Effect_Hang_Top = 6,
    Hp_Effect_Hang_Center = 7,
    Hp_Effect_Hang_Bottom = 8,
}
