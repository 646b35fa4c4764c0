using System.Numerics;
using Engine;
using Engine.Physics;
using Game.util;

namespace TQ.Mowing;

/// <summary>
/// A crowd monster: its object and record, turned towards the player before each tick of the crowd tree, and its
/// reactions to hits (a hit clip, the tree paused until it ends) and to death (body and colliders removed, frozen
/// on the death clip's last frame, never ticked again).
/// </summary>
public sealed class Monster
{
    public const float FightDis = 4.0f;

    public long GBID { get; }
    public GameObject obj;
    public MonsterData data;
    public bool hitting { get; private set; }
    public bool died { get; private set; }

    readonly MCallback<string> _finished;

    public Monster(GameObject obj, MonsterData data)
    {
        GBID = data.id;
        died = false;
        this.obj = obj;
        this.data = data;
        data.entity = this;
        data.entityTranform = obj.transform;
        data.animator = obj.GetComponent<MAnimator>() ?? obj.AddComponent<MAnimator>();
        _finished = Finished;
    }

    /// <summary>The player's body as the crowd manager knows it now, or null.</summary>
    public Transform? player => MeshAnimatorManager.PlayerBody;

    /// <summary>
    /// Turns the monster towards the player at its own height over <paramref name="deltaTime"/>: as far as physics
    /// steps of 2 × their delta of the way each would turn it in that time, so the turn rate is the same at any frame rate.
    /// </summary>
    public void LookPlayer(float deltaTime)
    {
        if (player is not { } p || !obj.IsAlive()) return;
        var t = obj.transform;
        var target = p.position;
        target.Y = t.position.Y;
        var to = target - t.position;
        if (to.LengthSquared() < 1e-8f) return;
        var look = Rotations.LookRotation(to, Vector3.UnitY);
        float step = Engine.Time.fixedDeltaTime;
        float keep = step > 0 ? MathF.Pow(Math.Clamp(1 - 2 * step, 0, 1), deltaTime / step) : 0;
        t.rotation = Quaternion.Slerp(t.rotation, look, 1 - keep);
    }

    /// <summary>The clip of a hit or death kind: kind 0 the second, a kind below 7 the plain, others the first variant.</summary>
    public static string ClipOf(string stem, int kind) => kind == 0 ? stem + "2" : kind < 7 ? stem : stem + "1";

    public void Hit(int kind)
    {
        hitting = true;
        FacePlayer();
        if (data.animator is not { } a) return;
        a.Play(ClipOf("hit", kind));
        a.OnAnimationFinished += _finished;
    }

    public void Die(int kind)
    {
        died = true;
        if (data.animator is { } a && a.shadow.IsAlive()) a.shadow!.SetActive(false);
        if (obj.IsAlive())
        {
            if (obj.GetComponent<Rigidbody>() is { } body) EngineObject.DestroyNow(body);
            foreach (var c in obj.GetComponents<CapsuleCollider>()) EngineObject.DestroyNow(c);
        }
        FacePlayer();
        if (data.animator is not { } animator) return;
        animator.Play(ClipOf("die", kind));
        animator.OnAnimationFinished += _finished;
    }

    void FacePlayer()
    {
        if (player is not { } p || !obj.IsAlive()) return;
        var target = p.position;
        target.Y = obj.transform.position.Y;
        obj.transform.LookAt(target);
    }

    /// <summary>The animator's end-of-clip callback while a hit or death clip plays.</summary>
    public void Finished(string clipName)
    {
        if (data.animator is not { } a) return;
        a.OnAnimationFinished -= _finished;
        if (clipName.Contains("die", StringComparison.Ordinal))
        {
            a.speed = 0;
            a.OnAnimationFinished = null;
            return;
        }
        a.Play("idle3");
        hitting = false;
    }
}
