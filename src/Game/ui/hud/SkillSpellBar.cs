using System.Globalization;
using System.Text;
using Engine.UI;
using TQ.Core;

namespace Quillon.Panel;

/// <summary>The cast progress of a spell, "1.20/5.00": shown from the spell's start message to its stop message.</summary>
public class SkillSpellBar : UIPage
{
    public const string PLAYER_START_SPELL = "PLAYER_START_SPELL";
    public const string PLAYER_STOP_SPELL = "PLAYER_STOP_SPELL";

    readonly string[] msgList = [PLAYER_START_SPELL, PLAYER_STOP_SPELL];
    public Text? chargeLabel;
    public double startTime;
    public float spellTime;
    readonly StringBuilder _text = new(16);

    public override string[]? messages => msgList;

    protected override void OnWake()
    {
        base.OnWake();
        chargeLabel = transform.Find("Label")?.gameObject.GetComponent<Text>();
        gameObject.SetActive(false);
    }

    public override void OnMessage(IMessage message)
    {
        if (message.name == PLAYER_STOP_SPELL)
        {
            gameObject.SetActive(false);
            return;
        }
        if (message.name != PLAYER_START_SPELL || HudBody.Table(message.body, message.name, nameof(SkillSpellBar)) is not { } body) return;
        HudText.Set(chargeLabel, "");
        startTime = HudBody.Get(body, "startTime", 0L) / 1000.0;
        spellTime = HudBody.Get(body, "spellTime", 5f);
        gameObject.SetActive(true);
    }

    protected override void OnUpdate()
    {
        if (!HudContext.current.TryGameTime(out double now)) return;
        float spent = (float)Math.Min(now - startTime, spellTime);
        _text.Clear();
        _text.Append(CultureInfo.InvariantCulture, $"{spent:F2}/{spellTime:F2}");
        HudText.Set(chargeLabel, _text);
    }
}
