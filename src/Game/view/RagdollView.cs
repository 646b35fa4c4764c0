using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using TQ.Core;
using TQ.FwGame.Puppet;
using TQ.Utility;

namespace TQ.FwGame;

/// <summary>
/// A monster's ragdoll death on its skeleton root: the template's puppet stays disabled and alive until
/// <see cref="PlayRagdollDead"/> lets it loose, pushes the named bones and drops the held props 0.1 s later;
/// <see cref="ResetRagdoll"/> takes it all back. The switch <see cref="enableRagdoll"/> is shared by every view: the
/// game configuration's "disableRagdoll" sets it once per run and the message "disableRagdoll" flips it for all.
/// </summary>
public class RagdollView : UIPage
{
    public const string DISABLE_RAGDOLL = "disableRagdoll";
    public const float PropDropDelay = 0.1f;

    public static bool enableRagdoll = true;
    public static bool isRagdollSettingInitialized;
    public static readonly string[] msgList = [DISABLE_RAGDOLL];

    public bool isInit;
    /// <summary>The template's puppet; this view never makes one.</summary>
    public PuppetMaster? puppetMaster;
    public readonly List<(PropHolder holder, Prop? prop)> propList = new();

    public override string[]? messages => msgList;

    /// <summary>Back to a fresh run: ragdolls on and the game setting not read.</summary>
    internal static void ResetStatics() => (enableRagdoll, isRagdollSettingInitialized) = (true, false);

    public void InitRagdollView()
    {
        if (!isRagdollSettingInitialized && TQ.AppFacade.gameManager is { } game)
        {
            enableRagdoll = !(game.gameConfig is { } config && Platform.Lua.LuaTables.Get(config, DISABLE_RAGDOLL, false));
            isRagdollSettingInitialized = true;
        }
        if (isInit) return;
        isInit = true;
        foreach (var holder in gameObject.GetComponentsInChildren<PropHolder>(false))
            propList.Add((holder, holder.currentProp));
        if (!puppetMaster.IsAlive()) return;
        puppetMaster!.gameObject.SetActive(true);
        if (!puppetMaster.initiated) puppetMaster.Initiate();
        puppetMaster.SetMode(PuppetMode.Disabled);
        puppetMaster.SetState(PuppetState.Alive);
        puppetMaster.OnPostLateUpdate = OnPuppetPostLateUpdate;
        // Our animator always animates, seen or not, which is what a ragdoll's target needs.
        if (puppetMaster.targetAnimator.IsAlive()) puppetMaster.targetAnimator!.cullingMode = AnimatorCullingMode.AlwaysAnimate;
    }

    void OnPuppetPostLateUpdate()
    {
        if (puppetMaster is null || puppetMaster.mode == PuppetMode.Disabled) return;
        foreach (var (holder, prop) in propList)
            if (prop.IsAlive() && holder.IsAlive() && holder.currentProp == prop)
                (prop!.transform.position, prop.transform.rotation) = (holder.joint.position, holder.joint.rotation);
    }

    public void PlayRagdollDead(float force_x, float force_y, float force_z, string[]? bones)
    {
        if (!enableRagdoll || !gameObject.activeInHierarchy) return;
        StartRoutine(RagdollDead(new Vector3(force_x, force_y, force_z), bones));
    }

    IEnumerator RagdollDead(Vector3 force, string[]? bones)
    {
        if (puppetMaster.IsAlive())
        {
            puppetMaster!.SetMode(PuppetMode.Active);
            puppetMaster.SetState(PuppetState.Frozen);
        }
        yield return null;
        if (puppetMaster.IsAlive() && bones is { Length: > 0 })
        {
            var per = force / bones.Length;
            foreach (var muscle in puppetMaster!.muscles)
                if (muscle.rigidbody.IsAlive() && Array.IndexOf(bones, muscle.rigidbody!.gameObject.name) >= 0)
                    muscle.rigidbody.AddForce(per, ForceMode.VelocityChange);
        }
        yield return new WaitSeconds(PropDropDelay);
        foreach (var (holder, _) in propList)
            if (holder.IsAlive()) holder.Drop();
    }

    public void DestroyRagdollView() => ResetRagdoll();

    public void ResetRagdoll()
    {
        if (!puppetMaster.IsAlive() || !puppetMaster!.initiated) return;
        foreach (var (holder, prop) in propList)
            if (holder.IsAlive()) holder.ForceReset(prop);
        puppetMaster.StoreTargetMappedState();
        puppetMaster.SampleTargetMappedState();
        puppetMaster.SwitchToAliveStateImmediate();
        puppetMaster.SwitchToDisabledModeImmediate();
    }

    public void SetRagdollActive(bool active)
    {
        enableRagdoll = active;
        ResetRagdoll();
    }

    public override void OnMessage(IMessage message)
    {
        if (message.name != DISABLE_RAGDOLL) return;
        message.handled = false;
        if (message.body is bool disable) SetRagdollActive(!disable);
        else GameLog.LogError($"RagdollView: \"{DISABLE_RAGDOLL}\" wants a bool body, not {message.body?.GetType().Name ?? "none"}");
    }
}
