using System.Numerics;
using Engine;
using Engine.Animation;
using NLua;
using TQ.Core;
using TQ.FwGame;
using TQ.Utility;

namespace TQ.Entites;

// The operations the scripts call on an actor, each forwarded to the view that does the work, and the position,
// bone and bite queries answered from the position agent and the skeleton.
public partial class DisplayEntity
{
    public const string HpHead1 = "HP_head1";
    public const string HpHeadHit = "HP_head_hit";

    public virtual void SetRendererTypeMask(float typeMaskBloom, float typeMaskNoBloom) { }

    public virtual void GetRendererTypeMask(out float typeMaskBloom, out float typeMaskNoBloom) => (typeMaskBloom, typeMaskNoBloom) = (0, 0);

    public virtual void ChangeModel(LuaTable entity) => modelView?.ChangeModel(entity);

    public virtual int GetModelID() => modelView?.simpleModel?.GetSimpleObjModelId() ?? 0;

    public virtual void ChangeEquips(LuaTable weaponsInfo) => modelView?.ChangeEquipsModel(weaponsInfo);
    public virtual void SkillChangeEquipInfo(int equipId, bool state) => modelView?.SkillChangeEquipInfo(equipId, state);
    public virtual void SkillChangeEquipSpecialMountPoint(int equipId, bool state) => modelView?.SkillChangeEquipSpecialMountPoint(equipId, state);
    public virtual void PlayWeaponSkillAnim(string animName, float transition, float speed, int equipId) => modelView?.PlayWeaponSkillAnim(animName, transition, speed, equipId);
    public virtual bool JudgeHaveWeaponAnimator() => modelView?.JudgeHaveWeaponAnimator() ?? false;
    public virtual void BreakWeaponSkillAnim() => modelView?.BreakWeaponSkillAnim();
    public virtual void StopWeaponSkillAnim() => modelView?.StopWeaponSkillAnim();
    public virtual void SetWeaponAnimTrigger(string paramName, int equipId) => modelView?.SetWeaponAnimTrigger(paramName, equipId);
    public virtual void SetWeaponAnimBool(string paramName, bool value, int equipId) => modelView?.SetWeaponAnimBool(paramName, value, equipId);
    public virtual void SetWeaponAnimFloat(string paramName, float value, int equipId) => modelView?.SetWeaponAnimFloat(paramName, value, equipId);
    public virtual void SetWeaponAnimInt(string paramName, int value, int equipId) => modelView?.SetWeaponAnimInt(paramName, value, equipId);
    public virtual void ChangeEquipState(int equipId, bool state) => modelView?.ChangeEquipState(equipId, state);
    public virtual void SetEquipVisible(int equipId, bool state) => modelView?.SetEquipVisible(equipId, state);

    /// <summary>The model's visibility when there is a model view; the effects are shown or hidden in any case.</summary>
    public virtual void SetModelVisible(bool visible)
    {
        modelView?.SetModelVisible(visible);
        if (visible) ShowEffect();
        else HideEffect();
    }

    public virtual Transform? GetBone(string boneName) => skeletonView?.GetBone(boneName);

    public virtual void refreshEffectView()
    {
        if (effectView is null || skeletonView is null) return;
        effectView.InitEffect(skeletonView.transform, positionRoot, GetBone, GetWeaponBoneByEquipId);
    }

    public virtual void refreshAnimatorView(AnimatorView? animatorView) => this.animatorView = animatorView;

    public virtual void PlaySkillAnim(string skillAnim, float transitionDuration, float speed, bool isTigger) =>
        animatorView?.PlaySkillAnim(skillAnim, transitionDuration, speed, isTigger);

    public virtual void PlayAction(string actionName) => animatorView?.PlayState(actionName);
    public virtual void StopSkillAnim() => animatorView?.StopSkillAnim();
    public virtual void BreakSkillAnim() => animatorView?.BreakSkillAnim();

    public virtual void SkillSyncPosition(float[] pos)
    {
        if (positionAgent is not null && pos is { Length: >= 3 }) positionAgent.position = new Vector3(pos[0], pos[1], pos[2]);
    }

    public virtual void SkillSyncPosition2(float posx, float posy, float posz, float posw)
    {
        if (positionAgent is not null) positionAgent.position = new Vector3(posx, posy, posz);
    }

    public virtual void SetEffectRenderLevel(int renderLevel) => effectView?.SetEffectRenderLevel(renderLevel);

    /// <summary>
    /// Starts the effect the table describes; when its object arrives it goes to the local player's effect layer or
    /// the actor's layer, stays hidden while the settings block skill effects, and the proxy hears "onLoadedEffect".
    /// </summary>
    public virtual void PlayEffect(string key, LuaTable effect)
    {
        if (effectView is null)
        {
            GameLog.LogError("effectView is null");
            return;
        }
        bool blocked = AppFacade.gameManager?.gameSetting?["blockSkillEffect"] is true;
        effectView.PlayEffect(key, effect, t => OnEffectLoaded(t, key, effect, blocked));
    }

    void OnEffectLoaded(Transform? effect, string key, LuaTable table, bool blocked)
    {
        if (!effect.IsAlive()) return;
        effect!.ChangeLayersRecursively(isMainPlayer ? MainPlayerEffectLayer : gameObject.layer);
        if (blocked) effect.gameObject.SetActive(false);
        onLoadedEffect(key, Platform.Lua.LuaTables.Get(table, "instanceId", 0L));
    }

    public virtual void StopEffect(string key) => effectView?.StopEffect(key);
    public virtual void HideEffect() => effectView?.HideEffect();
    public virtual void ShowEffect() => effectView?.ShowEffect();
    public virtual void StopEffectById(long id) => effectView?.StopEffectById(id);
    public virtual void DestroyAllEffect() => effectView?.DestroyAllEffect();
    public Transform? GetEffect(long instanceId) => effectView?.GetEffect(instanceId);
    public Transform? GetEffectByKey(string key) => effectView?.GetEffectByKey(key);
    public void UpdateParticlesFlyInfo(long instanceId, LuaTable effect) => effectView?.UpdateParticlesFlyInfo(instanceId, effect);

    public virtual int PlayAudio(string audio, LuaTable? audioParams, bool loop) =>
        audioView?.PlayAudioBind(audio, positionAgent, audioParams, loop, 1) ?? -1;

    public virtual int PlayAudioAt(string audio, Vector3 position, LuaTable? audioParams, bool loop, int cd, int triggerId, int soundtype) =>
        audioView?.PlayAudioAt(audio, position.X, position.Y, position.Z, audioParams, loop, cd, triggerId, soundtype) ?? -1;

    public virtual int PlayAudioBind(string audio, LuaTable? audioParams, bool loop) => PlayAudio(audio, audioParams, loop);
    public virtual void StopPlayerMoving(string audio) => audioView?.PlayerMoving(audio);
    public virtual void PlayerWalkAudio(string audio, bool loop, float cd, LuaTable? audioParams) => audioView?.PlayerWalk(audio, positionAgent, loop, cd, audioParams);
    public virtual void StopMusic() => audioView?.StopAllMusic();
    public virtual void StoppingInjured() => audioView?.StoppingInjuredAudio();
    public virtual void PlayingInjured(string audio) => audioView?.PlayingInjuredAudio(audio, positionAgent);
    public virtual void PlayLevel(string audio) => audioView?.IsPlayUpLevel(audio, positionAgent);
    public virtual void StopAudioById(int id) => audioView?.StopAudio(id);

    public void PlaySpecifiedAudio(string audio)
    {
        var at = positionAgent?.position ?? Vector3.Zero;
        audioView?.PlayAudioAt(audio, at.X, at.Y, at.Z, null, false, 0, 0, 0);
    }

    public const string SurfaceParameter = "Surface";
    readonly Dictionary<string, float> _stepParams = new(1);

    /// <summary>A footstep: the sound of the ground under the entity (its surface as "Surface"), then the step listener hears the foot.</summary>
    public virtual void PlayFootsteps(string foot)
    {
        var at = positionAgent?.position ?? Vector3.Zero;
        if (audioView is not null && FrameworkFacade.footstepsManager?.getFootstepInfo(at.X, at.Z) is { sound.Length: > 0 } ground)
        {
            _stepParams[SurfaceParameter] = ground.surface;
            audioView.PlayAudioAt(ground.sound, at, _stepParams, false, 0);
        }
        onPlaySteps?.Invoke(foot);
    }

    public virtual void ChangeAnimSpeed(float speed) => animatorView?.ChangeAnimSpeed(speed);

    public Vector3 GetClientPos() => positionAgent?.position ?? Vector3.Zero;

    public void GetClientPosXYZ(out float x, out float y, out float z) => Split(GetClientPos(), out x, out y, out z);

    public Vector3 GetClientForward() => positionAgent?.forward ?? Vector3.Zero;

    /// <summary>The position agent's position and yaw (degrees) as w; also kept in <see cref="pos"/>.</summary>
    public Vector4 GetCurrentPosition()
    {
        if (positionAgent is not null) _pos = new Vector4(positionAgent.position, positionAgent.eulerAngles.Y);
        return _pos;
    }

    public void GetCurrentPositionXYZ(out float x, out float y, out float z, out float w)
    {
        var p = GetCurrentPosition();
        (x, y, z, w) = (p.X, p.Y, p.Z, p.W);
    }

    /// <summary>The bone's position minus the position agent's; zeros when the bone is missing.</summary>
    public void GetBoneOffset(string bone, out float x, out float y, out float z)
    {
        var b = GetBone(bone);
        Split(b is null ? Vector3.Zero : b.position - GetClientPos(), out x, out y, out z);
    }

    public void GetBonePos(string bone, out float x, out float y, out float z) => Split(GetBone(bone)?.position ?? Vector3.Zero, out x, out y, out z);

    /// <summary>The point taken into world space by the position agent, minus the agent's position.</summary>
    public void GetLocalToWorldOffset(float x, float y, float z, out float ox, out float oy, out float oz)
    {
        var offset = positionAgent is null ? new Vector3(x, y, z) : positionAgent.TransformPoint(new Vector3(x, y, z)) - positionAgent.position;
        Split(offset, out ox, out oy, out oz);
    }

    /// <summary>
    /// The head bone's height above the position agent ("HP_head1" for damage numbers, else "HP_head_hit"); 0 while
    /// the bone is missing, which is looked up again next time. A found bone is kept.
    /// </summary>
    public float GetHitHeight(bool isDamageNumber)
    {
        ref var cache = ref isDamageNumber ? ref hpHead1 : ref hpHeadHit;
        if (!cache.IsAlive()) cache = GetBone(isDamageNumber ? HpHead1 : HpHeadHit);
        if (cache is null) return 0;
        return cache.position.Y - (positionAgent?.position.Y ?? 0);
    }

    public void SetAnimatorTrigger(string paramName, bool value) => SetAnimatorTrigger(Animator.StringToHash(paramName), value);
    public void SetAnimatorTrigger(int paramName, bool value) => animatorView?.SetTrigger(paramName, value);
    public void SetAnimatorBool(string paramName, bool value) => SetAnimatorBool(Animator.StringToHash(paramName), value);
    public void SetAnimatorBool(int paramName, bool value) => animatorView?.SetBool(paramName, value);
    public void SetAnimatorFloat(string paramName, float value) => SetAnimatorFloat(Animator.StringToHash(paramName), value);
    public void SetAnimatorFloat(int paramName, float value) => animatorView?.SetFloat(paramName, value);
    public void SetAnimatorInt(string paramName, int value) => SetAnimatorInt(Animator.StringToHash(paramName), value);
    public void SetAnimatorInt(int paramName, int value) => animatorView?.SetInt(paramName, value);

    public bool HasAnimTrigger(string name) => animatorView?.ContainsParameter(Animator.StringToHash(name)) ?? false;
    public void SetAnimTrigger(string anim, bool state) => SetAnimatorTrigger(Animator.StringToHash(anim), state);
    public void SetAnimTrigger(int anim, bool state) => animatorView?.SetTrigger(anim, state);

    public virtual void EnableShadow(bool enable) => modelView?.EnableShadow(enable);
    public void ReceiveShadow(bool enable) => modelView?.ReceiveShadow(enable);
    public void EnableKeyWord(string key, bool enable) => modelView?.EnableKeyWord(key, enable);
    public void EnableXRay(bool enable) => modelView?.EnableXRay(enable);
    public GameObject?[]? GetPartObjs(int type) => modelView?.GetPartObjs(type);
    public GameObject? GetEquipWeaponObj(int equipId) => modelView?.GetEquipWeaponObj(equipId);
    public Transform? GetWeaponBoneByEquipId(int equipId, string weaponBoneName) => modelView?.GetWeaponBoneByEquipId(equipId, weaponBoneName);
    public void SetFlyLayerWeight(float weight) => animatorView?.SetFlyLayerWeight(weight);
    public void SetMountLayerWeight(float weight) => animatorView?.SetMountLayerWeight(weight);

    public virtual void StartFrameFreeze()
    {
        animatorView?.StartFrameFreeze();
        effectView?.StartFrameFreeze();
    }

    public virtual void FrameFreeze(float duration)
    {
        animatorView?.FrameFreeze(duration);
        effectView?.FrameFreeze(duration);
    }

    /// <summary>Gets or adds the range painter on first use, bound to this entity, and draws the circle.</summary>
    public virtual void DrawCircleSolid(Transform t, Vector3 center, float radius, Color color)
    {
        if (lRPaintRangeView is null)
        {
            lRPaintRangeView = gameObject.GetOrAddComponent<LRPaintRangeView>();
            lRPaintRangeView.Initialize(this);
        }
        lRPaintRangeView.DrawCircleSolid(t, center, radius, color);
    }

    /// <summary>
    /// Another actor holds this one in its bone: a copy of this actor's model hangs from that bone (layer 22); any
    /// actor but the local player hides its own object, the local player hands the camera a node on the copy.
    /// </summary>
    public virtual void StartBitten(DisplayEntity other, string boneName)
    {
        var holder = other.skeletonView?.GetBone(boneName);
        if (holder is null) return;
        var ownBone = skeletonView?.GetBone(boneName);
        var modelRoot = transform.FindRecursive(ModelRootName);
        if (modelRoot is null) return;
        bodyCopy = EngineObject.Instantiate(modelRoot.gameObject, holder, false);
        var copy = bodyCopy.transform;
        copy.localPosition = ownBone is null ? Vector3.Zero : GetClientPos() - ownBone.position;
        copy.localRotation = Quaternion.Identity;
        copy.ChangeLayersRecursively(BittenBodyLayer);
        if (!isMainPlayer)
        {
            gameObject.SetActive(false);
            return;
        }
        var target = new GameObject("BiteCameraTarget").transform;
        target.SetParent(copy, false);
        target.localPosition = Vector3.Zero;
        facade?.SendMessageCommand("CAMERA_BITE_START", target);
    }

    /// <summary>Ends the bite: the copy goes and its world position is given; the actor (or, for the local player, the camera) is restored.</summary>
    public virtual void StopBitten(out float x, out float y, out float z)
    {
        var at = Vector3.Zero;
        if (bodyCopy.IsAlive())
        {
            at = bodyCopy!.transform.position;
            Destroy(bodyCopy);
        }
        bodyCopy = null;
        if (isMainPlayer) facade?.SendMessageCommand("CAMERA_BITE_END");
        else gameObject.SetActive(true);
        Split(at, out x, out y, out z);
    }

    public virtual void EnterSkillState() { }
    public virtual void StopMove() { }
    public virtual void ResetSpeed() { }

    public virtual void OnSkillEnd()
    {
        if (animatorView is not null)
        {
            animatorView.StopSkillAnim();
            animatorView.OnSkillAnimEnd();
        }
        StopWeaponSkillAnim();
    }

    public virtual void OnBreakSkill() => SetModelVisible(true);
    public virtual bool ClientAnimMove() => clientAnimMove;
    public virtual void SetClientAnimMove(bool move) => clientAnimMove = move;
    public virtual void StartSkillAnimMove(bool moveSkill) { }
    public virtual void StopSkillAnimMove() { }

    public virtual Transform? GetNearestHitPosition(Vector3 pos) => skeletonView?.GetNearestHitPosition(pos);

    /// <summary>The nearest hit bone's position, else the position agent's.</summary>
    public virtual Vector3 GetNearestHitByPos(float[] pos)
    {
        var at = pos is { Length: >= 3 } ? new Vector3(pos[0], pos[1], pos[2]) : Vector3.Zero;
        return GetNearestHitPosition(at)?.position ?? GetClientPos();
    }

    public virtual void AddOtherMat(string matResPath, int avatarModelPartType) => modelView?.AddOtherMat(matResPath, avatarModelPartType);
    public virtual void RemoveOtherMat(string matResPath, int avatarModelPartType) => modelView?.RemoveOtherMat(matResPath, avatarModelPartType);

    static void Split(Vector3 v, out float x, out float y, out float z) => (x, y, z) = (v.X, v.Y, v.Z);
}
