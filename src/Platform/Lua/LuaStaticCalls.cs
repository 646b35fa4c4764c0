using System.Linq.Expressions;
using System.Reflection;
using KeraLua;
using NLua.Exceptions;

namespace Platform.Lua;

/// <summary>
/// Calls of static methods whose arguments and result are plain values (booleans, numbers, enums), made straight
/// from the Lua stack. NLua's general call boxes every result, and the scripts' key checks
/// (<c>Input.GetKeyDown(Key.F3)</c>, dozens a frame) made most of a warm frame's garbage that way. A call whose
/// arguments do not fit the method exactly goes on to NLua's own function, so conversions, overloads and NLua's
/// error texts stay as they were; a method that throws fails the call like any other bound call.
/// </summary>
internal static class LuaStaticCalls
{
    /// <summary>What a compiled call gives when the arguments on the stack do not fit the method.</summary>
    const int Unfit = -2;

    static readonly MethodInfo TypeOf = typeof(KeraLua.Lua).GetMethod(nameof(KeraLua.Lua.Type), [typeof(int)])!;
    static readonly MethodInfo GetTop = typeof(KeraLua.Lua).GetMethod(nameof(KeraLua.Lua.GetTop), Type.EmptyTypes)!;
    static readonly MethodInfo ToBoolean = typeof(KeraLua.Lua).GetMethod(nameof(KeraLua.Lua.ToBoolean), [typeof(int)])!;
    static readonly MethodInfo ToNumber = typeof(KeraLua.Lua).GetMethod(nameof(KeraLua.Lua.ToNumber), [typeof(int)])!;
    static readonly MethodInfo ToInteger = typeof(KeraLua.Lua).GetMethod(nameof(KeraLua.Lua.ToInteger), [typeof(int)])!;
    static readonly MethodInfo IsInteger = typeof(KeraLua.Lua).GetMethod(nameof(KeraLua.Lua.IsInteger), [typeof(int)])!;
    static readonly MethodInfo PushBoolean = typeof(KeraLua.Lua).GetMethod(nameof(KeraLua.Lua.PushBoolean), [typeof(bool)])!;
    static readonly MethodInfo PushNumber = typeof(KeraLua.Lua).GetMethod(nameof(KeraLua.Lua.PushNumber), [typeof(double)])!;
    static readonly MethodInfo PushInteger = typeof(KeraLua.Lua).GetMethod(nameof(KeraLua.Lua.PushInteger), [typeof(long)])!;
    static readonly MethodInfo FitsInt32 = typeof(LuaStaticCalls).GetMethod(nameof(IsInt32), BindingFlags.NonPublic | BindingFlags.Static)!;

    /// <summary>The compiled call of each method, or null for one that does not qualify; kept for the process, as methods are.</summary>
    static readonly Dictionary<MethodInfo, Func<KeraLua.Lua, Func<KeraLua.Lua, int, object?>, int>?> Compiled = new();
    static readonly object Lock = new();

    /// <summary>
    /// The function to hand a script for the static member <paramref name="name"/> of <paramref name="type"/> in
    /// place of NLua's <paramref name="general"/> one, or null when that member is not one method of plain values.
    /// </summary>
    public static KeraLua.LuaFunction? For(Type type, string name, KeraLua.LuaFunction general, Func<KeraLua.Lua, int, object?> rawObject, Action<KeraLua.Lua, object> push)
    {
        var members = type.GetMember(name, MemberTypes.Method, BindingFlags.Public | BindingFlags.Static | BindingFlags.Instance | BindingFlags.FlattenHierarchy);
        if (members.Length != 1 || members[0] is not MethodInfo { IsStatic: true } method) return null;
        Func<KeraLua.Lua, Func<KeraLua.Lua, int, object?>, int>? call;
        lock (Lock)
            if (!Compiled.TryGetValue(method, out call))
                Compiled[method] = call = Compile(method);
        if (call is null) return null;
        return new FastCall(call, general, rawObject, push).Invoke;
    }

    sealed class FastCall(Func<KeraLua.Lua, Func<KeraLua.Lua, int, object?>, int> call, KeraLua.LuaFunction general, Func<KeraLua.Lua, int, object?> rawObject, Action<KeraLua.Lua, object> push)
    {
        public int Invoke(IntPtr statePtr)
        {
            var L = KeraLua.Lua.FromIntPtr(statePtr);
            int results;
            try { results = call(L, rawObject); }
            catch (Exception e)
            {
                // As NLua's own calls fail: the error object on top, which the guard recognises as new and raises.
                push(L, new LuaScriptException(e, string.Empty));
                return 1;
            }
            return results == Unfit ? general(statePtr) : results;
        }
    }

    static bool IsPlain(Type type) => type == typeof(bool) || type == typeof(int) || type == typeof(long) || type == typeof(float) || type == typeof(double);

    static Func<KeraLua.Lua, Func<KeraLua.Lua, int, object?>, int>? Compile(MethodInfo method)
    {
        if (method.IsGenericMethodDefinition || method.ContainsGenericParameters) return null;
        if (method.ReturnType != typeof(void) && !IsPlain(method.ReturnType)) return null;
        var parameters = method.GetParameters();
        foreach (var p in parameters)
            if (p.ParameterType.IsByRef || p.IsOptional || p.IsDefined(typeof(ParamArrayAttribute)) || !(IsPlain(p.ParameterType) || p.ParameterType.IsEnum))
                return null;

        var L = Expression.Parameter(typeof(KeraLua.Lua), "L");
        var raw = Expression.Parameter(typeof(Func<KeraLua.Lua, int, object?>), "raw");
        Expression fits = Expression.Equal(Expression.Call(L, GetTop), Expression.Constant(parameters.Length));
        var arguments = new Expression[parameters.Length];
        for (int i = 0; i < parameters.Length; i++)
        {
            var type = parameters[i].ParameterType;
            var at = Expression.Constant(i + 1);
            Expression IsType(LuaType t) => Expression.Equal(Expression.Call(L, TypeOf, at), Expression.Constant(t));
            var (check, value) = type switch
            {
                _ when type == typeof(bool) => (IsType(LuaType.Boolean), (Expression)Expression.Call(L, ToBoolean, at)),
                _ when type == typeof(int) => ((Expression)Expression.Call(FitsInt32, L, at), Expression.Convert(Expression.Call(L, ToInteger, at), type)),
                _ when type == typeof(long) => (Expression.Call(L, IsInteger, at), Expression.Call(L, ToInteger, at)),
                _ when type == typeof(float) => (IsType(LuaType.Number), Expression.Convert(Expression.Call(L, ToNumber, at), type)),
                _ when type == typeof(double) => (IsType(LuaType.Number), Expression.Call(L, ToNumber, at)),
                // An enum value reaches Lua as the boxed value NLua handed out; it unboxes without a copy on the heap.
                _ => (Expression.TypeIs(Expression.Invoke(raw, L, at), type), Expression.Unbox(Expression.Invoke(raw, L, at), type)),
            };
            fits = Expression.AndAlso(fits, check);
            arguments[i] = value;
        }
        Expression invoke = Expression.Call(method, arguments);
        var r = method.ReturnType;
        Expression body = r == typeof(void) ? Expression.Block(invoke, Expression.Constant(0))
            : Expression.Block(
                r == typeof(bool) ? Expression.Call(L, PushBoolean, invoke)
                : r == typeof(int) || r == typeof(long) ? Expression.Call(L, PushInteger, Expression.Convert(invoke, typeof(long)))
                : Expression.Call(L, PushNumber, Expression.Convert(invoke, typeof(double))),
                Expression.Constant(1));
        return Expression.Lambda<Func<KeraLua.Lua, Func<KeraLua.Lua, int, object?>, int>>(
            Expression.Condition(fits, body, Expression.Constant(Unfit)), L, raw).Compile();
    }

    static bool IsInt32(KeraLua.Lua L, int index) => L.IsInteger(index) && L.ToInteger(index) is >= int.MinValue and <= int.MaxValue;
}
