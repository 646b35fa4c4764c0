using Engine.Animation;
using NLua;
using Platform.Lua;
using TQ.Core;
using TQ.Utility;

namespace TQ.FwGame;

/// <summary>A breakable terrace box: its controller plays "normal", the break ("isBroken") and the rock fall ("fallRock" into "fallrock"); the scripts hear the break through <see cref="onBoxBroken"/>.</summary>
public class TerraceBoxView : UIPage
{
    public const string NormalState = "normal", FallRockState = "fallrock", IsBroken = "isBroken", FallRock = "fallRock";

    [NonSerialized] public LuaFunction? onBoxBroken;
    public Animator? ani;

    protected override void OnStart() => ani = GetComponent<Animator>();

    public void SetBroken(bool flag) => ani?.SetBool(IsBroken, flag);

    public void SetFallRock() => ani?.SetTrigger(FallRock);

    /// <summary>Animation event at the end of the recovery.</summary>
    public void OnFallRecoverEnd() => ani?.SetBool(IsBroken, false);

    public void ForceRecover()
    {
        if (ani is null) return;
        if (ani.GetCurrentAnimatorStateInfo(0).IsName(FallRockState)) ani.Play(NormalState);
        else if (ani.GetBool(IsBroken)) SetBroken(false);
    }

    /// <summary>Animation event of the break; a failing script callback is logged and the frame goes on.</summary>
    public void OnBoxBroken()
    {
        if (onBoxBroken is null || LuaState.Of(onBoxBroken) is not { IsDisposed: false } state) return;
        using var call = state.Hold(onBoxBroken, "onBoxBroken");
        try { call.Call(); }
        catch (LuaCallException e) { GameLog.LogException(e); }
    }
}
