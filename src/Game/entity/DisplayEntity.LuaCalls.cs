using Framework;
using NLua;
using Platform.Lua;
using TQ.Core;
using TQ.Profiler;
using TQ.Utility;

namespace TQ.Entites;

// The calls into the actor's Lua proxy: one field lookup, then the function called as a method of the proxy with its
// typed arguments pushed straight to the stack. Each runs under the profiler sample "CallLua" named after the function.
public partial class DisplayEntity
{
    public const string CallLuaSample = "CallLua";
    public const string ProxyIsNull = "Error when call func CallLua, proxy is null! obj:";

    /// <summary>Finds the proxy's function; without a proxy logs the proxy-is-null line. False when there is nothing to call.</summary>
    bool CheckCallLua(string funcName, out LuaState lua, out int stackBase)
    {
        if (proxy is null)
        {
            GameLog.Log(ProxyIsNull + gameObject.name);
            lua = null!;
            stackBase = 0;
            return false;
        }
        return LuaTables.BeginMethod(proxy, funcName, out lua, out stackBase);
    }

    /// <summary>The proxy's field <paramref name="key"/> read as <typeparamref name="T"/>; <paramref name="def"/> without a proxy or field.</summary>
    [LuaHide]
    public T GetField<T>(string key, T def) => proxy is null ? def : LuaTables.Get(proxy, key, def);

    [LuaHide]
    public void CallLua(string funcName)
    {
        using var sample = new ProfilerEx.Scope(CallLuaSample, funcName);
        if (!CheckCallLua(funcName, out var lua, out int b)) return;
        LuaTables.EndMethod(lua, b, funcName);
    }

    [LuaHide]
    public void CallLua<T1>(string funcName, T1 a1)
    {
        using var sample = new ProfilerEx.Scope(CallLuaSample, funcName);
        if (!CheckCallLua(funcName, out var lua, out int b)) return;
        LuaValues.Push(lua, a1);
        LuaTables.EndMethod(lua, b, funcName);
    }

    [LuaHide]
    public void CallLua<T1, T2>(string funcName, T1 a1, T2 a2)
    {
        using var sample = new ProfilerEx.Scope(CallLuaSample, funcName);
        if (!CheckCallLua(funcName, out var lua, out int b)) return;
        LuaValues.Push(lua, a1);
        LuaValues.Push(lua, a2);
        LuaTables.EndMethod(lua, b, funcName);
    }

    [LuaHide]
    public void CallLua<T1, T2, T3>(string funcName, T1 a1, T2 a2, T3 a3)
    {
        using var sample = new ProfilerEx.Scope(CallLuaSample, funcName);
        if (!CheckCallLua(funcName, out var lua, out int b)) return;
        LuaValues.Push(lua, a1);
        LuaValues.Push(lua, a2);
        LuaValues.Push(lua, a3);
        LuaTables.EndMethod(lua, b, funcName);
    }

    [LuaHide]
    public void CallLua<T1, T2, T3, T4>(string funcName, T1 a1, T2 a2, T3 a3, T4 a4)
    {
        using var sample = new ProfilerEx.Scope(CallLuaSample, funcName);
        if (!CheckCallLua(funcName, out var lua, out int b)) return;
        LuaValues.Push(lua, a1);
        LuaValues.Push(lua, a2);
        LuaValues.Push(lua, a3);
        LuaValues.Push(lua, a4);
        LuaTables.EndMethod(lua, b, funcName);
    }

    [LuaHide]
    public void CallLua<T1, T2, T3, T4, T5>(string funcName, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5)
    {
        using var sample = new ProfilerEx.Scope(CallLuaSample, funcName);
        if (!CheckCallLua(funcName, out var lua, out int b)) return;
        LuaValues.Push(lua, a1);
        LuaValues.Push(lua, a2);
        LuaValues.Push(lua, a3);
        LuaValues.Push(lua, a4);
        LuaValues.Push(lua, a5);
        LuaTables.EndMethod(lua, b, funcName);
    }

    [LuaHide]
    public void CallLua<T1, T2, T3, T4, T5, T6>(string funcName, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6)
    {
        using var sample = new ProfilerEx.Scope(CallLuaSample, funcName);
        if (!CheckCallLua(funcName, out var lua, out int b)) return;
        LuaValues.Push(lua, a1);
        LuaValues.Push(lua, a2);
        LuaValues.Push(lua, a3);
        LuaValues.Push(lua, a4);
        LuaValues.Push(lua, a5);
        LuaValues.Push(lua, a6);
        LuaTables.EndMethod(lua, b, funcName);
    }

    [LuaHide]
    public void CallLua<T1, T2, T3, T4, T5, T6, T7>(string funcName, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6, T7 a7)
    {
        using var sample = new ProfilerEx.Scope(CallLuaSample, funcName);
        if (!CheckCallLua(funcName, out var lua, out int b)) return;
        LuaValues.Push(lua, a1);
        LuaValues.Push(lua, a2);
        LuaValues.Push(lua, a3);
        LuaValues.Push(lua, a4);
        LuaValues.Push(lua, a5);
        LuaValues.Push(lua, a6);
        LuaValues.Push(lua, a7);
        LuaTables.EndMethod(lua, b, funcName);
    }

    [LuaHide]
    public void CallLua<T1, T2, T3, T4, T5, T6, T7, T8>(string funcName, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6, T7 a7, T8 a8)
    {
        using var sample = new ProfilerEx.Scope(CallLuaSample, funcName);
        if (!CheckCallLua(funcName, out var lua, out int b)) return;
        LuaValues.Push(lua, a1);
        LuaValues.Push(lua, a2);
        LuaValues.Push(lua, a3);
        LuaValues.Push(lua, a4);
        LuaValues.Push(lua, a5);
        LuaValues.Push(lua, a6);
        LuaValues.Push(lua, a7);
        LuaValues.Push(lua, a8);
        LuaTables.EndMethod(lua, b, funcName);
    }

    [LuaHide]
    public R? CallLua<R>(string funcName)
    {
        using var sample = new ProfilerEx.Scope(CallLuaSample, funcName);
        if (!CheckCallLua(funcName, out var lua, out int b)) return default;
        return LuaTables.EndMethod<R>(lua, b, funcName);
    }

    [LuaHide]
    public R? CallLua<T1, R>(string funcName, T1 a1)
    {
        using var sample = new ProfilerEx.Scope(CallLuaSample, funcName);
        if (!CheckCallLua(funcName, out var lua, out int b)) return default;
        LuaValues.Push(lua, a1);
        return LuaTables.EndMethod<R>(lua, b, funcName);
    }

    [LuaHide]
    public R? CallLua<T1, T2, R>(string funcName, T1 a1, T2 a2)
    {
        using var sample = new ProfilerEx.Scope(CallLuaSample, funcName);
        if (!CheckCallLua(funcName, out var lua, out int b)) return default;
        LuaValues.Push(lua, a1);
        LuaValues.Push(lua, a2);
        return LuaTables.EndMethod<R>(lua, b, funcName);
    }

    [LuaHide]
    public R? CallLua<T1, T2, T3, R>(string funcName, T1 a1, T2 a2, T3 a3)
    {
        using var sample = new ProfilerEx.Scope(CallLuaSample, funcName);
        if (!CheckCallLua(funcName, out var lua, out int b)) return default;
        LuaValues.Push(lua, a1);
        LuaValues.Push(lua, a2);
        LuaValues.Push(lua, a3);
        return LuaTables.EndMethod<R>(lua, b, funcName);
    }

    [LuaHide]
    public R? CallLua<T1, T2, T3, T4, R>(string funcName, T1 a1, T2 a2, T3 a3, T4 a4)
    {
        using var sample = new ProfilerEx.Scope(CallLuaSample, funcName);
        if (!CheckCallLua(funcName, out var lua, out int b)) return default;
        LuaValues.Push(lua, a1);
        LuaValues.Push(lua, a2);
        LuaValues.Push(lua, a3);
        LuaValues.Push(lua, a4);
        return LuaTables.EndMethod<R>(lua, b, funcName);
    }

    [LuaHide]
    public R? CallLua<T1, T2, T3, T4, T5, R>(string funcName, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5)
    {
        using var sample = new ProfilerEx.Scope(CallLuaSample, funcName);
        if (!CheckCallLua(funcName, out var lua, out int b)) return default;
        LuaValues.Push(lua, a1);
        LuaValues.Push(lua, a2);
        LuaValues.Push(lua, a3);
        LuaValues.Push(lua, a4);
        LuaValues.Push(lua, a5);
        return LuaTables.EndMethod<R>(lua, b, funcName);
    }

    [LuaHide]
    public R? CallLua<T1, T2, T3, T4, T5, T6, R>(string funcName, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6)
    {
        using var sample = new ProfilerEx.Scope(CallLuaSample, funcName);
        if (!CheckCallLua(funcName, out var lua, out int b)) return default;
        LuaValues.Push(lua, a1);
        LuaValues.Push(lua, a2);
        LuaValues.Push(lua, a3);
        LuaValues.Push(lua, a4);
        LuaValues.Push(lua, a5);
        LuaValues.Push(lua, a6);
        return LuaTables.EndMethod<R>(lua, b, funcName);
    }

    [LuaHide]
    public R? CallLua<T1, T2, T3, T4, T5, T6, T7, R>(string funcName, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6, T7 a7)
    {
        using var sample = new ProfilerEx.Scope(CallLuaSample, funcName);
        if (!CheckCallLua(funcName, out var lua, out int b)) return default;
        LuaValues.Push(lua, a1);
        LuaValues.Push(lua, a2);
        LuaValues.Push(lua, a3);
        LuaValues.Push(lua, a4);
        LuaValues.Push(lua, a5);
        LuaValues.Push(lua, a6);
        LuaValues.Push(lua, a7);
        return LuaTables.EndMethod<R>(lua, b, funcName);
    }

    [LuaHide]
    public R? CallLua<T1, T2, T3, T4, T5, T6, T7, T8, R>(string funcName, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6, T7 a7, T8 a8)
    {
        using var sample = new ProfilerEx.Scope(CallLuaSample, funcName);
        if (!CheckCallLua(funcName, out var lua, out int b)) return default;
        LuaValues.Push(lua, a1);
        LuaValues.Push(lua, a2);
        LuaValues.Push(lua, a3);
        LuaValues.Push(lua, a4);
        LuaValues.Push(lua, a5);
        LuaValues.Push(lua, a6);
        LuaValues.Push(lua, a7);
        LuaValues.Push(lua, a8);
        return LuaTables.EndMethod<R>(lua, b, funcName);
    }
}
