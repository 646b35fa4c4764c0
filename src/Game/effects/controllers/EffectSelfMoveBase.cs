using System.Numerics;
using Engine;
using NLua;
using Platform.Lua;
using TQ.Utility;

namespace TQ;

/// <summary>
/// The base of skill effects that travel by themselves from the caster to a target and burst there. It drives the
/// flying visual <see cref="effectTra"/> and the optional burst visual <see cref="bombObj"/>: a burst when the visual
/// comes within <see cref="bombDis"/> of the target, and an end phase from <see cref="durationTime"/> after enabling
/// that bursts or hides the visual and, <see cref="bombDurationTime"/> later, raises <see cref="overCallback"/> once.
/// The subclasses move the visual; the engine's callbacks only forward to the five public virtual steps.
/// </summary>
public class EffectSelfMoveBase : Script
{
    public Transform? effectTra;
    public GameObject? bombObj;
    public float durationTime = 1;
    public float bombDurationTime = 0.3f;
    public float bombDis = 1.5f;
    public bool isAutoBomb;
    public bool isAutoCloseEff = true;
    public Transform? target;
    public bool isNeedTargetBomb = true;
    public bool isOpenSetStartOffset;
    public Vector3 startOffset;
    /// <summary>The ground height under a world point (x, y, z); the effect view sets it to the map's height query.</summary>
    [NonSerialized] public Func<float, float, float, float>? getMapHeightFunc;
    public int type;
    public bool isOpenFindBone;
    public ZhangXinLeiBoneNameType startBoneNameType;
    public string? startBoneName;
    public ZhangXinLeiBoneNameType targetBoneNameType;
    public string? targetBoneName;
    public ZhangXinLeiBoneNameType deafultStartBoneNameType = ZhangXinLeiBoneNameType.Hp_ZhangXinLeiEffect;
    public string? defaultStartBoneName;
    public ZhangXinLeiBoneNameType defaultTargetBoneNameType = ZhangXinLeiBoneNameType.Hp_ZhangXinLeiEffect;
    public string? defaultTargetBoneName;

    protected internal float bombTime;
    protected internal bool isBomb;
    protected internal float curBombTime;
    /// <summary>Set by the scripts; raised once per flight when the end phase has lasted <see cref="bombDurationTime"/>.</summary>
    [NonSerialized] public LuaFunction? overCallback;
    protected internal bool isShowOver;
    [SerializeField] protected internal bool isUseHalfBombDis = true;
    [SerializeField] protected internal bool isStartCalcBomb = true;

    // Raising the callback on every end-phase frame would run the scripts' end logic each frame; once per flight is meant.
    protected bool overRaised;
    bool _toldMissing;
    bool _running;

    protected override void OnWake()
    {
        isUseHalfBombDis = true;
        isStartCalcBomb = true;
        if (isOpenFindBone) InitBoneName();
        OnAwake();
    }

    protected override void OnEnable()
    {
        // Without its flying visual the component has nothing to drive: it says so once and switches itself off.
        if (!effectTra.IsAlive())
        {
            if (!_toldMissing) GameLog.LogError($"{GetType().Name} on {gameObject.name} has no effectTra; it turns itself off");
            _toldMissing = true;
            enabled = false;
            return;
        }
        _running = true;
        overRaised = false;
        OnSelfEnable();
    }

    protected override void OnUpdate() => OnSelfUpdate();

    protected override void OnDisable()
    {
        if (!_running) return;
        _running = false;
        OnSelfDisable();
    }

    protected override void OnDestroyed() => OnSelfDestroy();

    public virtual void OnAwake() { }

    public virtual void OnSelfEnable()
    {
        isBomb = false;
        curBombTime = 0;
        isShowOver = false;
        bombTime = Time.time + durationTime;
        if (bombObj.IsAlive()) bombObj!.SetActive(false);
        effectTra?.gameObject.SetActive(true);
    }

    public virtual void OnSelfUpdate()
    {
        if (!effectTra.IsAlive()) return;
        if (isStartCalcBomb && isNeedTargetBomb && !isBomb && target.IsAlive())
        {
            var from = effectTra!.position;
            var to = target!.position;
            if (Vector3.Distance(from, to) <= bombDis) Bomb(isUseHalfBombDis ? (from + to) * 0.5f : from);
        }
        if (Time.time < bombTime) return;
        curBombTime += Time.deltaTime;
        if (curBombTime >= bombDurationTime) RaiseOver();
        if (!isBomb)
        {
            if (isAutoBomb) Bomb(effectTra!.position);
            if (isAutoCloseEff && effectTra!.gameObject.activeSelf) effectTra.gameObject.SetActive(false);
        }
        isShowOver = true;
    }

    /// <summary>Raises the over callback the first time it is due in this flight; a failing callback is logged with Lua's traceback and the frame goes on.</summary>
    protected void RaiseOver()
    {
        if (overRaised || overCallback is null) return;
        overRaised = true;
        if (LuaState.Of(overCallback) is not { IsDisposed: false } state) return;
        using var call = state.Hold(overCallback, "overCallback");
        try { call.Call(); }
        catch (LuaCallException e) { GameLog.LogException(e); }
    }

    public virtual void OnSelfDisable() => target = null;

    public virtual void OnSelfDestroy() { }

    /// <summary>Bursts once per flight: hides the flying visual and shows the burst visual at <paramref name="bombPos"/>.</summary>
    public void Bomb(Vector3 bombPos)
    {
        if (isBomb) return;
        isBomb = true;
        if (effectTra.IsAlive() && effectTra!.gameObject.activeSelf) effectTra.gameObject.SetActive(false);
        if (!bombObj.IsAlive()) return;
        bombObj!.transform.position = bombPos;
        bombObj.SetActive(true);
    }

    public Vector3 GetEffectPos() => effectTra.IsAlive() ? effectTra!.position : transform.position;

    public string GetDefaultBoneName() => ZhangXinLeiBoneNames.DefaultBoneName;

    public bool IsWeaponBone(string? boneName) => ZhangXinLeiBoneNames.IsWeaponBone(boneName);

    protected internal string GetBoneNameByType(ZhangXinLeiBoneNameType boneType) => ZhangXinLeiBoneNames.GetBoneNameByType(boneType);

    protected internal void InitBoneName()
    {
        ZhangXinLeiBoneNames.Fill(ref startBoneName, startBoneNameType);
        ZhangXinLeiBoneNames.Fill(ref targetBoneName, targetBoneNameType);
        ZhangXinLeiBoneNames.Fill(ref defaultStartBoneName, deafultStartBoneNameType);
        ZhangXinLeiBoneNames.Fill(ref defaultTargetBoneName, defaultTargetBoneNameType);
    }
}
