using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Graphics;
using NLua;
using Platform.Lua;
using TQ.Core;
using TQ.Entites;
using TQ.Utility;

namespace TQ.FwGame;

/// <summary>
/// Hangs an entity's equipment (weapons, wings, pets, temporary weapons) in five slots on the bones of its model,
/// through the model root's scheduler so that equipment arrives after the body queued before it. A slot hangs at
/// its rest point ("hangHp") or its active point ("attachHp"), at the mount points while riding, and at skill or
/// special points on request; each point's bone name comes from the entry's "hangData". A "type" 1 entry has a
/// twin of the same model on the other hand, loaded as its own task on the same queue; every step works without it.
/// </summary>
public class EquipModelLoader : Page_opt
{
    public const string TAG = "EquipModelLoader";
    public const int EquipCount = 5;
    public const string NotInitialized = "Equips not initialized!";
    public const string LuaTableNull = "Equip luaTable null!";
    public const string BoneNotFound = "Bone {0} not found!,equipId:{1},modelId:{2}";
    public const string SpecialMountPoint = "HP_special_mountpoint";
    public const string SkillLayer = "SkillLayer";

    public EquipModelLoadTask?[] equipModels = [];
    public bool[] equipStates = [];
    public bool[] equipVisibles = [];
    public bool isInitialized;
    public TaskQueuedScheduler? queue;
    public SkeletonView? skeletonView;
    public CommonShaderView? shaderView;
    public Entity? entity;
    public readonly ModelView? modelView;
    public Routine? flyStartRoutine;
    /// <summary>The wing's controller, given when a wing hangs.</summary>
    public Animator? wingAnimator;
    /// <summary>Set while the fly start holds the entity in place; the movement reads it.</summary>
    public bool flyForbidMove;
    public Action<EquipModelLoadTask>? eventEquipLoaded;
    public Action<EquipModelLoadTask>? eventEquipUnload;
    public Action? eventEquipTaskFinished;

    public EquipModelLoader(GameObject root, Transform rootTransform, ModelView? modelView) : base(root, rootTransform) => this.modelView = modelView;

    public bool isInit => isInitialized;

    public void Initialize()
    {
        queue = gameObject.GetOrAddComponent<TaskQueuedScheduler>();
        skeletonView = gameObject.GetOrAddComponent<SkeletonView>();
        shaderView = gameObject.GetOrAddComponent<CommonShaderView>();
        if (isInitialized) return;
        equipModels = new EquipModelLoadTask?[EquipCount];
        equipStates = new bool[EquipCount];
        equipVisibles = Enumerable.Repeat(true, EquipCount).ToArray();
        isInitialized = true;
    }

    bool Valid(int equipId) => isInitialized && equipId >= 0 && equipId < EquipCount;

    static T Get<T>(LuaTable table, string key, T def) => LuaTables.Get(table, key, def);

    /// <summary>Queues the equipment of <paramref name="equips"/> (nil: every slot emptied); true when a non-primary piece hangs on the suffix-1 points.</summary>
    public bool InitEquipsModel(LuaTable? equips, Entity? entity)
    {
        this.entity = entity;
        if (!isInitialized) Initialize();
        if (equips is null)
        {
            for (int i = 0; i < EquipCount; i++) Queue(new EquipModelLoadTask { equipId = i });
            return false;
        }
        if (Get(equips, "inCombat", false))
        {
            equipStates[0] = true;
            equipStates[1] = true;
        }
        int scrollLayer = Get(equips, "scrollLayer", 0);
        bool result = false;
        for (int k = 1; equips[k] is { } entry; k++)
        {
            int slot = k - 1;
            if (entry is not LuaTable e)
            {
                GameLog.LogError(TAG, LuaTableNull);
                Queue(new EquipModelLoadTask { equipId = slot });
                continue;
            }
            int modelId = Get(e, "modelId", 0);
            if (modelId == 0 || Get<LuaTable?>(e, "hangData", null) is not { } hang)
            {
                Queue(new EquipModelLoadTask { equipId = slot });
                continue;
            }
            var task = new EquipModelLoadTask
            {
                equipId = slot, modelId = modelId, intensifyLv = Get(e, "intensifyLv", 0), quality = Get(e, "quality", 0), addCount = Get(e, "addCount", 0),
                isSpecial = Get(e, "isSpecial", false), isWing = Get(e, "isWing", false), isTempWeapon = Get(e, "isTempWeapon", false),
                isDevilPet = Get(e, "isDevilPet", false), loadOnGameStart = Get(e, "loadOnGameStart", false), scrollLayer = scrollLayer,
            };
            bool primary = Get(e, "primary", false);
            if (primary || task.isWing || task.isTempWeapon || task.isDevilPet) task.SetPoints(hang, false, withSkill: true);
            else
            {
                task.SetPoints(hang, true, withSkill: false);
                result = true;
            }
            if (Get(hang, "type", 0) == 1)
            {
                var twin = new EquipModelLoadTask
                {
                    equipId = slot, modelId = modelId, intensifyLv = task.intensifyLv, quality = task.quality, addCount = task.addCount, isTwin = true,
                };
                twin.SetPoints(hang, primary, withSkill: false);
                task.second = twin;
            }
            Queue(task);
        }
        queue?.PushAction(() => eventEquipTaskFinished?.Invoke());
        return result;
    }

    void Queue(EquipModelLoadTask task)
    {
        queue?.PushTask(task, OnEquipWillLoad, OnEquipLoaded);
        // The twin loads as its own record right behind, so the loaded step finds its model.
        if (task.second is { } twin) queue?.PushTask(twin, _ => twin.modelId != 0, _ => OnTwinLoaded(task));
        if (Valid(task.equipId) && equipModels[task.equipId] is { } shown && shown.modelId == task.modelId && shown.modelObj.IsAlive()) Intensify(shown, task);
    }

    bool OnEquipWillLoad(ITaskBody? body)
    {
        if (body is not EquipModelLoadTask task) return false;
        if (task.equipId >= equipModels.Length || task.equipId < 0)
        {
            GameLog.LogError(TAG, NotInitialized);
            if (task.second is { } extra) extra.modelId = 0;
            return false;
        }
        var shown = equipModels[task.equipId];
        if (shown is not null && shown.modelObj.IsAlive() && shown.modelId == task.modelId)
        {
            // Nothing is reloaded; the twin's record is dropped too.
            if (task.second is { } twin) twin.modelId = 0;
            return false;
        }
        if (shown is not null) Unload(task.equipId);
        if (task.modelId == 0 && task.second is { } none) none.modelId = 0;
        return task.modelId != 0;
    }

    void Unload(int slot)
    {
        if (equipModels[slot] is not { } shown) return;
        UnloadOne(shown);
        if (shown.second is { } twin && twin.modelObj.IsAlive()) UnloadOne(twin);
        shown.second?.Destroy();
        equipModels[slot] = null;
    }

    void UnloadOne(EquipModelLoadTask task)
    {
        if (task.modelObj is { } model && model.IsAlive())
        {
            eventEquipUnload?.Invoke(task);
            foreach (var r in model.GetComponentsInChildren<Renderer>(true)) shaderView?.UnregisterRenderer(r);
        }
        task.Destroy();
    }

    static List<Renderer> MainRenderers(GameObject model)
    {
        var list = new List<Renderer>();
        foreach (var r in model.GetComponentsInChildren<Renderer>(true))
            if (MeshRenderInfo.IsMainRenderer(r, model.transform)) list.Add(r);
        return list;
    }

    void Dress(EquipModelLoadTask task, EquipModelLoadTask values)
    {
        if (task.modelObj is not { } model) return;
        model.transform.ChangeLayersRecursively(gameObject.layer);
        if (values.isWing || values.isDevilPet) return;
        foreach (var r in MainRenderers(model)) shaderView?.RegisterRenderer(r);
        Intensify(task, values);
    }

    void Intensify(EquipModelLoadTask task, EquipModelLoadTask values)
    {
        if (task.modelObj is not { } model || values.isWing || values.isDevilPet) return;
        foreach (var r in MainRenderers(model))
            AppFacade.renderManager?.ChangeIntensifyMaterial(r, 0, values.modelId, "", values.intensifyLv, values.quality, true, values.scrollLayer,
                values.addCount, values.isSpecial, [], false);
    }

    void OnEquipLoaded(ITaskBody? body)
    {
        if (body is not EquipModelLoadTask task || task.modelObj is not { } model) return;
        Dress(task, task);
        task.weaponAnimator = model.GetComponentsInChildren<Animator>(true).FirstOrDefault(a => a.runtimeAnimatorController is not null);
        equipModels[task.equipId] = task;
        model.SetActive(true);
        ChangeEquipState(task.equipId, equipStates[task.equipId]);
        eventEquipLoaded?.Invoke(task);
    }

    void OnTwinLoaded(EquipModelLoadTask owner)
    {
        if (owner.second is not { } twin || twin.modelObj is not { } model) return;
        if (!Valid(owner.equipId) || equipModels[owner.equipId] != owner)
        {
            twin.Destroy();
            return;
        }
        Dress(twin, owner);
        model.SetActive(true);
        ChangeEquipState(owner.equipId, equipStates[owner.equipId]);
    }

    public void ChangeEquipState(int equipId, bool active)
    {
        if (!Valid(equipId)) return;
        equipStates[equipId] = active;
        if (equipModels[equipId] is not { } task) return;
        HangByState(task, equipId, active);
        if (task.second is { } twin && twin.modelObj.IsAlive()) HangByState(twin, equipId, active);
    }

    void HangByState(EquipModelLoadTask task, int equipId, bool active)
    {
        bool ride = entity.IsAlive() && entity!.GetField("isRide", false) && !task.isWing && !task.isTempWeapon;
        var point = ride ? (active ? task.mountHpActive : task.mountHpInactive) : (active ? task.hpActive : task.hpInactive);
        Hang(task, equipId, point, false);
    }

    void Hang(EquipModelLoadTask task, int equipId, string? point, bool special)
    {
        if (task.modelObj is not { } model || !model.IsAlive()) return;
        if (string.IsNullOrEmpty(point))
        {
            model.SetActive(false);
            return;
        }
        model.SetActive(true);
        if (task.isWing && model.GetComponentInChildren<Animator>(true) is { } wing)
        {
            wingAnimator = wing;
            if (entity.IsAlive()) entity!.CallLua("initWingAnimator", wing);
        }
        var bone = special ? skeletonView?.GetAvatarBone(SpecialMountPoint)?.FindRecursive(point) : skeletonView?.GetAvatarBone(point);
        if (bone is not null)
        {
            model.transform.SetParent(bone, false);
            model.transform.ResetValue();
            if (model.transform.FindRecursive(point) is { } mark && mark != model.transform)
            {
                model.transform.localScale = mark.localScale;
                model.transform.localRotation = mark.localRotation;
                model.transform.localPosition = mark.localPosition;
            }
        }
        else
        {
            model.SetActive(false);
            GameLog.LogError(TAG, string.Format(CultureInfo.InvariantCulture, BoneNotFound, point, equipId, task.modelId));
        }
        model.SetActive(equipVisibles[equipId] && bone is not null);
    }

    public void SkillChangeEquipInfo(int equipId, bool state)
    {
        if (!Valid(equipId) || equipModels[equipId] is not { } task || !task.modelObj.IsAlive()) return;
        if (state)
        {
            (task.hpActive, task.hpInactive) = (task.skillHpActive, task.skillHpInactive);
            Hang(task, equipId, task.skillHpActive, false);
        }
        else
        {
            (task.hpActive, task.hpInactive) = (task.lastHpActive, task.lastHpInactive);
            Hang(task, equipId, task.skillHpInactive, false);
        }
    }

    public void SkillChangeEquipSpecialMountPoint(int equipId, bool state)
    {
        if (!Valid(equipId) || equipModels[equipId] is not { } task || !task.modelObj.IsAlive()) return;
        if (state)
        {
            (task.hpActive, task.hpInactive) = (task.specialHpActive, task.specialHpInactive);
            Hang(task, equipId, task.specialHpActive, true);
        }
        else
        {
            (task.hpActive, task.hpInactive) = (task.lastHpActive, task.lastHpInactive);
            Hang(task, equipId, task.specialHpInactive, false);
        }
    }

    public void SetEquipVisible(int equipId, bool active)
    {
        if (!Valid(equipId)) return;
        equipVisibles[equipId] = active;
        if (equipModels[equipId] is not { } task) return;
        if (task.modelObj is { } m && m.IsAlive()) m.SetActive(active);
        if (task.second?.modelObj is { } t && t.IsAlive()) t.SetActive(active);
    }

    public void SetModelVisible(bool visible)
    {
        if (!isInitialized) return;
        foreach (var task in equipModels)
        {
            if (task is null) continue;
            foreach (var model in new[] { task.modelObj, task.second?.modelObj })
                if (model is not null && model.IsAlive())
                    foreach (var r in model.GetComponentsInChildren<Renderer>(false)) r.enabled = visible;
        }
    }

    public GameObject? GetEquipWeaponObj(int equipId) => Valid(equipId) && equipModels[equipId]?.modelObj is { } m && m.IsAlive() ? m : null;

    public Transform? GetEquipBoneTransformByWeaponId(int equipId, string boneName) => GetEquipWeaponObj(equipId)?.transform.FindRecursive(boneName);

    public Transform? GetWeaponBoneByEquipId(int equipId, string weaponBoneName) => GetEquipBoneTransformByWeaponId(equipId, weaponBoneName);

    public void DestroyAllModel()
    {
        if (!isInitialized) return;
        for (int i = 0; i < EquipCount; i++) Unload(i);
    }

    public void OnDestroy() => DestroyAllModel();

    // ---- weapon animation ----

    public Animator? GetWeaponAnimator(int equipId) => Valid(equipId) && equipModels[equipId]?.weaponAnimator is { } a && a.IsAlive() ? a : null;

    Animator? Playable(int equipId) => GetWeaponAnimator(equipId) is { parameterCount: > 0 } a ? a : null;

    public void PlayWeaponSkillAnim(string animName, int equipId, float transition, float speed)
    {
        if (Playable(equipId) is not { } a) return;
        a.speed = speed;
        a.Play(animName, a.GetLayerIndex(SkillLayer), transition);
    }

    public void BreakWeaponSkillAnim()
    {
        foreach (var slot in new[] { 0, 1 })
        {
            if (Playable(slot) is not { } a) continue;
            a.speed = 1;
            a.Play("empty", a.GetLayerIndex(SkillLayer), 0);
        }
    }

    public void StopWeaponSkillAnim()
    {
        foreach (var slot in new[] { 0, 1 })
        {
            if (GetWeaponAnimator(slot) is not { } a) continue;
            a.speed = 1;
            a.SetTrigger("skill_break");
        }
    }

    public bool JudgeHaveWeaponAnimator() => GetWeaponAnimator(0) is not null || GetWeaponAnimator(1) is not null;

    public void SetWeaponAnimTrigger(string paramName, int equipId) => Playable(equipId)?.SetTrigger(paramName);
    public void SetWeaponAnimFloat(string paramName, float value, int equipId) => Playable(equipId)?.SetFloat(paramName, value);
    public void SetWeaponAnimInt(string paramName, int value, int equipId) => Playable(equipId)?.SetInteger(paramName, value);
    public void SetWeaponAnimBool(string paramName, bool value, int equipId) => Playable(equipId)?.SetBool(paramName, value);

    // ---- flying ----

    public void SetFlyStartAnim(Entity? entity, Transform? skeleton, Transform? equip, Transform? equipBone, Vector3 delta, Vector3 euler)
    {
        if (flyStartRoutine is not null)
        {
            modelView?.StopRoutine(flyStartRoutine);
            flyStartRoutine = null;
        }
        if (equip.IsAlive()) equip!.localScale = new Vector3(0.001f);
        if (modelView is not null && gameObject.activeInHierarchy) flyStartRoutine = modelView.StartRoutine(FlyStart(entity, skeleton, equip, equipBone, delta, euler));
    }

    IEnumerator FlyStart(Entity? entity, Transform? skeleton, Transform? equip, Transform? equipBone, Vector3 delta, Vector3 euler)
    {
        var animator = entity.IsAlive() ? entity!.animator : null;
        flyForbidMove = true;
        animator?.SetBool(AnimatorView.IS_FLY, true);
        animator?.SetTrigger(AnimatorView.FLY_START_READY);
        yield return new WaitSeconds(0.9f);
        if (equip.IsAlive()) equip!.localScale = Vector3.One;
        if (skeleton.IsAlive())
        {
            skeleton!.ResetValue();
            skeleton.SetParent(equipBone, true);
            skeleton.localPosition = delta;
            skeleton.localEulerAngles = euler;
        }
        if (wingAnimator.IsAlive()) wingAnimator!.SetTrigger(AnimatorView.FLY_START);
        animator?.SetTrigger(AnimatorView.FLY_START);
        yield return new WaitSeconds(0.4f);
        flyForbidMove = false;
        flyStartRoutine = null;
    }

    public void SetFlyIdleAnim(Entity? entity)
    {
        if (wingAnimator.IsAlive()) wingAnimator!.SetTrigger(AnimatorView.NO_FLY_START);
        if (entity.IsAlive() && entity!.animator is { } animator)
        {
            animator.SetBool(AnimatorView.IS_FLY, true);
            animator.SetTrigger(AnimatorView.NO_FLY_START);
        }
        flyForbidMove = false;
    }

    /// <summary>One piece of equipment in its slot.</summary>
    public sealed class EquipModelLoadTask : PrefabLoadTask
    {
        public int equipId, modelId, intensifyLv, quality, addCount;
        public bool isSpecial;
        public string? hpActive, hpInactive, lastHpActive, lastHpInactive, skillHpActive, skillHpInactive, specialHpActive, specialHpInactive, mountHpActive, mountHpInactive;
        public bool isWing, isDevilPet, loadOnGameStart, isTempWeapon, isTwin;
        public Action? beforeDestory;
        public Entity? combatEntity;
        public Animator? weaponAnimator;
        public int scrollLayer;
        public EquipModelLoadTask? second;

        /// <summary>
        /// The bone names of the hang points, read from the entry's "hangData": its plain keys ("attachHp", with skill
        /// "2" and special "3" pairs) or its suffix-1 keys. A key the table lacks leaves its point empty, which hides
        /// the model there.
        /// </summary>
        public void SetPoints(LuaTable hangData, bool suffixOne, bool withSkill)
        {
            string? Point(string key) => LuaTables.Get<string?>(hangData, key, null);
            var s = suffixOne ? "1" : "";
            (hpActive, hpInactive) = (Point("attachHp" + s), Point("hangHp" + s));
            (mountHpActive, mountHpInactive) = (Point("attachMountHp" + s), Point("hangMountHp" + s));
            if (withSkill)
            {
                (skillHpActive, skillHpInactive) = (Point("attachHp2"), Point("hangHp2"));
                (specialHpActive, specialHpInactive) = (Point("attachHp3"), Point("hangHp3"));
            }
            (lastHpActive, lastHpInactive) = (hpActive, hpInactive);
        }

        public override string assetName
        {
            get => isWing || isDevilPet ? string.Format(CultureInfo.InvariantCulture, "{0}_skeleton", modelId) : modelId.ToString(CultureInfo.InvariantCulture);
            set { }
        }

        public override string bundlePath
        {
            get => string.Format(CultureInfo.InvariantCulture, "{2}/{0}/prefabs/{1}.prefab", modelId, assetName, isWing || isDevilPet ? "character" : "Item");
            set { }
        }

        public override string ToString() => string.Format(CultureInfo.InvariantCulture, "EquipModelInfo {{ modelId={0} }}", modelId);

        public override void Destroy()
        {
            beforeDestory?.Invoke();
            weaponAnimator = null;
            if (modelObj is { } model && model.IsAlive()) model.transform.SetParent(null, false);
            base.Destroy();
        }
    }
}
