using Engine;
using TQ;

namespace Framework;

/// <summary>
/// An area action that calls Lua with (transform, args). The callbacks come from <see cref="SetCallbacks"/>; while one
/// is unset, <see cref="onEnter"/> or <see cref="onLeave"/> names a Lua function by its dotted path, looked up at the
/// call. Neither set: nothing happens. A failing Lua function is reported by the Lua host and the game goes on.
/// </summary>
public class SceneAreaActionLua : SceneAreaActionBase
{
    public string onEnter = "";
    public string onEnterArgs = "";
    public string onLeave = "";
    public string onLeaveArgs = "";
    Action<Transform, string>? m_OnEnterFunc;
    Action<Transform, string>? m_OnLeaveFunc;

    public Action<Transform, string>? onEnterFunc => m_OnEnterFunc ?? Named(onEnter);
    public Action<Transform, string>? onLeaveFunc => m_OnLeaveFunc ?? Named(onLeave);

    /// <summary>Sets both callbacks; a nil one falls back to its named function.</summary>
    public void SetCallbacks(Action<Transform, string>? enter, Action<Transform, string>? leave)
    {
        m_OnEnterFunc = enter;
        m_OnLeaveFunc = leave;
    }

    public override void OnObjectEnter(Transform t) => onEnterFunc?.Invoke(t, onEnterArgs);

    public override void OnObjectLeave(Transform t) => onLeaveFunc?.Invoke(t, onLeaveArgs);

    static Action<Transform, string>? Named(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var lua = AppFacade.luaManager?.lua;
        if (lua is null || lua.IsDisposed) return null;
        return lua.delegates.Get<Action<Transform, string>>(path);
    }
}
