using NLua;

namespace TQ.Entites;

// The forms the scripts call with a Lua array of numbers ({ x, y, z, yaw }) where the operation takes a float array.
public partial class MovableEntity
{
    /// <summary>The numbers of the table's array part, in order, up to its first entry that is not a number.</summary>
    protected static float[] Numbers(LuaTable? table)
    {
        if (table is null) return [];
        var numbers = new List<float>(4);
        for (long i = 1; ; i++)
        {
            switch (table[i])
            {
                case double d: numbers.Add((float)d); break;
                case long l: numbers.Add(l); break;
                default: return numbers.ToArray();
            }
        }
    }

    public bool NaviTo(LuaTable pos) => NaviTo(Numbers(pos));
    public void ForceSyncServerPos(LuaTable pos) => ForceSyncServerPos(Numbers(pos));
    public void ForceSyncPosition(LuaTable pos) => ForceSyncPosition(Numbers(pos));
    public void SkillSyncPosition(LuaTable pos) => SkillSyncPosition(Numbers(pos));
    public void FaceToTarget(LuaTable pos) => FaceToTarget(Numbers(pos));
    public bool IsFaceTo(LuaTable pos) => IsFaceTo(Numbers(pos));
}
