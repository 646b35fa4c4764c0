using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using Engine;

namespace Platform.Lua;

/// <summary>
/// Turns Lua functions into C# delegates through a factory per delegate type. A failure inside the Lua
/// function is reported through the state's error report and the C# caller goes on.
/// </summary>
public sealed class LuaDelegates
{
    readonly LuaState _state;
    readonly Dictionary<Type, Func<LuaFunctionRef, Delegate>> _factories = new();

    internal LuaDelegates(LuaState state) => _state = state;

    public void Register<TDelegate>(Func<LuaFunctionRef, TDelegate> factory) where TDelegate : Delegate
        => _factories[typeof(TDelegate)] = factory;

    /// <summary>Whether Lua functions can become delegates of that type.</summary>
    public bool CanCreate(Type delegateType) => _factories.ContainsKey(delegateType);

    /// <summary>
    /// Registers a factory for any delegate type that takes its arguments by value: the delegate hands its arguments
    /// to the Lua function as they are and, when it returns a value, gives the function's first result converted to
    /// the return type (the type's default for nil, for a value that does not convert and for a failed call).
    /// </summary>
    public void Register(Type delegateType)
    {
        var invoke = typeof(Delegate).IsAssignableFrom(delegateType) ? delegateType.GetMethod("Invoke") : null;
        if (invoke is null || invoke.GetParameters().Any(static p => p.ParameterType.IsByRef) || invoke.ReturnType.IsByRef || invoke.ReturnType.IsByRefLike)
            throw new ArgumentException($"{delegateType} is not a delegate that takes its arguments by value");
        var parameters = Array.ConvertAll(invoke.GetParameters(), static p => Expression.Parameter(p.ParameterType, p.Name));
        var function = Expression.Parameter(typeof(LuaFunctionRef), "function");
        var args = Expression.NewArrayInit(typeof(object), parameters.Select(static p => Expression.Convert(p, typeof(object))));
        var method = invoke.ReturnType == typeof(void)
            ? typeof(LuaDelegates).GetMethod(nameof(CallWithArguments), BindingFlags.Instance | BindingFlags.NonPublic)!
            : typeof(LuaDelegates).GetMethod(nameof(CallForResult), BindingFlags.Instance | BindingFlags.NonPublic)!.MakeGenericMethod(invoke.ReturnType);
        var call = Expression.Call(Expression.Constant(this), method, function, args);
        var body = Expression.Lambda(delegateType, call, parameters);
        _factories[delegateType] = Expression.Lambda<Func<LuaFunctionRef, Delegate>>(body, function).Compile();
    }

    /// <summary>
    /// A delegate of any type that takes its arguments by value, registering the type on first use; false for
    /// other types (by-reference arguments), which the caller leaves to the binding.
    /// </summary>
    public bool TryCreate(Type delegateType, LuaFunctionRef function, out Delegate? made)
    {
        made = null;
        if (!_factories.TryGetValue(delegateType, out var factory))
        {
            try { Register(delegateType); }
            catch (ArgumentException) { return false; }
            factory = _factories[delegateType];
        }
        made = factory(function);
        return true;
    }

    void CallWithArguments(LuaFunctionRef f, object?[] args) => Guard(f, args, static (f, a) => f.CallWithResults(a));

    R? CallForResult<R>(LuaFunctionRef f, object?[] args)
    {
        if (f.IsDisposed) return default;
        object? first;
        try
        {
            var results = f.CallWithResults(args);
            first = results.Length > 0 ? results[0] : null;
        }
        catch (LuaCallException e) { _state.ReportError(e); return default; }
        if (first is null) return default;
        if (first is R r) return r;
        var type = Nullable.GetUnderlyingType(typeof(R)) ?? typeof(R);
        try
        {
            if (type.IsEnum && first is long or double) return (R)Enum.ToObject(type, Convert.ToInt64(first));
            // A float for an integer type is truncated, as every read of a Lua number into an integer is.
            if (type.IsPrimitive && first is double d && type != typeof(float) && type != typeof(double) && type != typeof(bool)) first = Math.Truncate(d);
            if (type.IsPrimitive && first is IConvertible) return (R)Convert.ChangeType(first, type, System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException) { }
        Log.Warning($"Lua: {f.Path} gave a {first.GetType().Name} where a {typeof(R).Name} was wanted");
        return default;
    }

    public TDelegate Create<TDelegate>(LuaFunctionRef function) where TDelegate : Delegate
    {
        if (!_factories.TryGetValue(typeof(TDelegate), out var factory))
            throw new ArgumentException($"no Lua delegate factory for {typeof(TDelegate)}");
        return (TDelegate)factory(function);
    }

    /// <summary>The function at a dotted path as a delegate, or null when there is none.</summary>
    public TDelegate? Get<TDelegate>(string path) where TDelegate : Delegate
    {
        var function = _state.GetFunction(path);
        return function is null ? null : Create<TDelegate>(function);
    }

    /// <summary>The factories of the general delegate shapes; the program adds its own callback types.</summary>
    public void RegisterDefaults()
    {
        Register<Action>(f => () => Guard(f, static f => f.Call()));
        Register(Action1<int>());
        Register(Action1<long>());
        Register(Action1<float>());
        Register(Action1<bool>());
        Register(Action1<string>());
        Register(Action1<object>());
        Register(Action1<GameObject>());
        Register(Action1<Transform>());
        Register(Action1<Vector2>());
        Register(Action1<Vector3>());
        Register(Action2<int, int>());
        Register(Action2<int, string>());
        Register(Action2<string, string>());
        Register(Action2<string, object>());
        Register(Action2<GameObject, GameObject>());
        Register<Func<bool>>(f => () => Guard(f, static f => f.Invoke<bool>()));
    }

    public Func<LuaFunctionRef, Action<T>> Action1<T>() => f => a => Guard(f, a, static (f, a) => f.Call(a));

    public Func<LuaFunctionRef, Action<T1, T2>> Action2<T1, T2>() => f => (a, b) => Guard(f, (a, b), static (f, p) => f.Call(p.a, p.b));

    void Guard(LuaFunctionRef f, Action<LuaFunctionRef> call)
    {
        if (f.IsDisposed) return;
        try { call(f); }
        catch (LuaCallException e) { _state.ReportError(e); }
    }

    void Guard<TArg>(LuaFunctionRef f, TArg arg, Action<LuaFunctionRef, TArg> call)
    {
        if (f.IsDisposed) return;
        try { call(f, arg); }
        catch (LuaCallException e) { _state.ReportError(e); }
    }

    R? Guard<R>(LuaFunctionRef f, Func<LuaFunctionRef, R?> call)
    {
        if (f.IsDisposed) return default;
        try { return call(f); }
        catch (LuaCallException e) { _state.ReportError(e); return default; }
    }
}
