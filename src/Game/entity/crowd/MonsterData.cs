using System.Numerics;
using Engine;
using TQ.BT;

namespace TQ.Mowing;

/// <summary>
/// One crowd monster's record in the shared crowd tree: its ids, transform and animator, the step's delta time,
/// and the state of its phases (spawned, singled out, attacked, stay and walk-back times, stay direction, speeds).
/// </summary>
public sealed class MonsterData : BTData
{
    public int modelID;
    public long id;
    public Monster? entity;
    public Transform? entityTranform;
    public MAnimator? animator;
    public float deltaTime;
    public bool wasBorn;
    public float folloDis;
    public float warngDis;
    public bool targetted;
    public bool attacked;
    public float fightDis;
    public float moveTime;
    public float backTime;
    public Vector3 dir;
    public float speed;
    public int nockSpeed, fowardSpeed, backSpeed;
    public bool firstBorn;

    public MonsterData(long id, int modelID, int warngDis)
    {
        this.id = id;
        this.modelID = modelID;
        this.warngDis = warngDis * 0.1f;
        fightDis = MeshAnimatorManager.GetFightRange(modelID);
    }

    /// <summary>Moves the monster along its forward direction (backwards without <paramref name="forward"/>) by |time| × speed.</summary>
    public void Move(float time, float moveSpeed, bool forward)
    {
        if (entityTranform is not { } t) return;
        t.position += t.forward * (forward ? 1 : -1) * MathF.Abs(time) * moveSpeed;
    }

    /// <summary>Moves the monster along <paramref name="direction"/> by |time| × speed.</summary>
    public void Move(Vector3 direction, float time, float moveSpeed)
    {
        if (entityTranform is not { } t) return;
        t.position += direction * MathF.Abs(time) * moveSpeed;
    }
}
