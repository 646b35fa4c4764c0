using System.Collections;
using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.UI;
using Platform.Lua;
using TQ.Mgr;

namespace TQ.Utility;

/// <summary>
/// The delegate and enumerator types that scripts hand to the program as Lua functions and routines; the Lua
/// host makes every delegate type of the list creatable from a Lua function.
/// </summary>
public static class AdditionalBridge
{
    public static List<Type> brige = new()
    {
        typeof(IEnumerator),
        typeof(Action),
        typeof(Action<int>),
        typeof(Action<string>),
        typeof(Action<float>),
        typeof(Action<object>),
        typeof(Action<GameObject>),
        typeof(Action<Vector2>),
        typeof(Action<Vector3>),
        typeof(Action<Vector4>),
        typeof(Action<Texture2D>),
        typeof(Action<Transform>),
        typeof(Action<Transform, string>),
        typeof(Action<AsyncRequest>),
        typeof(Action<PointerEventData>),
        typeof(Action<Vector3, float>),
        typeof(Action<string, long>),
        typeof(Action<float, float>),
        typeof(Action<bool, string>),
        typeof(Action<bool, string, string>),
        typeof(Action<bool, string, string, float>),
        typeof(AsyncRequestAction),
        typeof(TQ.Mgr.UIManager.UIAction),
        typeof(ColliderListener.ActionColliderFunc),
        typeof(global::Game.util.MCallback<NLua.LuaTable>),
        typeof(global::Game.util.MCallback<LuaMowData>),
        typeof(global::Game.util.MCallback<long>),
        typeof(TQ.Widgets.RichText.CustomAddAtlas),
        typeof(TQ.Widgets.RichText.CustomClearAtlas),
        typeof(TQ.Widgets.CSLabel.OnTextureRebuildCallback),
        typeof(TQ.Widgets.GridAndLoop.OnInitializeItem),
        typeof(TQ.Widgets.GridAndLoopAdapt.OnUpdateItem),
        typeof(TQ.Widgets.GridAndLoopAdapt.OnDestroyChildItem),
        typeof(TQ.Widgets.GridAndLoopAdapt.OnChildEnterViewPort),
        typeof(TQ.Widgets.GridAndLoopAdapt.OnChildExitViewPort),
        typeof(TQ.Widgets.GridAndLoopAdapt.OnRefreshComplete),
        typeof(TQ.Widgets.GridAndLoopDynamic.DestroyChildItem),
    };

    /// <summary>Gives every delegate type of the list a factory, keeping the binding layer's own where it has one.</summary>
    public static void RegisterIn(LuaDelegates delegates)
    {
        foreach (var type in brige)
            if (typeof(Delegate).IsAssignableFrom(type) && !delegates.CanCreate(type)) delegates.Register(type);
    }
}
