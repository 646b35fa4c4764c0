using System.Numerics;
using Engine;
using NLua;
using Platform.Lua;
using TQ.Entites;

namespace TQ.Panel;

/// <summary>
/// Collision avoidance of damage numbers: a new number of an attacker and target pushes the chain of earlier numbers
/// of the same pair, each at most <see cref="collisionTime"/> older than the next newer one, by
/// (animAdjust × <see cref="collisionX"/>, <see cref="collisionY"/>). The values come from the local player's
/// "getDamageNumberConfig", read once per run.
/// </summary>
public static class DamageNumberManager
{
    public const string ConfigFunction = "getDamageNumberConfig";

    /// <summary>The manager's values in the running world.</summary>
    public sealed class State
    {
        public float collisionTime = 0.5f;
        public int collisionX;
        public int collisionY = 50;
        public bool init;
        public DamageNumberItem? lastMoved;
        public DamageNumberContainer? container;
    }

    static State S => World.Current.GetSystem<State>();

    public static float collisionTime { get => S.collisionTime; set => S.collisionTime = value; }
    public static int collisionX { get => S.collisionX; set => S.collisionX = value; }
    public static int collisionY { get => S.collisionY; set => S.collisionY = value; }
    public static bool init => S.init;
    public static DamageNumberContainer? container => S.container;

    /// <summary>Once per run: the container, then the local player's configuration when there is a player that answers.</summary>
    public static void Init()
    {
        var s = S;
        if (s.init) return;
        s.container = new DamageNumberContainer();
        if (EntityMainPlayer.p is { } player && player.IsAlive() && player.CallLua<LuaTable>(ConfigFunction) is { } config)
        {
            using (config)
            {
                s.collisionTime = LuaTables.Get(config, "collisionTime", s.collisionTime);
                s.collisionX = LuaTables.Get(config, "collisionX", s.collisionX);
                s.collisionY = LuaTables.Get(config, "collisionY", s.collisionY);
            }
        }
        s.init = true;
    }

    public static void AddItem(DamageNumberItem item)
    {
        Init();
        S.container!.AddItem(item);
        CheckCollision(item);
    }

    public static void RmItem(DamageNumberItem item) => S.container?.RmItem(item);

    /// <summary>Walks the group from the newest earlier number backwards, pushing each while it is close enough to the one after it.</summary>
    public static void CheckCollision(DamageNumberItem newItem)
    {
        var s = S;
        if (s.container?.GetItems(newItem) is not { } list) return;
        var prev = newItem;
        for (int i = list.Count - 2; i >= 0; i--)
        {
            var old = list[i];
            if (!NeedCollision(prev, old)) break;
            old.offset += new Vector3(old.animAdjust * s.collisionX, s.collisionY, 0);
            s.lastMoved = old;
            prev = old;
        }
    }

    public static bool NeedCollision(DamageNumberItem newItem, DamageNumberItem oldItem)
    {
        if (ReferenceEquals(newItem, oldItem)) return false;
        if (newItem.playStartTime - oldItem.playStartTime > S.collisionTime) return false;
        return newItem.playStartTime >= oldItem.playStartTime;
    }
}
