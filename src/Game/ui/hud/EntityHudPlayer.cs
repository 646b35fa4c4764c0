using Engine;
using TQ.Entites;

namespace Quillon.Panel;

/// <summary>The HUD's calls served by an entity's Lua proxy and server table; alive while the entity is.</summary>
public sealed class EntityHudPlayer(Entity entity) : IHudPlayer
{
    const string GetSkillIdFunc = "getSkillId";
    const string GetSkillDataFunc = "getSkillData";
    const string GetSkillNtFunc = "getSkillNt";

    readonly object?[] _oneArg = new object?[1];

    public Entity entity { get; } = entity;

    public bool alive => entity.IsAlive() && entity.proxy is not null;

    public void CallLua(string func) => entity.CallLua(func);

    public void CallLua(string func, int value) => entity.CallLua(func, value);

    public void CallLua(string func, bool value) => entity.CallLua(func, value);

    public int SkillId(int slotId) => entity.CallLua<int, int>(GetSkillIdFunc, slotId);

    public string GetSkillData(int skillId, string key, string def) =>
        entity.CallLua<int, string, string, string>(GetSkillDataFunc, skillId, key, def) ?? def;

    public double SkillNt(int skillId) => entity.CallLua<int, double>(GetSkillNtFunc, skillId);

    public void CallServerFunc(string func, int arg)
    {
        _oneArg[0] = arg;
        entity.CallServerFunc(func, _oneArg);
    }
}
