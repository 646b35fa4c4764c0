using System.Numerics;
using Engine;
using Engine.Animation;
using NLua;
using TQ.Core;
using TQ.Utility;
using LuaTables = Platform.Lua.LuaTables;

namespace TQ.FwGame;

/// <summary>
/// The camera-shake component, one per game (<see cref="instance"/>; a second one, say in another scene, logs and
/// destroys itself). The shake clips are those of the clip player on its object (<see cref="anim"/>); they move the hidden child
/// <see cref="shakeTarget"/> ("ShakeTarget"); every late update the camera child (<see cref="cameraTransform"/>,
/// "Camera" unless the template names another) takes the target's local pose, so the helper's own transform is where
/// the camera rests. "CAMERASHAKE_ANIM_SELECT" (a table whose "camAnimSelectName" names a clip) chooses the clip that
/// <see cref="PlayTargetAnim"/> plays; "CAMERA_SHAKE" (a clip name) plays that clip at once. It marks both handled.
/// </summary>
public class ShakeHelper : UIPage
{
    public const string CAMERASHAKE_ANIM_SELECT = "CAMERASHAKE_ANIM_SELECT", CAMERA_SHAKE = "CAMERA_SHAKE";
    public const string TargetName = "ShakeTarget", CameraName = "Camera", SelectNameKey = "camAnimSelectName";

    /// <summary>The one at work in this engine instance (each world keeps its own).</summary>
    public static ShakeHelper? instance
    {
        get => World.Current.GetSystem<Slot>().value;
        set => World.Current.GetSystem<Slot>().value = value;
    }

    sealed class Slot { public ShakeHelper? value; }

    public Animation? anim;
    public Engine.Transform? cameraTransform;
    public Engine.Transform? shakeTarget;
    public string? targetAnimName;
    public string[] msgList = [CAMERASHAKE_ANIM_SELECT, CAMERA_SHAKE];

    public override string[]? messages => msgList;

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
        anim ??= GetComponent<Animation>();
        shakeTarget ??= transform.Find(TargetName);
        cameraTransform ??= transform.Find(CameraName);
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
            case CAMERASHAKE_ANIM_SELECT:
                if (message.body is LuaTable table) targetAnimName = LuaTables.Get<string?>(table, SelectNameKey, null);
                message.handled = true;
                break;
            case CAMERA_SHAKE:
                if (message.body is string clip) PlayAnimClip(clip);
                message.handled = true;
                break;
        }
    }

    /// <summary>Starts the named clip now, from its beginning; a name the player lacks plays nothing.</summary>
    public void PlayAnimClip(string? clipname)
    {
        if (anim is null || string.IsNullOrEmpty(clipname) || anim.GetClip(clipname) is null) return;
        anim.Play(clipname);
    }

    public void PlayTargetAnim() => PlayAnimClip(targetAnimName);

    public void StopTargetAnim()
    {
        anim?.Stop();
        if (shakeTarget is not null) shakeTarget.localPosition = Vector3.Zero;
    }

    protected override void OnLateUpdate()
    {
        base.OnLateUpdate();
        if (shakeTarget is null || cameraTransform is null) return;
        cameraTransform.localPosition = shakeTarget.localPosition;
        cameraTransform.localRotation = shakeTarget.localRotation;
    }
}
