using System.Reflection;
using System.Runtime.CompilerServices;
using Engine;
using KeraLua;

namespace Platform.Lua;

/// <summary>
/// Exports C# classes to Lua: each class is a global under its simple name and a field of nested namespace
/// tables ("TQ.Core.Facade"). Static members are fields of that class table, constructors are calls of it and
/// instance members are called with ':'. When two classes share a simple name the first one keeps it; the
/// other stays reachable by its namespace path.
/// </summary>
public sealed class LuaClassRegistry
{
    readonly LuaState _state;
    readonly Action<KeraLua.Lua, Type> _pushType;
    readonly HashSet<Type> _registered = new();

    internal LuaClassRegistry(LuaState state)
    {
        _state = state;
        _pushType = NLuaInternals.TypePusher(NLuaInternals.TranslatorOf(state.Interpreter));
    }

    public bool IsRegistered(Type type) => _registered.Contains(type);

    /// <summary>The class a script passed where a type is expected: an exported class table, or a type object.</summary>
    public static Type? TypeOf(object? value) => value switch
    {
        Type type => type,
        NLua.ProxyType proxy => proxy.UnderlyingSystemType,
        _ => null,
    };

    /// <summary>An exported class by full name ("TQ.Core.Facade"), else by simple name; null when none was exported.</summary>
    public Type? Find(string name)
    {
        Type? bySimpleName = null;
        foreach (var type in _registered)
        {
            if (type.FullName == name) return type;
            if (bySimpleName is null && type.Name == name) bySimpleName = type;
        }
        return bySimpleName;
    }

    internal void PushClass(KeraLua.Lua L, Type type) => _pushType(L, type);

    /// <summary>Exports every public top-level, non-generic class, struct and enum of the assembly, but those hidden from scripts.</summary>
    public void RegisterAssembly(Assembly assembly)
    {
        foreach (var type in assembly.GetExportedTypes())
            if (IsExportable(type)) Register(type);
    }

    public static bool IsExportable(Type type)
        => !type.IsNested && !type.IsGenericTypeDefinition && !type.IsInterface
           && !typeof(Attribute).IsAssignableFrom(type) && !type.IsDefined(typeof(CompilerGeneratedAttribute))
           && !type.IsDefined(typeof(Engine.HiddenFromScriptsAttribute), false);

    public void Register(Type type)
    {
        if (!_registered.Add(type)) return;
        var L = _state.L;
        if (L.GetGlobal(type.Name) == LuaType.Nil)
        {
            _pushType(L, type);
            L.SetGlobal(type.Name);
        }
        L.Pop(1);
        if (!string.IsNullOrEmpty(type.Namespace)) RegisterUnderNamespace(type);
    }

    void RegisterUnderNamespace(Type type)
    {
        var L = _state.L;
        int top = L.GetTop();
        var parts = type.Namespace!.Split('.');
        for (int i = 0; i < parts.Length; i++)
        {
            var t = i == 0 ? L.GetGlobal(parts[i]) : L.GetField(-1, parts[i]);
            if (t == LuaType.Nil)
            {
                L.Pop(1);
                L.NewTable();
                L.PushCopy(-1);
                if (i == 0) L.SetGlobal(parts[i]);
                else L.SetField(-3, parts[i]);
            }
            else if (t != LuaType.Table)
            {
                Log.Warning($"Lua export: \"{string.Join('.', parts, 0, i + 1)}\" is taken, {type.FullName} is reachable only as {type.Name}");
                L.SetTop(top);
                return;
            }
        }
        _pushType(L, type);
        L.SetField(-2, type.Name);
        L.SetTop(top);
    }
}
