namespace TQ.Entites;

/// <summary>
/// The allow-list of entity classes that the scripts' configuration may name: the program's own concrete
/// <see cref="Entity"/> classes, found by simple or full name without regard to case.
/// </summary>
public static class EntityTypes
{
    static readonly Dictionary<string, Type> ByName = Build();

    static Dictionary<string, Type> Build()
    {
        var map = new Dictionary<string, Type>(StringComparer.OrdinalIgnoreCase);
        foreach (var type in typeof(Entity).Assembly.GetExportedTypes())
        {
            if (type.IsAbstract || !typeof(Entity).IsAssignableFrom(type)) continue;
            map.TryAdd(type.FullName!, type);
            map.TryAdd(type.Name, type);
        }
        return map;
    }

    /// <summary>The entity class of that name; null for any name that is not one.</summary>
    public static Type? Find(string name) => ByName.GetValueOrDefault(name);
}
