using Engine;
using TQ.Core;

namespace TQ.FwGame;

/// <summary>The player's shadow component; the entity makes it with the player, and this build draws no shadow of its own with it.</summary>
public class ShadowView : UIPage
{
    static readonly string[] msgList = ["dispalyQuality"];

    public override string[]? messages => msgList;

    public void InitShadowView(Transform? centre) { }

    public override void OnMessage(IMessage message) { }
}
