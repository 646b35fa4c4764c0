using Engine;
using NLua;
using Platform.Lua;
using TQ.Utility;

namespace TQ;

/// <summary>Hands its object's enabling, disabling, per-frame and destroying moments to the scripts' callbacks, each when set; a failing callback is logged and the frame goes on.</summary>
public class EffectLuaBase : Script
{
    [NonSerialized] public LuaFunction? onEnableCallBack;
    [NonSerialized] public LuaFunction? onDisableCallBack;
    [NonSerialized] public LuaFunction? onUpdateCallBack;
    [NonSerialized] public LuaFunction? onDestoryCallBack;

    protected override void OnEnable() => Raise(onEnableCallBack, nameof(onEnableCallBack));

    protected override void OnDisable() => Raise(onDisableCallBack, nameof(onDisableCallBack));

    protected override void OnUpdate() => Raise(onUpdateCallBack, nameof(onUpdateCallBack));

    protected override void OnDestroyed() => Raise(onDestoryCallBack, nameof(onDestoryCallBack));

    static void Raise(LuaFunction? callback, string name)
    {
        if (callback is null || LuaState.Of(callback) is not { IsDisposed: false } state) return;
        using var call = state.Hold(callback, name);
        try { call.Call(); }
        catch (LuaCallException e) { GameLog.LogException(e); }
    }
}
