using Engine;

namespace TQ.FwGame;

// The equipment forwarders: each goes to the entity's equipment loader and does nothing (or answers nothing) without it.
public partial class ModelView
{
    public Transform? GetWeaponBoneByEquipId(int equipId, string weaponBoneName) => equipsModel?.GetWeaponBoneByEquipId(equipId, weaponBoneName);
    public GameObject? GetEquipWeaponObj(int equipId) => equipsModel?.GetEquipWeaponObj(equipId);
    public virtual void ChangeEquipState(int equipId, bool state) => equipsModel?.ChangeEquipState(equipId, state);
    public virtual void SkillChangeEquipInfo(int equipId, bool state) => equipsModel?.SkillChangeEquipInfo(equipId, state);
    public virtual void SkillChangeEquipSpecialMountPoint(int equipId, bool state) => equipsModel?.SkillChangeEquipSpecialMountPoint(equipId, state);
    public virtual void SetEquipVisible(int equipId, bool state) => equipsModel?.SetEquipVisible(equipId, state);
    public void PlayWeaponSkillAnim(string animName, float transition, float speed, int equipId) => equipsModel?.PlayWeaponSkillAnim(animName, equipId, transition, speed);
    public void BreakWeaponSkillAnim() => equipsModel?.BreakWeaponSkillAnim();
    public void StopWeaponSkillAnim() => equipsModel?.StopWeaponSkillAnim();
    public bool JudgeHaveWeaponAnimator() => equipsModel?.JudgeHaveWeaponAnimator() ?? false;
    public void SetWeaponAnimTrigger(string paramName, int equipId) => equipsModel?.SetWeaponAnimTrigger(paramName, equipId);
    public void SetWeaponAnimBool(string paramName, bool value, int equipId) => equipsModel?.SetWeaponAnimBool(paramName, value, equipId);
    public void SetWeaponAnimFloat(string paramName, float value, int equipId) => equipsModel?.SetWeaponAnimFloat(paramName, value, equipId);
    public void SetWeaponAnimInt(string paramName, int value, int equipId) => equipsModel?.SetWeaponAnimInt(paramName, value, equipId);
}
