using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Assets;
using TQ.Core;
using TQ.Utility;

namespace TQ.FwGame;

/// <summary>
/// The camera-shake component, one per game (<see cref="instance"/>; a second one, say in another scene, logs and
/// destroys itself). Its clips play on a hidden child, <see cref="target"/> ("ShakeTarget"), whose pose the camera
/// (<see cref="cameraTransform"/>, its child camera unless set) takes every late update while a shake plays, so the
/// helper stands where the camera rests. "CAMERASHAKE_ANIM_SELECT" picks a clip by name or by index, "CAMERA_SHAKE"
/// plays the picked one; it leaves "CAMERA_SHAKE" unhandled, so every other listener hears it as well. Stopping puts
/// the target back at local zero and the camera back on it.
/// </summary>
public class ShakeHelper : UIPage
{
    public const string CAMERASHAKE_ANIM_SELECT = "CAMERASHAKE_ANIM_SELECT", CAMERA_SHAKE = "CAMERA_SHAKE", TargetName = "ShakeTarget";
    static readonly string[] MsgList = [CAMERASHAKE_ANIM_SELECT, CAMERA_SHAKE];

    /// <summary>The one at work in this engine instance (each world keeps its own).</summary>
    public static ShakeHelper? instance
    {
        get => World.Current.GetSystem<Slot>().value;
        set => World.Current.GetSystem<Slot>().value = value;
    }

    sealed class Slot { public ShakeHelper? value; }

    public Engine.Transform? target;
    public Engine.Transform? cameraTransform;
    public Animation? clipPlayer;
    /// <summary>The shake clips, added to the clip player at wake under their own names (their curves move "ShakeTarget").</summary>
    public AnimationClip[] clips = [];
    public string? selectedClip;
    public bool playing { get; private set; }

    public override string[]? messages => MsgList;

    protected override void OnWake()
    {
        if (instance.IsAlive() && !ReferenceEquals(instance, this))
        {
            GameLog.Log($"ShakeHelper on {gameObject.name}: one is already at work on {instance!.gameObject.name}; this one removes itself");
            Destroy(this);
            return;
        }
        instance = this;
        base.OnWake();
        clipPlayer ??= GetComponent<Animation>();
        if (clips.Length > 0)
        {
            if (clipPlayer is null)
            {
                clipPlayer = gameObject.AddComponent<Animation>();
                clipPlayer.playAutomatically = false;
            }
            foreach (var clip in clips) if (clip is not null) clipPlayer.AddClip(clip, clip.name);
            selectedClip ??= clips[0]?.name;
        }
        if (target is null)
        {
            target = transform.Find(TargetName);
            if (target is null)
            {
                target = new GameObject(TargetName).transform;
                target.SetParent(transform, false);
            }
        }
        cameraTransform ??= GetComponentInChildren<Engine.Graphics.Camera>(true)?.transform;
    }

    protected override void OnDestroyed()
    {
        if (!ReferenceEquals(instance, this)) return;
        instance = null;
        base.OnDestroyed();
    }

    public override void OnMessage(IMessage message)
    {
        switch (message.name)
        {
            case CAMERASHAKE_ANIM_SELECT: Select(message.body); break;
            case CAMERA_SHAKE: PlayTargetAnim(); break;
        }
    }

    /// <summary>Picks the clip to play: by name, or by its index among the player's clips (a Lua number).</summary>
    public void Select(object? choice)
    {
        string? name = choice switch
        {
            string text => text,
            double or long or int => ClipAt(Convert.ToInt32(choice)),
            _ => null,
        };
        if (name is null || clipPlayer?.GetClip(name) is null)
        {
            GameLog.LogWarning($"ShakeHelper: no shake clip \"{choice}\"; the selection stays {selectedClip ?? "empty"}");
            return;
        }
        selectedClip = name;
    }

    string? ClipAt(int index) => index >= 0 && index < clips.Length ? clips[index]?.name : null;

    public void PlayTargetAnim()
    {
        playing = true;
        if (clipPlayer is null || selectedClip is null) return;
        clipPlayer.Stop();
        clipPlayer.Play(selectedClip);
    }

    public void StopTargetAnim()
    {
        playing = false;
        clipPlayer?.Stop();
        var rest = target ?? transform;
        rest.localPosition = Vector3.Zero;
        rest.localRotation = Quaternion.Identity;
        if (cameraTransform is not null && !ReferenceEquals(cameraTransform, rest))
        {
            cameraTransform.position = rest.position;
            cameraTransform.rotation = rest.rotation;
        }
    }

    protected override void OnLateUpdate()
    {
        base.OnLateUpdate();
        if (!playing || target is null || cameraTransform is null) return;
        cameraTransform.position = target.position;
        cameraTransform.rotation = target.rotation;
        if (clipPlayer is not null && selectedClip is not null && !clipPlayer.IsPlaying(selectedClip)) StopTargetAnim();
    }
}
