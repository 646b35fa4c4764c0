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
        if (typeof(T) == typeof(int)) L.PushInteger(Unsafe.As<T, int>(ref value));
        else if (typeof(T) == typeof(long)) L.PushInteger(Unsafe.As<T, long>(ref value));
        else if (typeof(T) == typeof(float)) L.PushNumber(Unsafe.As<T, float>(ref value));
        else if (typeof(T) == typeof(double)) L.PushNumber(Unsafe.As<T, double>(ref value));
        else if (typeof(T) == typeof(bool)) L.PushBoolean(Unsafe.As<T, bool>(ref value));
        else if (typeof(T) == typeof(IntPtr)) L.PushLightUserData(Unsafe.As<T, IntPtr>(ref value));
        else if (value is null) L.PushNil();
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
        // Integers, the common result, are read with two calls into Lua (a numeric string is no integer here).
        if (typeof(T) == typeof(int)) { int v = (int)ToLong(L, index); return Unsafe.As<int, T>(ref v); }
        if (typeof(T) == typeof(long)) { long v = ToLong(L, index); return Unsafe.As<long, T>(ref v); }
        var type = L.Type(index);
        if (type is LuaType.None or LuaType.Nil) return default;
        if (typeof(T) == typeof(float)) { float v = type == LuaType.Number ? (float)L.ToNumber(index) : 0; return Unsafe.As<float, T>(ref v); }
        if (typeof(T) == typeof(double)) { double v = type == LuaType.Number ? L.ToNumber(index) : 0; return Unsafe.As<double, T>(ref v); }
        if (typeof(T) == typeof(bool)) { bool v = L.ToBoolean(index); return Unsafe.As<bool, T>(ref v); }
        if (typeof(T) == typeof(IntPtr)) { IntPtr v = type == LuaType.LightUserData ? L.ToUserData(index) : IntPtr.Zero; return Unsafe.As<IntPtr, T>(ref v); }
        if (typeof(T) == typeof(string)) return type is LuaType.String or LuaType.Number ? (T)(object)L.ToString(index, false) : default;
        L.PushCopy(index);
        return state.Interpreter.Pop() is T t ? t : default;
    }

    /// <summary>An integer as it is, a float truncated, anything else 0.</summary>
    static long ToLong(KeraLua.Lua L, int index)
        => L.IsInteger(index) ? L.ToInteger(index) : L.Type(index) == LuaType.Number ? (long)L.ToNumber(index) : 0;
}
