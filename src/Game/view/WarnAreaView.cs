using NLua;
using TQ.Core;

namespace TQ.FwGame;

/// <summary>
/// Hears "SHOW_SKILL_AREA". Nothing is drawn for it yet, so the message is left unhandled: another listener of the
/// same name still gets it.
/// </summary>
public class WarnAreaView : UIPage
{
    public const string SHOW_SKILL_AREA = "SHOW_SKILL_AREA";
    readonly string[] msgList = [SHOW_SKILL_AREA];

    public override string[]? messages => msgList;

    public override void OnMessage(IMessage message)
    {
        if (message.name == SHOW_SKILL_AREA) ShowWarnArea(message.body as LuaTable);
    }

    public void ShowWarnArea(LuaTable? table) { }
}
