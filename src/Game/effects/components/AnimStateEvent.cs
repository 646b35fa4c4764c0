using System.Reflection;
using Engine;
using Engine.Animation;
using TQ.FwGame;
using TQ.Utility;

namespace Framework;

/// <summary>
/// A controller state's notice by name, authored as "AnimStateEvent:enterFunc=...;enterLuaFunc=...;exitFunc=...;exitLuaFunc=...":
/// once when the state is entered (not at each loop) and once when it is left, it calls the named parameterless
/// operation of the animator event view on the animator's object and then the named Lua function of the view's entity.
/// An empty name, a missing view or a missing operation skips that call.
/// </summary>
public sealed class AnimStateEvent : StateBehaviour
{
    public string exitFunc = "";
    public string enterFunc = "";
    public string exitLuaFunc = "";
    public string enterLuaFunc = "";

    Type? eventViewType;
    MethodInfo? exitMethod;
    MethodInfo? enterMethod;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo state, int layerIndex) => Run(animator, enterFunc, ref enterMethod, enterLuaFunc);

    public override void OnStateExit(Animator animator, AnimatorStateInfo state, int layerIndex) => Run(animator, exitFunc, ref exitMethod, exitLuaFunc);

    void Run(Animator animator, string func, ref MethodInfo? method, string luaFunc)
    {
        var view = animator.GetComponent<AnimatorEventView>();
        if (view is not null) eventViewType = view.GetType();
        // A miss stays unknown, so the next entry looks again.
        if (eventViewType is not null && method is null && func.Length > 0) method = HotFix.FindOperation(eventViewType, func, 0);
        if (view is null) return;
        method?.Invoke(method.IsStatic ? null : view, null);
        if (luaFunc.Length > 0) view.CallLua(luaFunc);
    }
}
