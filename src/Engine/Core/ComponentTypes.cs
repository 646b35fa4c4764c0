using System.Reflection;

namespace Engine;

/// <summary>The allow-list of component types that may be added by name (from templates, scenes and scripts).</summary>
public static class ComponentTypes
{
    static readonly Dictionary<string, Type> _byName = new(StringComparer.Ordinal);
    static readonly object _lock = new();

    static ComponentTypes() => RegisterAssembly(typeof(ComponentTypes).Assembly);

    public static void Register(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type.IsGenericTypeDefinition) return;
        lock (_lock)
        {
            _byName[type.Name] = type;
            if (type.FullName is { } full) _byName[full] = type;
        }
    }

    /// <summary>Allows every concrete component type of an assembly.</summary>
    public static void RegisterAssembly(Assembly assembly)
    {
        Type[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
        foreach (var t in types) Register(t);
    }

    public static Type? Find(string name)
    {
        lock (_lock) return _byName.TryGetValue(name, out var t) ? t : null;
    }
}
