using KeraLua;

namespace Platform.Lua;

/// <summary>
/// A handle on a Lua function: either the function itself, held through the registry, or its dotted path, looked
/// up again at every call (so a script that assigns the name anew is called anew) through path keys kept as Lua
/// strings, which costs a table lookup per step and no allocation. Typed calls of up to three arguments push
/// straight to the stack and read a typed first result without building argument arrays. Every call is
/// protected: a Lua error becomes a <see cref="LuaCallException"/> with Lua's traceback, and a path that leads to
/// no function a <see cref="LuaFunctionMissingException"/>.
/// </summary>
public sealed class LuaFunctionRef : IDisposable
{
    readonly LuaState _state;
    int _ref;
    int[]? _keys;

    internal LuaFunctionRef(LuaState state, int reference, string path)
    {
        _state = state;
        _ref = reference;
        Path = path;
    }

    internal LuaFunctionRef(LuaState state, int[] keys, string path)
    {
        _state = state;
        _ref = LuaState.NoRef;
        _keys = keys;
        Path = path;
    }

    public string Path { get; }
    public bool IsDisposed => (_ref == LuaState.NoRef && _keys is null) || _state.IsDisposed;

    public void Call()
    {
        Begin();
        ProtectedCall(0, 0);
        LuaApi.lua_settop(_state.L.Handle, -2);
    }

    public void Call<T1>(T1 a1)
    {
        Begin();
        LuaValues.Push(_state, a1);
        ProtectedCall(1, 0);
        LuaApi.lua_settop(_state.L.Handle, -2);
    }

    public void Call<T1, T2>(T1 a1, T2 a2)
    {
        Begin();
        LuaValues.Push(_state, a1);
        LuaValues.Push(_state, a2);
        ProtectedCall(2, 0);
        LuaApi.lua_settop(_state.L.Handle, -2);
    }

    public void Call<T1, T2, T3>(T1 a1, T2 a2, T3 a3)
    {
        Begin();
        LuaValues.Push(_state, a1);
        LuaValues.Push(_state, a2);
        LuaValues.Push(_state, a3);
        ProtectedCall(3, 0);
        LuaApi.lua_settop(_state.L.Handle, -2);
    }

    public R? Invoke<R>()
    {
        Begin();
        ProtectedCall(0, 1);
        var r = LuaValues.To<R>(_state, -1);
        LuaApi.lua_settop(_state.L.Handle, -3);
        return r;
    }

    public R? Invoke<T1, R>(T1 a1)
    {
        Begin();
        LuaValues.Push(_state, a1);
        ProtectedCall(1, 1);
        var r = LuaValues.To<R>(_state, -1);
        LuaApi.lua_settop(_state.L.Handle, -3);
        return r;
    }

    public R? Invoke<T1, T2, R>(T1 a1, T2 a2)
    {
        Begin();
        LuaValues.Push(_state, a1);
        LuaValues.Push(_state, a2);
        ProtectedCall(2, 1);
        var r = LuaValues.To<R>(_state, -1);
        LuaApi.lua_settop(_state.L.Handle, -3);
        return r;
    }

    public R? Invoke<T1, T2, T3, R>(T1 a1, T2 a2, T3 a3)
    {
        Begin();
        LuaValues.Push(_state, a1);
        LuaValues.Push(_state, a2);
        LuaValues.Push(_state, a3);
        ProtectedCall(3, 1);
        var r = LuaValues.To<R>(_state, -1);
        LuaApi.lua_settop(_state.L.Handle, -3);
        return r;
    }

    /// <summary>A call with any number of arguments; gives every result.</summary>
    public object?[] CallWithResults(params object?[] args)
    {
        int b = BeginPCall();
        foreach (var a in args) LuaValues.Push<object?>(_state, a);
        PCall(b, LuaState.MultipleResults);
        var L = _state.L;
        int n = L.GetTop() - b - 1;
        var results = new object?[n];
        for (int i = 0; i < n; i++) results[i] = LuaValues.To<object>(_state, b + 2 + i);
        EndPCall(b);
        return results;
    }

    /// <summary>Begins a raw protected call: pushes the error handler and the function; returns the stack base.</summary>
    /// <remarks>
    /// The stack work around the call (the base, the handler and the function from the registry, the reset at the
    /// end) goes through entry points that skip the managed-to-native transition: they neither allocate nor run
    /// metamethods, so the traceback handler costs one raw registry read and no transition per call. Only the
    /// protected call itself and the path's lookups (which may run <c>__index</c>) keep the transition.
    /// </remarks>
    public int BeginPCall()
    {
        if (IsDisposed) throw new ObjectDisposedException($"Lua function {Path}");
        var L = _state.L.Handle;
        int b = LuaApi.lua_gettop(L);
        LuaApi.lua_rawgeti(L, LuaApi.RegistryIndex, _state.ErrorHandlerRef);
        if (_keys is null) LuaApi.lua_rawgeti(L, LuaApi.RegistryIndex, _ref);
        else if (!PushByPath(L))
        {
            LuaApi.lua_settop(L, b);
            throw new LuaFunctionMissingException(Path);
        }
        return b;
    }

    /// <summary>
    /// Pushes the error handler and the function for a typed call, which finds both by their place under the top:
    /// the handler at <c>-(arguments + 2)</c> for the call, and the results then above it.
    /// </summary>
    void Begin()
    {
        if (IsDisposed) throw new ObjectDisposedException($"Lua function {Path}");
        var L = _state.L.Handle;
        LuaApi.lua_rawgeti(L, LuaApi.RegistryIndex, _state.ErrorHandlerRef);
        if (_keys is null) LuaApi.lua_rawgeti(L, LuaApi.RegistryIndex, _ref);
        else if (!PushByPath(L))
        {
            LuaApi.lua_settop(L, -2);
            throw new LuaFunctionMissingException(Path);
        }
    }

    /// <summary>The typed call's protected call; on failure the handler and the error are taken off and the error thrown.</summary>
    void ProtectedCall(int args, int results)
    {
        var L = _state.L.Handle;
        if (LuaApi.lua_pcallk(L, args, results, -(args + 2), 0, 0) == (int)LuaStatus.OK) return;
        var error = _state.PopError();
        LuaApi.lua_settop(L, -2);
        throw new LuaCallException(Path, error.message, error.inner);
    }

    /// <summary>Pushes the function at the path, as a lookup of each key would find it now; false when there is none.</summary>
    bool PushByPath(nint L)
    {
        // The tables of the path stay on the stack until the end, and the function then takes the first one's place.
        int start = LuaApi.lua_gettop(L) + 1;
        var keys = _keys!;
        LuaApi.lua_rawgeti(L, LuaApi.RegistryIndex, (long)LuaRegistryIndex.Globals);
        for (int i = 0; i < keys.Length; i++)
        {
            if (i > 0 && LuaApi.lua_type(L, -1) != LuaApi.TypeTable)
            {
                LuaApi.lua_settop(L, start - 1);
                return false;
            }
            LuaApi.lua_rawgeti(L, LuaApi.RegistryIndex, keys[i]);
            _state.L.GetTable(-2);
        }
        if (LuaApi.lua_type(L, -1) != LuaApi.TypeFunction)
        {
            LuaApi.lua_settop(L, start - 1);
            return false;
        }
        LuaApi.lua_copy(L, -1, start);
        LuaApi.lua_settop(L, start);
        return true;
    }

    /// <summary>
    /// Calls with the arguments pushed since <see cref="BeginPCall"/>; the results follow the error handler, from
    /// <c>stackBase + 2</c>, until <see cref="EndPCall"/>. On failure the stack is restored and the error thrown.
    /// </summary>
    public void PCall(int stackBase, int results) => Run(stackBase, LuaApi.lua_gettop(_state.L.Handle) - stackBase - 2, results);

    void Run(int stackBase, int args, int results)
    {
        var L = _state.L.Handle;
        if (LuaApi.lua_pcallk(L, args, results, stackBase + 1, 0, 0) == (int)LuaStatus.OK) return;
        var error = _state.PopError();
        LuaApi.lua_settop(L, stackBase);
        throw new LuaCallException(Path, error.message, error.inner);
    }

    public void EndPCall(int stackBase) => LuaApi.lua_settop(_state.L.Handle, stackBase);

    public void Dispose()
    {
        if (!_state.IsDisposed)
        {
            if (_ref != LuaState.NoRef) _state.L.Unref(LuaRegistry.Index, _ref);
            foreach (var key in _keys ?? []) _state.L.Unref(LuaRegistry.Index, key);
        }
        _ref = LuaState.NoRef;
        _keys = null;
    }
}
