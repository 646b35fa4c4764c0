using System.Numerics;
using Engine;
using Engine.Physics;
using TQ.BT;
using TQ.Core;

namespace TQ.Mowing;

/// <summary>Clip changes shared by the crowd actions: the first movement clip after spawning plays, later ones cross-fade.</summary>
static class CrowdClips
{
    public const float FadeSeconds = 0.3f;

    public static void Move(MonsterData d, string clip)
    {
        if (d.animator is not { } a) return;
        if (!d.firstBorn)
        {
            d.firstBorn = true;
            a.Play(clip);
        }
        else if (a.currentAnimation is not { } current || !current.name.Contains(clip, StringComparison.Ordinal)) a.Crossfade(clip, FadeSeconds);
    }
}

/// <summary>Spawning: the spawn clip at rate 24 until it ends, then the model's rate and a dynamic body.</summary>
public sealed class NOD_Born : BTLeaf
{
    public const float SpawnSpeed = 24;
    public MonsterData? d;

    protected override void OnEnter(BTData data)
    {
        d = (MonsterData)data;
        if (d.animator is not { } a) return;
        a.speed = SpawnSpeed;
        a.Play("spawn");
    }

    protected override NodeStatus OnUpdate(BTData data)
    {
        d = (MonsterData)data;
        return d.animator is not { } a || a.Progress >= 1 ? NodeStatus.Finished : NodeStatus.Executing;
    }

    protected override void OnExit(BTData data, NodeStatus runningStatus)
    {
        d = (MonsterData)data;
        d.wasBorn = true;
        if (d.animator is not { } a) return;
        a.speed = a.tempSpeed;
        if (a.GetComponent<Rigidbody>() is { } body)
        {
            body.useGravity = true;
            body.isKinematic = false;
        }
    }
}

/// <summary>Running at the player.</summary>
public sealed class NOD_Forward : BTLeaf
{
    public MonsterData? d;

    protected override void OnEnter(BTData data)
    {
        d = (MonsterData)data;
        CrowdClips.Move(d, "run");
        d.fowardSpeed = MeshAnimatorManager.GetforwardSpeed(d.modelID);
    }

    protected override NodeStatus OnUpdate(BTData data)
    {
        d = (MonsterData)data;
        d.Move(d.deltaTime, d.fowardSpeed, true);
        return NodeStatus.Executing;
    }

    protected override void OnExit(BTData data, NodeStatus runningStatus) { }
}

/// <summary>Pushed back, facing the way it was, without a clip change.</summary>
public sealed class NOD_NokAway : BTLeaf
{
    public MonsterData? d;

    protected override void OnEnter(BTData data)
    {
        d = (MonsterData)data;
        d.nockSpeed = MeshAnimatorManager.GetnokSpeed(d.modelID);
    }

    protected override NodeStatus OnUpdate(BTData data)
    {
        d = (MonsterData)data;
        if (d.animator is { } a) d.Move(-a.transform.forward, d.deltaTime, d.nockSpeed);
        return NodeStatus.Executing;
    }

    protected override void OnExit(BTData data, NodeStatus runningStatus) { }
}

/// <summary>Walking back after an attack for the drawn back time; dropping the selection when it is over.</summary>
public sealed class Nod_Moveback : BTLeaf
{
    public MonsterData? d;

    protected override void OnEnter(BTData data)
    {
        d = (MonsterData)data;
        CrowdClips.Move(d, "walk");
        d.backSpeed = MeshAnimatorManager.GetbackSpeed(d.modelID);
    }

    protected override NodeStatus OnUpdate(BTData data)
    {
        d = (MonsterData)data;
        d.Move(d.deltaTime, d.backSpeed, false);
        d.backTime -= d.deltaTime;
        return NodeStatus.Executing;
    }

    protected override void OnExit(BTData data, NodeStatus runningStatus)
    {
        d = (MonsterData)data;
        d.targetted = false;
        d.backTime = 0;
    }
}

/// <summary>One attack: the attack clip, the attack message to the scripts, then a fresh range and a walk back.</summary>
public sealed class NOD_Attack : BTLeaf
{
    public MonsterData? d;

    protected override void OnEnter(BTData data)
    {
        d = (MonsterData)data;
        if (d.animator is { } a && (a.currentAnimation is not { } current || !current.name.Contains("skill", StringComparison.Ordinal)))
            a.Crossfade("skill1", CrowdClips.FadeSeconds);
        Messager.BroadcastMeshAnimator(Messager.CROWD_ATTACK, d.id);
    }

    protected override NodeStatus OnUpdate(BTData data)
    {
        d = (MonsterData)data;
        return d.animator is not { } a || a.Progress >= 1 ? NodeStatus.Finished : NodeStatus.Executing;
    }

    protected override void OnExit(BTData data, NodeStatus runningStatus)
    {
        d = (MonsterData)data;
        d.attacked = true;
        d.fightDis = MeshAnimatorManager.GetFightRange(d.modelID);
        d.backTime = MeshAnimatorManager.GetbackTime(d.modelID);
    }
}

/// <summary>
/// A stay phase: for the drawn time the monster idles or side-steps (away from neighbours in front), and on each new
/// phase that is not blocked it singles itself out for an attack one time in 21.
/// </summary>
public sealed class NOD_Stay : BTLeaf
{
    public MonsterData? d;

    protected override void OnEnter(BTData data)
    {
        d = (MonsterData)data;
        if (d.moveTime > 0 || d.animator is not { } a) return;
        d.dir = a.stay_dir;
        d.moveTime = MeshAnimatorManager.GetmoveTime(d.modelID);
        d.speed = MeshAnimatorManager.GetmoveSpeed(d.modelID);
        if (!a.isBlocked)
        {
            d.targetted = Engine.Random.Range(1, 22) > 20;
            if (d.targetted && d.attacked) d.attacked = false;
        }
        if (d.dir == Vector3.Zero)
        {
            if (!d.firstBorn) { d.firstBorn = true; a.Play("idle1"); }
            else if (a.currentAnimation?.name != "idle1") a.Crossfade("idle1", CrowdClips.FadeSeconds);
            return;
        }
        var clip = a.right ? "right" : "left";
        if (!d.firstBorn) { d.firstBorn = true; a.Play(clip); }
        else if (a.currentAnimation?.name != clip) a.Play(clip);
    }

    protected override NodeStatus OnUpdate(BTData data)
    {
        d = (MonsterData)data;
        d.moveTime -= d.deltaTime;
        if (d.dir != Vector3.Zero) d.Move(d.dir, d.deltaTime, d.speed);
        return d.moveTime > 0 ? NodeStatus.Executing : NodeStatus.Finished;
    }

    protected override void OnExit(BTData data, NodeStatus runningStatus) { }
}

/// <summary>Builds the crowd tree once; every crowd monster runs through this one object graph with its own record.</summary>
public static class CrowdTree
{
    public static BTree Build()
    {
        static BTree Guarded(BTrunk trunk, BTree action) => new BTree_Order().SetTrunk(trunk).AddChildTree(action);

        var attack = new BTree_Prior();
        attack.AddChild(Guarded(new BTrunk_Yes(new Con_PushAway()), new NOD_NokAway()));
        attack.AddChild(Guarded(new BTrunk_Not(new Con_backed()), new Nod_Moveback()));
        attack.AddChild(Guarded(new BTrunk_Not(new Con_reached()), new NOD_Forward()));
        attack.AddChild(Guarded(new BTrunk_Not(new Con_attacked()), new NOD_Attack()));
        attack.AddChild(new NOD_Stay());

        var root = new BTree_Prior();
        root.AddChild(Guarded(new BTrunk_Not(new Con_wasBorn()), new NOD_Born()));
        root.AddChild(new BTree_Order().SetTrunk(new BTrunk_Yes(new Con_Attack())).AddChildTree(attack));
        root.AddChild(Guarded(new BTrunk_Yes(new Con_PushAway()), new NOD_NokAway()));
        root.AddChild(Guarded(new BTrunk_Yes(new Con_Stay()), new NOD_Stay()));
        root.AddChild(new NOD_Forward());
        return root;
    }

    static BTree AddChildTree(this BTree node, BTree child)
    {
        node.AddChild(child);
        return node;
    }
}
