using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using NLua;
using TQ.FwGame;
using TQ.Utility;

namespace TQ.Entites;

/// <summary>
/// The ordinary monster: a combat entity whose model loads through the model view, which gets a ragdoll when its
/// skeleton has loaded, dissolves after death ("delayDie" milliseconds after it, over "dissolveDuration" seconds) and
/// postpones its destruction until its show effects have played out (at least "delayDestruction" milliseconds).
/// </summary>
public class EntityMonster : CombatEntity
{
    public RagdollView? ragdollView;
    public Routine? dissolveRoutine;
    public Routine? delayDestroyRoutine;

    /// <summary>A created dissolve that waits for the object to become active; <see cref="dissolveRoutine"/> names it once started.</summary>
    IEnumerator? _pendingDissolve;

    public override void OnCreateEntity(LuaTable proxy)
    {
        base.OnCreateEntity(proxy);
        stick = GetField("stick", false);
        CreateModelledViews(proxy);
    }

    protected override void CreateModelView()
    {
        base.CreateModelView();
        if (modelView is null) return;
        modelView.eventSkeletonLoaded += OnMonsterSkeletonLoaded;
        modelView.eventFinishTask += OnModelChangeLoaded;
    }

    protected virtual void OnMonsterSkeletonLoaded()
    {
        if (AnimateLoadedSkeleton() is not { } root) return;
        ragdollView = root.gameObject.GetOrAddComponent<RagdollView>();
        ragdollView.InitRagdollView();
        OnSkeletonLoaded();
    }

    public override void OnEnterCombat()
    {
        base.OnEnterCombat();
        if (motorView is not null) motorView.speed = GetField("moveSpeedB", motorView.speed);
    }

    /// <summary>Death also schedules the dissolve; on an inactive object it waits, unstarted, for destruction to clear it.</summary>
    public override void UpdateEntityDeadState(bool state)
    {
        base.UpdateEntityDeadState(state);
        if (!state || shaderView is null) return;
        var dissolve = DeathDissolve();
        if (gameObject.activeInHierarchy) dissolveRoutine = StartRoutine(dissolve);
        else _pendingDissolve = dissolve;
    }

    /// <summary>Whether a death dissolve is scheduled, started or not.</summary>
    public bool dissolvePending => dissolveRoutine is not null || _pendingDissolve is not null;

    IEnumerator DeathDissolve()
    {
        if (shaderView is null) yield break;
        float delayDie = GetField("delayDie", 1f), duration = GetField("dissolveDuration", 1f);
        float wait = delayDie / 1000 - duration;
        if (wait > 0) yield return new WaitSeconds(wait);
        else yield return null;
        shaderView?.PlayDissolve(duration, false);
        dissolveRoutine = null;
    }

    public override void PlayRagdollDead(float[] force, string[] bones)
    {
        if (ragdollView is null || force is not { Length: >= 3 }) return;
        ragdollView.PlayRagdollDead(force[0], force[1], force[2], bones);
    }

    public void PlayRagdollDead(LuaTable force, LuaTable bones) => PlayRagdollDead(Numbers(force), Texts(bones));

    static string[] Texts(LuaTable? table)
    {
        var texts = new List<string>();
        for (long i = 1; table?[i] is string s; i++) texts.Add(s);
        return texts.ToArray();
    }

    /// <summary>Destruction waits for the longer of "delayDestruction" and the show effects, the monster scaled away meanwhile.</summary>
    public override void OnDestroyEntity()
    {
        float delayDestruction = GetField("delayDestruction", 0f);
        if (effectView is not null)
        {
            float delay = MathF.Max(delayDestruction * 0.001f, effectView.GetShowEffectMaxDurationTime());
            if (delay > 0 && gameObject.activeInHierarchy)
            {
                effectView.SetShowEffectParentToPositionRoot();
                delayDestroyRoutine = StartRoutine(DelayDestoryEntity(delay));
                return;
            }
        }
        DestroyEntity();
    }

    public IEnumerator DelayDestoryEntity(float delay)
    {
        if (positionAgent is not null) positionAgent.localScale = Vector3.Zero;
        yield return new WaitSeconds(delay);
        delayDestroyRoutine = null;
        DestroyEntity();
    }

    public void DestroyEntity()
    {
        if (ragdollView is not null) ragdollView.DestroyRagdollView();
        if (shaderView is not null)
        {
            if (dissolveRoutine is not null) StopRoutine(dissolveRoutine);
            dissolveRoutine = null;
            _pendingDissolve = null;
            shaderView.ClearShaderView();
        }
        base.OnDestroyEntity();
    }

    public void DelayPlayDissolve() => shaderView?.PlayDissolve(GetField("dissolveDuration", 1f), false);

    public virtual void PlayStone(int duration, bool revertPlay) => shaderView?.PlayDissolve(duration, revertPlay);
    public virtual void PlayDissolveInvisible() => shaderView?.PlayDissolve(GetField("dissolveDuration", 1f), false);
    public virtual void RevertDissolveInvisible() => shaderView?.PlayDissolve(GetField("dissolveDuration", 1f), true);

    public void EnterState(string stateName, float pro, float animLength) => CallLua("enterState", stateName, pro, animLength);
    public void ExitState(string stateName) => CallLua("exitState", stateName);
}
