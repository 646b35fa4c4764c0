using System.Globalization;
using System.Text;
using Engine.UI;
using TQ.Core;

namespace Quillon.Panel;

/// <summary>The text of the normal-attack skill (slot 5) with its countdown: "name&lt;3&gt;" above a second, "name&lt;0.3&gt;" below.</summary>
public class PuGongLabel : UIPage
{
    public const string PLAYER_UPDATE_SKILL_QTE = "PLAYER_UPDATE_SKILL_QTE";
    public const string Locked = "未解锁";
    public const string DefaultName = "技能1";
    public const int NormalAttackSlot = 5;

    public int skillId;
    public double skillNt;
    public string skillName = "";
    public bool showCD;
    public Text? label;
    readonly string[] msgList = [PLAYER_UPDATE_SKILL_QTE];
    readonly StringBuilder _text = new(32);

    public override string[]? messages => msgList;

    protected override void OnWake()
    {
        base.OnWake();
        label = transform.Find("Label")?.gameObject.GetComponent<Text>();
        Refresh();
        UpdateCountdown(true);
    }

    /// <summary>Reads the skill of slot 5 from the local player; nothing without one.</summary>
    public void Refresh()
    {
        if (HudPlayer.current is not { } player) return;
        skillId = player.SkillId(NormalAttackSlot);
        if (skillId == 0)
        {
            skillName = Locked;
            HudText.Set(label, Locked);
            return;
        }
        skillName = player.GetSkillData(skillId, "name", DefaultName);
        HudText.Set(label, skillName);
        skillNt = player.SkillNt(skillId);
        showCD = HudContext.current.TryGameTime(out double now) && now < skillNt;
    }

    public override void OnMessage(IMessage message)
    {
        if (message.name == PLAYER_UPDATE_SKILL_QTE) Refresh();
    }

    protected override void OnUpdate() => UpdateCountdown(false);

    void UpdateCountdown(bool force)
    {
        if (!force && !showCD) return;
        if (!HudContext.current.TryGameTime(out double now)) return;
        if (now > skillNt)
        {
            HudText.Set(label, skillName);
            showCD = false;
            return;
        }
        double d = skillNt - now;
        _text.Clear();
        if (d > 1) _text.Append(CultureInfo.InvariantCulture, $"{skillName}<{d:F0}>");
        else _text.Append(CultureInfo.InvariantCulture, $"{skillName}<{d:F1}>");
        HudText.Set(label, _text);
    }
}
