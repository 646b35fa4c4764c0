namespace Quillon.Panel;

/// <summary>
/// The local player as the battle HUD sees it: the calls the slots and labels make into the player's Lua proxy and
/// server table. <see cref="EntityHudPlayer"/> serves it from an entity; tests serve it from a recorder.
/// </summary>
public interface IHudPlayer
{
    /// <summary>The proxy's function <paramref name="func"/> called as a method without a value.</summary>
    void CallLua(string func);

    void CallLua(string func, int value);

    void CallLua(string func, bool value);

    /// <summary>The proxy's "getSkillId"(slot): the skill in that slot, 0 for an empty one.</summary>
    int SkillId(int slotId);

    /// <summary>The proxy's "getSkillData"(skill, key, default).</summary>
    string GetSkillData(int skillId, string key, string def);

    /// <summary>The proxy's "getSkillNt"(skill): the game time when the skill is usable again.</summary>
    double SkillNt(int skillId);

    /// <summary>The player's server function <paramref name="func"/> with one int argument.</summary>
    void CallServerFunc(string func, int arg);
}
