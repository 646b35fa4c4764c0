using Engine;
using Engine.Graphics;
using TQ.Core;
using TQ.Entites;
using TQ.Utility;

namespace TQ.FwGame;

/// <summary>
/// Receives the events of its object's animation clips and states for its owner <see cref="entity"/>: each names an
/// operation of the fixed table <see cref="Operations"/> and its one argument. Every operation but
/// <see cref="GlobalCameraShake"/> does nothing without an owner; an unknown name is logged once and ignored.
/// </summary>
public class AnimatorEventView : UIPage
{
    public const string CAMERA_SHAKE = "CAMERA_SHAKE";

    public DisplayEntity? entity;

    /// <summary>The skinned meshes hidden by <see cref="OnHideSkinMeshes"/> and not yet shown again.</summary>
    public SkinnedMeshRenderer[]? meshes;

    /// <summary>The operations events may name, with how each takes its argument (text, whole number or none).</summary>
    public static readonly IReadOnlyDictionary<string, Action<AnimatorEventView, string?, int>> Operations =
        new Dictionary<string, Action<AnimatorEventView, string?, int>>(StringComparer.Ordinal)
        {
            ["CallLua"] = (v, s, _) => v.CallLua(s ?? ""),
            ["PlayAudio"] = (v, s, _) => v.PlayAudio(s ?? ""),
            ["PlayAudioBind"] = (v, s, _) => v.PlayAudioBind(s ?? ""),
            ["PlayFootsteps"] = (v, s, _) => v.PlayFootsteps(s ?? ""),
            ["PlaySpecifiedAudio"] = (v, s, _) => v.PlaySpecifiedAudio(s ?? ""),
            ["OnJumpBegin"] = (v, _, _) => v.OnJumpBegin(),
            ["OnJumpEnd"] = (v, _, _) => v.OnJumpEnd(),
            ["WithdrawWeapon"] = (v, _, i) => v.WithdrawWeapon(i),
            ["EquipWeapon"] = (v, _, i) => v.EquipWeapon(i),
            ["CameraShake"] = (v, s, _) => v.CameraShake(s ?? ""),
            ["GlobalCameraShake"] = (v, s, _) => v.GlobalCameraShake(s ?? ""),
            ["OnEnterIdle"] = (v, _, _) => v.OnEnterIdle(),
            ["OnExitIdle"] = (v, _, _) => v.OnExitIdle(),
            ["OnEnterShowPoseState"] = (v, _, _) => v.OnEnterShowPoseState(),
            ["OnEnterShowSpecialState"] = (v, _, _) => v.OnEnterShowSpecialState(),
            ["OnStartMountAnimEnd"] = (v, _, _) => v.OnStartMountAnimEnd(),
            ["OnStopMountAnimEnd"] = (v, _, _) => v.OnStopMountAnimEnd(),
            ["OnLifeSkillAnimEnd"] = (v, _, _) => v.OnLifeSkillAnimEnd(),
            ["OnLifeSkillGatherSoulAnim"] = (v, _, _) => v.OnLifeSkillGatherSoulAnim(),
            ["OnHideSkinMeshes"] = (v, _, _) => v.OnHideSkinMeshes(),
            ["OnShowSkinMeshes"] = (v, _, _) => v.OnShowSkinMeshes(),
        };

    readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    /// <summary>Runs the operation <paramref name="name"/> of the table with its argument; an unknown name is logged once.</summary>
    public void Invoke(string name, string? text = null, int number = 0)
    {
        if (Operations.TryGetValue(name, out var operation))
        {
            operation(this, text, number);
            return;
        }
        if (_reported.Add(name)) GameLog.LogWarning($"AnimatorEventView on {gameObject.name}: no operation \"{name}\"; ignored");
    }

    public void CallLua(string fun)
    {
        if (entity is Entity owner) owner.CallLua(fun);
    }

    public void PlayAudio(string audio) => entity?.PlayAudio(audio, null, false);
    public void PlayAudioBind(string audio) => entity?.PlayAudioBind(audio, null, false);
    public void PlayFootsteps(string foot) => entity?.PlayFootsteps(foot);
    public void PlaySpecifiedAudio(string audio) => entity?.PlaySpecifiedAudio(audio);
    public void OnJumpBegin() { }
    public void OnJumpEnd() { }
    public void WithdrawWeapon(int weaponId) => entity?.ChangeEquipState(weaponId, false);
    public void EquipWeapon(int weaponId) => entity?.ChangeEquipState(weaponId, true);

    /// <summary>Only the local player's model shakes the camera.</summary>
    public void CameraShake(string anim)
    {
        if (entity is { isMainPlayer: true }) facade?.SendMessageCommand(CAMERA_SHAKE, anim);
    }

    public void GlobalCameraShake(string anim) => facade?.SendMessageCommand(CAMERA_SHAKE, anim);

    // The idle notices go to fighting entities, the life-skill ones to players; an owner of another kind ignores them.
    public void OnEnterIdle() { if (entity is CombatEntity c && c.IsAlive()) c.OnEnterIdleAnim(); }
    public void OnExitIdle() { if (entity is CombatEntity c && c.IsAlive()) c.OnExitIdleAnim(); }
    public void OnLifeSkillAnimEnd() { if (entity is EntityPlayer p && p.IsAlive()) p.OnLifeSkillAnimEnd(); }
    public void OnLifeSkillGatherSoulAnim() { if (entity is EntityPlayer p && p.IsAlive()) p.OnLifeSkillGatherSoulAnim(); }

    public void OnEnterShowPoseState() => entity?.OnEnterShowPoseState();
    public void OnEnterShowSpecialState() => entity?.OnEnterShowSpecialState();

    public void OnStartMountAnimEnd() { if (entity is MovableEntity m && m.IsAlive()) m.OnStartMountAnimEnd(); }

    public void OnStopMountAnimEnd() { if (entity is MovableEntity m && m.IsAlive()) m.OnStopMountAnimEnd(); }

    /// <summary>Hides the owner's active skinned meshes; meshes still hidden from an earlier call stay in the list.</summary>
    public void OnHideSkinMeshes()
    {
        if (entity?.skeletonView is null) return;
        var hidden = new List<SkinnedMeshRenderer>();
        if (meshes is not null) hidden.AddRange(meshes.Where(m => m.IsAlive()));
        foreach (var m in entity.gameObject.GetComponentsInChildren<SkinnedMeshRenderer>(false))
        {
            if (!hidden.Contains(m)) hidden.Add(m);
            m.gameObject.SetActive(false);
        }
        meshes = hidden.ToArray();
    }

    public void OnShowSkinMeshes()
    {
        if (entity?.skeletonView is null) return;
        if (meshes is not null)
            foreach (var m in meshes)
                if (m.IsAlive()) m.gameObject.SetActive(true);
        meshes = null;
    }
}

/// <summary>
/// A controller state's notice to the animator event view on the animator's object: "AnimatorEventState:Enter" runs
/// the operation Enter when the state is entered, "AnimatorEventState:Enter|Exit" also Exit when it is left, each
/// through the view's fixed table.
/// </summary>
public sealed class AnimatorEventState : Engine.Animation.StateBehaviour
{
    public override void OnStateEnter(Engine.Animation.Animator animator, Engine.Animation.AnimatorStateInfo state, int layerIndex) => Run(animator, 0);

    public override void OnStateExit(Engine.Animation.Animator animator, Engine.Animation.AnimatorStateInfo state, int layerIndex) => Run(animator, 1);

    void Run(Engine.Animation.Animator animator, int part)
    {
        var names = argument.Split('|');
        if (part < names.Length && names[part].Length > 0 && animator.GetComponent<AnimatorEventView>() is { } view) view.Invoke(names[part]);
    }
}
