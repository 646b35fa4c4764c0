using Engine;
using KeraLua;

namespace Platform.Lua;

/// <summary>
/// Drives the Lua side each frame through the global table "FrameEvents": "update" (deltaTime,
/// unscaledDeltaTime) in the per-frame update, "lateUpdate" () in the late update and "fixedUpdate"
/// (fixedDeltaTime) in each fixed step. A missing table or field is skipped; a failing one is reported and the
/// frame goes on. Looked up each call, so scripts may replace their handlers at any time.
/// </summary>
public sealed class LuaFrameDriver : Script
{
    public const string EventsTable = "FrameEvents";

    LuaState? _state;

    public LuaState? luaState => _state;

    public void Attach(LuaState state) => _state = state;

    protected override void OnUpdate() => Raise("update", 2, Time.deltaTime, Time.unscaledDeltaTime);

    protected override void OnLateUpdate() => Raise("lateUpdate", 0, 0, 0);

    protected override void OnFixedUpdate() => Raise("fixedUpdate", 1, Time.fixedDeltaTime, 0);

    void Raise(string field, int argCount, float a, float b)
    {
        var state = _state;
        if (state is null || state.IsDisposed) return;
        var L = state.L;
        int top = L.GetTop();
        state.PushErrorHandler();
        if (L.GetGlobal(EventsTable) != LuaType.Table || L.GetField(-1, field) != LuaType.Function)
        {
            L.SetTop(top);
            return;
        }
        L.Remove(-2);
        if (argCount > 0) L.PushNumber(a);
        if (argCount > 1) L.PushNumber(b);
        if (L.PCall(argCount, 0, top + 1) != LuaStatus.OK)
        {
            var error = state.PopError();
            state.ReportError(new LuaCallException($"{EventsTable}.{field}", error.message, error.inner));
        }
        L.SetTop(top);
    }
}
