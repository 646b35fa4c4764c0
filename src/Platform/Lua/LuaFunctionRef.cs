using KeraLua;

namespace Platform.Lua;

/// <summary>
/// A handle on a Lua function, held through the registry. Typed calls of up to three arguments push straight
/// to the stack and read a typed first result without building argument arrays. Every call is protected:
/// a Lua error becomes a <see cref="LuaCallException"/> with Lua's traceback.
/// </summary>
public sealed class LuaFunctionRef : IDisposable
{
    readonly LuaState _state;
    int _ref;

    internal LuaFunctionRef(LuaState state, int reference, string path)
    {
        _state = state;
        _ref = reference;
        Path = path;
    }

    public string Path { get; }
    public bool IsDisposed => _ref == LuaState.NoRef || _state.IsDisposed;

    public void Call()
    {
        int b = BeginPCall();
        PCall(b, 0);
        EndPCall(b);
    }

    public void Call<T1>(T1 a1)
    {
        int b = BeginPCall();
        LuaValues.Push(_state, a1);
        PCall(b, 0);
        EndPCall(b);
    }

    public void Call<T1, T2>(T1 a1, T2 a2)
    {
        int b = BeginPCall();
        LuaValues.Push(_state, a1);
        LuaValues.Push(_state, a2);
        PCall(b, 0);
        EndPCall(b);
    }

    public void Call<T1, T2, T3>(T1 a1, T2 a2, T3 a3)
    {
        int b = BeginPCall();
        LuaValues.Push(_state, a1);
        LuaValues.Push(_state, a2);
        LuaValues.Push(_state, a3);
        PCall(b, 0);
        EndPCall(b);
    }

    public R? Invoke<R>()
    {
        int b = BeginPCall();
        PCall(b, 1);
        return Result<R>(b);
    }

    public R? Invoke<T1, R>(T1 a1)
    {
        int b = BeginPCall();
        LuaValues.Push(_state, a1);
        PCall(b, 1);
        return Result<R>(b);
    }

    public R? Invoke<T1, T2, R>(T1 a1, T2 a2)
    {
        int b = BeginPCall();
        LuaValues.Push(_state, a1);
        LuaValues.Push(_state, a2);
        PCall(b, 1);
        return Result<R>(b);
    }

    public R? Invoke<T1, T2, T3, R>(T1 a1, T2 a2, T3 a3)
    {
        int b = BeginPCall();
        LuaValues.Push(_state, a1);
        LuaValues.Push(_state, a2);
        LuaValues.Push(_state, a3);
        PCall(b, 1);
        return Result<R>(b);
    }

    /// <summary>A call with any number of arguments; gives every result.</summary>
    public object?[] CallWithResults(params object?[] args)
    {
        int b = BeginPCall();
        foreach (var a in args) LuaValues.Push<object?>(_state, a);
        PCall(b, LuaState.MultipleResults);
        var L = _state.L;
        int n = L.GetTop() - b;
        var results = new object?[n];
        for (int i = 0; i < n; i++) results[i] = LuaValues.To<object>(_state, b + 1 + i);
        EndPCall(b);
        return results;
    }

    /// <summary>Begins a raw protected call: pushes the error handler and the function; returns the stack base.</summary>
    public int BeginPCall()
    {
        if (IsDisposed) throw new ObjectDisposedException($"Lua function {Path}");
        var L = _state.L;
        int b = L.GetTop();
        _state.PushErrorHandler();
        L.RawGetInteger(LuaRegistry.Index, _ref);
        return b;
    }

    /// <summary>Calls with the arguments pushed since <see cref="BeginPCall"/>; on failure the stack is restored and the error thrown.</summary>
    public void PCall(int stackBase, int results)
    {
        var L = _state.L;
        int args = L.GetTop() - stackBase - 2;
        var status = L.PCall(args, results, stackBase + 1);
        if (status == LuaStatus.OK)
        {
            L.Remove(stackBase + 1);
            return;
        }
        var error = _state.PopError();
        L.SetTop(stackBase);
        throw new LuaCallException(Path, error.message, error.inner);
    }

    public void EndPCall(int stackBase) => _state.L.SetTop(stackBase);

    R? Result<R>(int stackBase)
    {
        var r = LuaValues.To<R>(_state, stackBase + 1);
        EndPCall(stackBase);
        return r;
    }

    public void Dispose()
    {
        if (_ref == LuaState.NoRef) return;
        if (!_state.IsDisposed) _state.L.Unref(LuaRegistry.Index, _ref);
        _ref = LuaState.NoRef;
    }
}
