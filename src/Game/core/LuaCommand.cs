using Platform.Lua;
using TQ.Core;
using TQ.Mgr;
using TQ.Utility;

namespace TQ;

/// <summary>
/// Hands the bus messages Lua registered to "tq.onMessageOld" (name, body), or for a network payload to
/// "tq.onMessageNew" (name, pointer, size, command id). Nothing reaches Lua before the scripts are marked
/// initialised, and Lua never receives the messages it sent itself.
/// </summary>
public class LuaCommand : ICommand
{
    public const string OldHandlerPath = "tq.onMessageOld";
    public const string NewHandlerPath = "tq.onMessageNew";

    static LuaFunctionRef? onMessageOld;
    static LuaFunctionRef? onMessageNew;

    public void Execute(IMessage message)
    {
        if (LuaResManager.initialized && !message.callFromLua) OnMessage(message);
    }

    public static void OnMessage(IMessage message)
    {
        if (message is not Message m) return;
        bool ordinary = m.bodySize == -1;
        var handler = ordinary ? Handler(ref onMessageOld, OldHandlerPath) : Handler(ref onMessageNew, NewHandlerPath);
        if (handler is null) return;
        int b = -1;
        try
        {
            b = handler.BeginPCall();
            var state = AppFacade.luaManager!.lua!;
            LuaValues.Push(state, m.name);
            if (ordinary) LuaValues.Push(state, m.body);
            else
            {
                LuaValues.Push(state, m.pbody);
                LuaValues.Push(state, m.bodySize);
                LuaValues.Push(state, m.cmdId);
            }
            handler.PCall(b, 0);
            handler.EndPCall(b);
        }
        catch (LuaCallException e) { GameLog.LogException(e); }
    }

    /// <summary>The cached handler, looked up again while it is missing or belongs to a closed state.</summary>
    static LuaFunctionRef? Handler(ref LuaFunctionRef? cache, string path)
    {
        if (cache is { IsDisposed: true }) cache = null;
        return cache ??= AppFacade.luaManager?.GetFunction(path);
    }

    /// <summary>Forgets both handlers (for a new Lua state).</summary>
    public static void ClearFunctions()
    {
        onMessageOld?.Dispose();
        onMessageNew?.Dispose();
        onMessageOld = null;
        onMessageNew = null;
    }
}
