using System.Numerics;
using KeraLua;
using NLua;

namespace Platform.Lua;

/// <summary>
/// Calls a table's functions as methods (the table first, then the arguments) and reads its fields by type, straight
/// on the Lua stack: one field lookup and one protected call, no argument arrays. A call goes in three steps:
/// <see cref="BeginMethod"/> finds the function, the caller pushes its arguments with <see cref="LuaValues.Push"/>,
/// then <see cref="EndMethod"/> or <see cref="EndMethod{R}"/> calls it and restores the stack.
/// </summary>
public static class LuaTables
{
    /// <summary>
    /// Pushes table[name] and the table as its first argument when that field is a function; otherwise leaves the
    /// stack as it was and gives false. A table of a state that is gone has no functions.
    /// </summary>
    public static bool BeginMethod(LuaTable table, string name, out LuaState state, out int stackBase)
    {
        stackBase = 0;
        if (LuaState.Of(table) is not { } owner)
        {
            state = null!;
            return false;
        }
        state = owner;
        var L = owner.L;
        stackBase = L.GetTop();
        owner.PushErrorHandler();
        owner.Interpreter.Push(table);
        if (L.GetField(-1, name) != LuaType.Function)
        {
            L.SetTop(stackBase);
            return false;
        }
        L.Insert(-2);
        return true;
    }

    /// <summary>Like <see cref="BeginMethod"/> for a plain function of the table: the table is not passed to it.</summary>
    public static bool BeginFunction(LuaTable table, string name, out LuaState state, out int stackBase)
    {
        if (!BeginMethod(table, name, out state, out stackBase)) return false;
        state.L.Pop(1);
        return true;
    }

    /// <summary>Calls the function begun at <paramref name="stackBase"/>; a Lua error restores the stack and is thrown.</summary>
    public static void EndMethod(LuaState state, int stackBase, string name)
    {
        Call(state, stackBase, name, 0);
        state.L.SetTop(stackBase);
    }

    /// <summary>Calls and gives the first result as <typeparamref name="R"/> (its default when it does not convert).</summary>
    public static R? EndMethod<R>(LuaState state, int stackBase, string name)
    {
        Call(state, stackBase, name, 1);
        var result = LuaValues.To<R>(state, -1);
        state.L.SetTop(stackBase);
        return result;
    }

    static void Call(LuaState state, int stackBase, string name, int results)
    {
        var L = state.L;
        int args = L.GetTop() - stackBase - 2;
        if (L.PCall(args, results, stackBase + 1) == LuaStatus.OK)
        {
            L.Remove(stackBase + 1);
            return;
        }
        var error = state.PopError();
        L.SetTop(stackBase);
        throw new LuaCallException(name, error.message, error.inner);
    }

    /// <summary>Pushes the elements 1..#table as arguments, as Lua holds them.</summary>
    public static void PushArray(LuaState state, LuaTable table)
    {
        var L = state.L;
        state.Interpreter.Push(table);
        int at = L.GetTop();
        long n = (long)L.RawLen(at);
        for (long i = 1; i <= n; i++) L.RawGetInteger(at, i);
        L.Remove(at);
    }

    /// <summary>Whether table[name] is a function.</summary>
    public static bool HasFunction(LuaTable table, string name)
    {
        if (!BeginMethod(table, name, out var state, out int b)) return false;
        state.L.SetTop(b);
        return true;
    }

    /// <summary>
    /// table[key] read as <typeparamref name="T"/>; <paramref name="def"/> when it is missing or of another kind. Numbers
    /// read as numbers, booleans as booleans, texts as texts; a vector reads from a vector value or from a table of
    /// numbers, either an array {x, y, z, w} or the fields x, y, z, w.
    /// </summary>
    public static T Get<T>(LuaTable table, string key, T def)
    {
        if (LuaState.Of(table) is not { } state) return def;
        var L = state.L;
        int b = L.GetTop();
        try
        {
            state.Interpreter.Push(table);
            var type = L.GetField(-1, key);
            return Read(state, type, def);
        }
        finally { L.SetTop(b); }
    }

    static T Read<T>(LuaState state, LuaType type, T def)
    {
        if (type is LuaType.Nil or LuaType.None) return def;
        if (typeof(T) == typeof(int) || typeof(T) == typeof(long) || typeof(T) == typeof(float) || typeof(T) == typeof(double))
            return type == LuaType.Number ? LuaValues.To<T>(state, -1)! : def;
        if (typeof(T) == typeof(bool)) return type == LuaType.Boolean ? LuaValues.To<T>(state, -1)! : def;
        if (typeof(T) == typeof(string)) return type == LuaType.String ? LuaValues.To<T>(state, -1)! : def;
        if (type == LuaType.Table && (typeof(T) == typeof(Vector2) || typeof(T) == typeof(Vector3) || typeof(T) == typeof(Vector4)))
            return ReadVector(state, def);
        return LuaValues.To<object>(state, -1) is T value ? value : def;
    }

    /// <summary>A vector from the table on top of the stack; components missing from it keep <paramref name="def"/>'s.</summary>
    static T ReadVector<T>(LuaState state, T def)
    {
        var L = state.L;
        Span<float> c = stackalloc float[4];
        var start = def switch { Vector2 v => new Vector4(v, 0, 0), Vector3 v => new Vector4(v, 0), Vector4 v => v, _ => Vector4.Zero };
        c[0] = start.X; c[1] = start.Y; c[2] = start.Z; c[3] = start.W;
        ReadOnlySpan<string> names = ["x", "y", "z", "w"];
        for (int i = 0; i < 4; i++)
        {
            var t = L.RawGetInteger(-1, i + 1);
            if (t != LuaType.Number)
            {
                L.Pop(1);
                t = L.GetField(-1, names[i]);
            }
            if (t == LuaType.Number) c[i] = (float)L.ToNumber(-1);
            L.Pop(1);
        }
        object result = typeof(T) == typeof(Vector2) ? new Vector2(c[0], c[1])
            : typeof(T) == typeof(Vector3) ? new Vector3(c[0], c[1], c[2])
            : new Vector4(c[0], c[1], c[2], c[3]);
        return (T)result;
    }
}
