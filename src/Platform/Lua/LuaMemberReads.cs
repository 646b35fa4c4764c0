using System.Linq.Expressions;
using System.Reflection;
using KeraLua;
using NLua.Exceptions;

namespace Platform.Lua;

/// <summary>
/// Reads of properties and fields (an object's, or a class's static ones) as compiled getters the binding's index
/// functions keep per class and member, so a script's <c>Time.deltaTime</c> or <c>actor.transform</c> after the first
/// read neither passes the member's name to C# as a new string nor boxes a number. A value that is not a plain
/// number or boolean is pushed as NLua pushes it. Only members that are one property without index parameters or one
/// field qualify; anything else (methods, events, indexers, delegates) stays with NLua.
/// </summary>
internal static class LuaMemberReads
{
    delegate int Read(KeraLua.Lua L, object? target, Action<KeraLua.Lua, object> push);

    static readonly MethodInfo PushBoolean = typeof(KeraLua.Lua).GetMethod(nameof(KeraLua.Lua.PushBoolean), [typeof(bool)])!;
    static readonly MethodInfo PushNumber = typeof(KeraLua.Lua).GetMethod(nameof(KeraLua.Lua.PushNumber), [typeof(double)])!;
    static readonly MethodInfo PushInteger = typeof(KeraLua.Lua).GetMethod(nameof(KeraLua.Lua.PushInteger), [typeof(long)])!;
    static readonly MethodInfo PushOther = typeof(LuaMemberReads).GetMethod(nameof(PushValue), BindingFlags.NonPublic | BindingFlags.Static)!;

    static readonly Dictionary<(Type, string, bool), Read?> Compiled = new();
    static readonly object Lock = new();

    /// <summary>
    /// The getter of member <paramref name="name"/> of <paramref name="type"/> (static, or of the object passed as
    /// the call's one argument), or null when the member does not qualify.
    /// </summary>
    public static KeraLua.LuaFunction? For(Type type, string name, bool isStatic, Func<KeraLua.Lua, int, object?> liveObject, Action<KeraLua.Lua, object> push)
    {
        Read? read;
        lock (Lock)
            if (!Compiled.TryGetValue((type, name, isStatic), out read))
                Compiled[(type, name, isStatic)] = read = Compile(type, name, isStatic);
        return read is null ? null : new Getter(read, isStatic, liveObject, push).Invoke;
    }

    sealed class Getter(Read read, bool isStatic, Func<KeraLua.Lua, int, object?> liveObject, Action<KeraLua.Lua, object> push)
    {
        public int Invoke(IntPtr statePtr)
        {
            var L = KeraLua.Lua.FromIntPtr(statePtr);
            object? target = null;
            if (!isStatic)
            {
                // An object released from Lua's table, or torn down, reads as nil member by member, as through NLua's index.
                target = liveObject(L, 1);
                if (target is null or Engine.EngineObject { IsGone: true })
                {
                    L.PushNil();
                    return 1;
                }
            }
            try { return read(L, target, push); }
            catch (Exception e)
            {
                // As NLua's own reads fail: the error object on top, which the guard recognises as new and raises.
                push(L, new LuaScriptException(e, string.Empty));
                return 1;
            }
        }
    }

    static Read? Compile(Type type, string name, bool isStatic)
    {
        var flags = BindingFlags.Public | BindingFlags.FlattenHierarchy | (isStatic ? BindingFlags.Static : BindingFlags.Instance);
        var members = type.GetMember(name, MemberTypes.Property | MemberTypes.Field | MemberTypes.Method | MemberTypes.Event, flags);
        if (members.Length != 1) return null;
        Type valueType;
        switch (members[0])
        {
            case PropertyInfo p when p.GetIndexParameters().Length == 0 && p.GetGetMethod() is not null:
                valueType = p.PropertyType;
                break;
            case FieldInfo f:
                valueType = f.FieldType;
                break;
            default:
                return null;
        }
        if (valueType.IsByRef || valueType.IsPointer || valueType.IsByRefLike || typeof(Delegate).IsAssignableFrom(valueType)) return null;

        var L = Expression.Parameter(typeof(KeraLua.Lua), "L");
        var target = Expression.Parameter(typeof(object), "target");
        var push = Expression.Parameter(typeof(Action<KeraLua.Lua, object>), "push");
        Expression? instance = isStatic ? null : type.IsValueType ? Expression.Unbox(target, type) : Expression.Convert(target, type);
        Expression value = members[0] switch
        {
            FieldInfo { IsLiteral: true } f => Expression.Constant(f.GetValue(null), valueType),
            FieldInfo f => Expression.Field(instance, f),
            PropertyInfo p => Expression.Property(instance, p),
            _ => throw new InvalidOperationException("not a property or field"),
        };
        Expression pushed =
            valueType == typeof(bool) ? Expression.Call(L, PushBoolean, value)
            : valueType == typeof(int) || valueType == typeof(long) || valueType == typeof(short) || valueType == typeof(byte)
                ? Expression.Call(L, PushInteger, Expression.Convert(value, typeof(long)))
            : valueType == typeof(float) || valueType == typeof(double) ? Expression.Call(L, PushNumber, Expression.Convert(value, typeof(double)))
            : Expression.Call(PushOther, L, Expression.Convert(value, typeof(object)), push);
        return Expression.Lambda<Read>(Expression.Block(pushed, Expression.Constant(1)), L, target, push).Compile();
    }

    static void PushValue(KeraLua.Lua L, object? value, Action<KeraLua.Lua, object> push)
    {
        // As every bound call's result: a destroyed object reaches scripts as nil.
        if (value is null or Engine.EngineObject { IsGone: true }) L.PushNil();
        else push(L, value);
    }
}
