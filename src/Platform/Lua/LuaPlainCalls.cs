using System.Linq.Expressions;
using System.Reflection;
using KeraLua;
using NLua.Exceptions;

namespace Platform.Lua;

/// <summary>
/// Calls of methods whose arguments and result are plain values (booleans, numbers, enums), static ones and those
/// of objects, made straight from the Lua stack. NLua's general call boxes every result, and the scripts' key checks
/// (<c>Input.GetKeyDown(Key.F3)</c>, dozens a frame) made most of a warm frame's garbage that way. A call whose
/// arguments (or object) do not fit the method exactly goes on to NLua's own function, so conversions, overloads and
/// NLua's error texts stay as they were; a method that throws fails the call like any other bound call. Values of
/// small structs are made the same way (<see cref="TryConstruct"/>).
/// </summary>
internal static class LuaPlainCalls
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
    static readonly MethodInfo FitsInt32 = typeof(LuaPlainCalls).GetMethod(nameof(IsInt32), BindingFlags.NonPublic | BindingFlags.Static)!;

    /// <summary>The compiled call of each method, or null for one that does not qualify; kept for the process, as methods are.</summary>
    static readonly Dictionary<MethodInfo, Func<KeraLua.Lua, Func<KeraLua.Lua, int, object?>, int>?> Compiled = new();
    static readonly object Lock = new();

    /// <summary>
    /// The function to hand a script for the member <paramref name="name"/> of <paramref name="type"/> (a static
    /// method, or one of the class's objects, which the script passes first) in place of NLua's
    /// <paramref name="general"/> one, or null when that member is not one method of plain values.
    /// </summary>
    public static KeraLua.LuaFunction? For(Type type, string name, bool isStatic, KeraLua.LuaFunction general, Func<KeraLua.Lua, int, object?> rawObject, Action<KeraLua.Lua, object> push)
    {
        var members = type.GetMember(name, MemberTypes.Method, BindingFlags.Public | BindingFlags.Static | BindingFlags.Instance | BindingFlags.FlattenHierarchy);
        // A value type's methods run on NLua's boxed copy, which a compiled call would not change.
        if (members.Length != 1 || members[0] is not MethodInfo method || method.IsStatic != isStatic || !isStatic && type.IsValueType) return null;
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
        if (!Qualifies(parameters)) return null;

        var L = Expression.Parameter(typeof(KeraLua.Lua), "L");
        var raw = Expression.Parameter(typeof(Func<KeraLua.Lua, int, object?>), "raw");
        // An object's method takes the object first, as "target:Method(...)" passes it.
        int first = method.IsStatic ? 1 : 2;
        Expression fits = Expression.Equal(Expression.Call(L, GetTop), Expression.Constant(parameters.Length + first - 1));
        Expression? target = null;
        if (!method.IsStatic)
        {
            var receiver = method.ReflectedType ?? method.DeclaringType!;
            fits = Expression.AndAlso(fits, Expression.TypeIs(Expression.Invoke(raw, L, Expression.Constant(1)), receiver));
            target = Expression.Convert(Expression.Invoke(raw, L, Expression.Constant(1)), receiver);
        }
        var arguments = Arguments(parameters, L, raw, first, ref fits);
        Expression invoke = Expression.Call(target, method, arguments);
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

    static bool Qualifies(ParameterInfo[] parameters)
    {
        foreach (var p in parameters)
            if (p.ParameterType.IsByRef || p.IsOptional || p.IsDefined(typeof(ParamArrayAttribute)) || !(IsPlain(p.ParameterType) || p.ParameterType.IsEnum))
                return false;
        return true;
    }

    /// <summary>The arguments read from the stack from slot <paramref name="first"/> on, and into <paramref name="fits"/> the test that each is of its parameter's type.</summary>
    static Expression[] Arguments(ParameterInfo[] parameters, ParameterExpression L, ParameterExpression raw, int first, ref Expression fits)
    {
        var arguments = new Expression[parameters.Length];
        for (int i = 0; i < parameters.Length; i++)
        {
            var type = parameters[i].ParameterType;
            var at = Expression.Constant(i + first);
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
        return arguments;
    }

    /// <summary>The compiled constructor of each value type and argument count, or null where none qualifies.</summary>
    static readonly Dictionary<(Type, int), Func<KeraLua.Lua, Func<KeraLua.Lua, int, object?>, object?>?> Constructors = new();

    /// <summary>
    /// Makes a value (<c>Vector3(x, y, z)</c>, <c>Color(r, g, b, a)</c>) of a value type that has one public
    /// constructor of plain values for that many arguments, with the class at slot 1 and the arguments above it,
    /// and pushes it as NLua pushes a made object; false (nothing pushed) leaves the call to NLua. NLua's own
    /// constructor call weighs every constructor and allocates kilobytes a call.
    /// </summary>
    public static bool TryConstruct(KeraLua.Lua L, Type type, Func<KeraLua.Lua, int, object?> rawObject, Action<KeraLua.Lua, object> push, out int results)
    {
        results = 0;
        int count = L.GetTop() - 1;
        if (!type.IsValueType || count < 1) return false;
        Func<KeraLua.Lua, Func<KeraLua.Lua, int, object?>, object?>? make;
        lock (Lock)
            if (!Constructors.TryGetValue((type, count), out make))
                Constructors[(type, count)] = make = CompileConstructor(type, count);
        if (make is null) return false;
        object? made;
        try { made = make(L, rawObject); }
        catch (Exception e)
        {
            push(L, new LuaScriptException(e, string.Empty));
            results = 1;
            return true;
        }
        if (made is null) return false;
        push(L, made);
        results = 1;
        return true;
    }

    static Func<KeraLua.Lua, Func<KeraLua.Lua, int, object?>, object?>? CompileConstructor(Type type, int count)
    {
        var candidates = type.GetConstructors().Where(c => c.GetParameters().Length == count).ToArray();
        if (candidates.Length != 1 || !Qualifies(candidates[0].GetParameters())) return null;
        var L = Expression.Parameter(typeof(KeraLua.Lua), "L");
        var raw = Expression.Parameter(typeof(Func<KeraLua.Lua, int, object?>), "raw");
        Expression fits = Expression.Constant(true);
        var arguments = Arguments(candidates[0].GetParameters(), L, raw, 2, ref fits);
        return Expression.Lambda<Func<KeraLua.Lua, Func<KeraLua.Lua, int, object?>, object?>>(
            Expression.Condition(fits, Expression.Convert(Expression.New(candidates[0], arguments), typeof(object)), Expression.Constant(null, typeof(object))),
            L, raw).Compile();
    }

    static bool IsInt32(KeraLua.Lua L, int index) => L.IsInteger(index) && L.ToInteger(index) is >= int.MinValue and <= int.MaxValue;
}
