using System.Numerics;
using TQ.BT;

namespace TQ.Mowing;

/// <summary>Distances between a crowd monster and the player; without a known player every distance is infinite.</summary>
static class CrowdDistances
{
    public static float ToPlayer(MonsterData d)
    {
        if (d.entity?.player is not { } p || d.entityTranform is not { } t) return float.PositiveInfinity;
        return Vector3.Distance(t.position, p.position);
    }

    public static bool HasPlayer(MonsterData d) => d.entity?.player is not null;
}

/// <summary>The spawn clip has finished.</summary>
public sealed class Con_wasBorn : BTrunk_Leaf
{
    public override bool IsTrue(BTData data) => ((MonsterData)data).wasBorn;
}

/// <summary>
/// Singled out, no stay phase left, nothing blocking in front and a player known: time to close in and attack. A
/// monster singled out before its player exists keeps to its stay phases until there is someone to close in on.
/// </summary>
public sealed class Con_Attack : BTrunk_Leaf
{
    public MonsterData? d;

    public override bool IsTrue(BTData data)
    {
        d = (MonsterData)data;
        return d.moveTime <= 0 && d.targetted && CrowdDistances.HasPlayer(d) && d.animator is { isBlocked: false };
    }
}

/// <summary>The player closer than 2, or a neighbour closer than 1 in front.</summary>
public sealed class Con_PushAway : BTrunk_Leaf
{
    public const float PlayerDistance = 2;
    public MonsterData? d;

    public override bool IsTrue(BTData data)
    {
        d = (MonsterData)data;
        return CrowdDistances.ToPlayer(d) < PlayerDistance || d.animator is { blockAway: true };
    }
}

/// <summary>
/// A stay phase has time left, or the monster is inside the warning distance, or blocked in front; also while no
/// player is known, so that a crowd made before its player mills about instead of running off.
/// </summary>
public sealed class Con_Stay : BTrunk_Leaf
{
    public MonsterData? d;

    public override bool IsTrue(BTData data)
    {
        d = (MonsterData)data;
        return d.moveTime > 0 || !CrowdDistances.HasPlayer(d) || CrowdDistances.ToPlayer(d) < d.warngDis || d.animator is { isBlocked: true };
    }
}

/// <summary>The monster has attacked since it was singled out.</summary>
public sealed class Con_attacked : BTrunk_Leaf
{
    public override bool IsTrue(BTData data) => ((MonsterData)data).attacked;
}

/// <summary>The walk back after an attack is over.</summary>
public sealed class Con_backed : BTrunk_Leaf
{
    public override bool IsTrue(BTData data) => ((MonsterData)data).backTime <= 0;
}

/// <summary>The player is within the attack range.</summary>
public sealed class Con_reached : BTrunk_Leaf
{
    public MonsterData? d;

    public override bool IsTrue(BTData data)
    {
        d = (MonsterData)data;
        return CrowdDistances.ToPlayer(d) < d.fightDis;
    }
}
