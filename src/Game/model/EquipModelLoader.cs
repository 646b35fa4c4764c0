using Engine;
using NLua;
using TQ.Entites;

namespace TQ.FwGame;

/// <summary>
/// Builds and holds the equipment models (weapons and their animation controllers) of a model root. This form holds
/// no equipment yet: it answers the model view's forwarders with empty results.
/// </summary>
public class EquipModelLoader : TQ.Core.Page_opt
{
    public readonly ModelView? modelView;
    public bool isInit;

    public EquipModelLoader(GameObject root, Transform rootTransform, ModelView? modelView) : base(root, rootTransform) => this.modelView = modelView;

    public void Initialize() => isInit = true;

    /// <summary>Takes the equipment description (none removes every piece).</summary>
    public void InitEquipsModel(LuaTable? weaponsInfo, Entity? entity) { }

    public void DestroyAllModel() { }
    public void OnDestroy() => DestroyAllModel();
    public void SetModelVisible(bool visible) { }
    public Transform? GetWeaponBoneByEquipId(int equipId, string weaponBoneName) => null;
    public GameObject? GetEquipWeaponObj(int equipId) => null;
    public void ChangeEquipState(int equipId, bool state) { }
    public void SkillChangeEquipInfo(int equipId, bool state) { }
    public void SkillChangeEquipSpecialMountPoint(int equipId, bool state) { }
    public void SetEquipVisible(int equipId, bool state) { }
    public void PlayWeaponSkillAnim(string animName, int equipId, float transition, float speed) { }
    public void BreakWeaponSkillAnim() { }
    public void StopWeaponSkillAnim() { }
    public bool JudgeHaveWeaponAnimator() => false;
    public void SetWeaponAnimTrigger(string paramName, int equipId) { }
    public void SetWeaponAnimFloat(string paramName, float value, int equipId) { }
    public void SetWeaponAnimInt(string paramName, int value, int equipId) { }
    public void SetWeaponAnimBool(string paramName, bool value, int equipId) { }
}
