using System.Runtime.CompilerServices;
using KeraLua;

namespace Platform.Lua;

/// <summary>
/// Typed pushes and reads between C# and the Lua stack. Numbers, booleans, strings and pointers go straight
/// to the stack without boxing; everything else goes through NLua's object translation.
/// </summary>
public static class LuaValues
{
    public static void Push<T>(LuaState state, T value)
    {
        var L = state.L;
        // Numbers and flags are pushed without the managed-to-native transition: those pushes cannot allocate.
        if (typeof(T) == typeof(int)) LuaApi.lua_pushinteger(L.Handle, Unsafe.As<T, int>(ref value));
        else if (typeof(T) == typeof(long)) LuaApi.lua_pushinteger(L.Handle, Unsafe.As<T, long>(ref value));
        else if (typeof(T) == typeof(float)) LuaApi.lua_pushnumber(L.Handle, Unsafe.As<T, float>(ref value));
        else if (typeof(T) == typeof(double)) LuaApi.lua_pushnumber(L.Handle, Unsafe.As<T, double>(ref value));
        else if (typeof(T) == typeof(bool)) LuaApi.lua_pushboolean(L.Handle, Unsafe.As<T, bool>(ref value) ? 1 : 0);
        else if (typeof(T) == typeof(IntPtr)) L.PushLightUserData(Unsafe.As<T, IntPtr>(ref value));
        else if (value is null) LuaApi.lua_pushnil(L.Handle);
        else if (value is string s) L.PushString(s);
        else
        {
            state.Interpreter.Push(value);
            LuaBoundCalls.GuardPushed(L);
        }
    }

    /// <summary>The value at <paramref name="index"/> as a <typeparamref name="T"/>; the default when it does not convert.</summary>
    public static T? To<T>(LuaState state, int index)
    {
        var L = state.L;
        // Integers, the common result, are read with two calls into Lua (a numeric string is no integer here);
        // reads of numbers and flags skip the managed-to-native transition, as they neither allocate nor call out.
        if (typeof(T) == typeof(int)) { int v = (int)ToLong(L.Handle, index); return Unsafe.As<int, T>(ref v); }
        if (typeof(T) == typeof(long)) { long v = ToLong(L.Handle, index); return Unsafe.As<long, T>(ref v); }
        var type = (LuaType)LuaApi.lua_type(L.Handle, index);
        if (type is LuaType.None or LuaType.Nil) return default;
        if (typeof(T) == typeof(float)) { float v = type == LuaType.Number ? (float)LuaApi.lua_tonumberx(L.Handle, index, out _) : 0; return Unsafe.As<float, T>(ref v); }
        if (typeof(T) == typeof(double)) { double v = type == LuaType.Number ? LuaApi.lua_tonumberx(L.Handle, index, out _) : 0; return Unsafe.As<double, T>(ref v); }
        if (typeof(T) == typeof(bool)) { bool v = LuaApi.lua_toboolean(L.Handle, index) != 0; return Unsafe.As<bool, T>(ref v); }
        if (typeof(T) == typeof(IntPtr)) { IntPtr v = type == LuaType.LightUserData ? L.ToUserData(index) : IntPtr.Zero; return Unsafe.As<IntPtr, T>(ref v); }
        if (typeof(T) == typeof(string)) return type is LuaType.String or LuaType.Number ? (T)(object)L.ToString(index, false) : default;
        L.PushCopy(index);
        return state.Interpreter.Pop() is T t ? t : default;
    }

    /// <summary>An integer as it is, a float truncated, anything else 0.</summary>
    static long ToLong(nint L, int index)
        => LuaApi.lua_isinteger(L, index) != 0 ? LuaApi.lua_tointegerx(L, index, out _)
            : LuaApi.lua_type(L, index) == LuaApi.TypeNumber ? (long)LuaApi.lua_tonumberx(L, index, out _) : 0;
}
