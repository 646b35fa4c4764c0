using System.Globalization;
using System.Text;
using Engine.UI;
using TQ.Core;

namespace Quillon.Panel;

/// <summary>The global cool-down countdown "GCD : 0.80": hidden until its message, hidden again when the time has passed.</summary>
public class SkillGCDBar : UIPage
{
    public const string PLAYER_UPDATE_SKILL_GCD = "PLAYER_UPDATE_SKILL_GCD";

    readonly string[] msgList = [PLAYER_UPDATE_SKILL_GCD];
    public Text? gcdLabel;
    public double gcdNt;
    readonly StringBuilder _text = new(16);

    public override string[]? messages => msgList;

    protected override void OnWake()
    {
        base.OnWake();
        gcdLabel = transform.Find("Label")?.gameObject.GetComponent<Text>();
        gameObject.SetActive(false);
    }

    public override void OnMessage(IMessage message)
    {
        if (message.name != PLAYER_UPDATE_SKILL_GCD) return;
        if (!HudBody.TryNumber(message.body, out gcdNt))
        {
            TQ.Utility.GameLog.LogWarning($"{nameof(SkillGCDBar)}: the body of {message.name} is not a number");
            return;
        }
        HudText.Set(gcdLabel, "");
        gameObject.SetActive(true);
    }

    protected override void OnUpdate()
    {
        if (!HudContext.current.TryGameTime(out double now)) return;
        if (now > gcdNt)
        {
            gameObject.SetActive(false);
            return;
        }
        _text.Clear();
        _text.Append(CultureInfo.InvariantCulture, $"GCD : {gcdNt - now:F2}");
        HudText.Set(gcdLabel, _text);
    }
}
