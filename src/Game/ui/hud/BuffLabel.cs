using System.Text;
using Engine.UI;
using NLua;
using TQ.Core;

namespace Quillon.Panel;

/// <summary>
/// One line of the local player's or the target's buffs with their whole seconds left ("name&lt;3&gt; "), rebuilt each
/// frame; a buff whose time has passed drops from the line.
/// </summary>
public class BuffLabel : UIPage
{
    public const string UPDATE_PLAYER_BUFFS = "UPDATE_PLAYER_BUFFS";
    public const string UPDATE_TARGET_BUFFS = "UPDATE_TARGET_BUFFS";

    public enum BuffType { PLAYER_BUFF = 0, TARGET_BUFF = 1 }

    public struct BuffInfo
    {
        public string buffName;
        public double expTime;
    }

    public BuffType buffType;
    public BuffInfo[]? buffList;
    readonly string[] msgList = [UPDATE_PLAYER_BUFFS, UPDATE_TARGET_BUFFS];
    public Text? infoLabel;
    readonly StringBuilder _line = new(50);

    public override string[]? messages => msgList;

    protected override void OnWake()
    {
        base.OnWake();
        infoLabel = GetComponent<Text>();
        if (infoLabel is not null) infoLabel.text = "";
        HudPlayer.current?.CallLua("refreshBuffsInfo");
    }

    public override void OnMessage(IMessage message)
    {
        if (!gameObject.activeInHierarchy) return;
        var wanted = buffType == BuffType.PLAYER_BUFF ? UPDATE_PLAYER_BUFFS : UPDATE_TARGET_BUFFS;
        if (message.name != wanted || HudBody.Table(message.body, message.name, nameof(BuffLabel)) is not { } body) return;
        var list = new List<BuffInfo>();
        for (int i = 1; body[i] is LuaTable buff; i++)
            list.Add(new BuffInfo
            {
                buffName = HudBody.Get(buff, "name", ""),
                expTime = HudBody.Get(buff, "time", 0.0) + HudBody.Get(buff, "lastTime", 0.0),
            });
        buffList = list.ToArray();
        Rebuild();
    }

    protected override void OnUpdate() => Rebuild();

    void Rebuild()
    {
        if (buffList is null || !HudContext.current.TryGameTime(out double now)) return;
        _line.Clear();
        foreach (var buff in buffList)
        {
            double left = buff.expTime - now;
            if (left < 0) continue;
            _line.Append(buff.buffName).Append('<').Append((int)left).Append('>').Append(' ');
        }
        HudText.Set(infoLabel, _line);
    }
}
