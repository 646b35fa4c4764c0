using System.Reflection;
using Engine;

namespace Platform.Lua;

/// <summary>
/// What a script may reach through a bound call, decided before the call runs and on what it gives back. Scripts get
/// no reflection: no member of a type, assembly, member-info or delegate object is open to them, no call hands
/// such an object into Lua, and no object answers <c>GetType</c>; so a script cannot reach a class that was not
/// exported, or a method through <c>Invoke</c>. Members marked <see cref="HiddenFromScriptsAttribute"/> are closed.
/// A script writes only what is publicly writable: a property with a public setter, a public field that is not
/// read-only. The answers are kept per class and member name; the calls run on the thread of the Lua state.
/// </summary>
internal static class LuaMemberPolicy
{
    const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.FlattenHierarchy;
    const BindingFlags Static = BindingFlags.Static | BindingFlags.Public | BindingFlags.FlattenHierarchy;

    static readonly Dictionary<(Type, string, bool isStatic), string?> ReadAnswers = new();
    static readonly Dictionary<(Type, string, bool isStatic), string?> WriteAnswers = new();
    static readonly object Lock = new();

    /// <summary>Whether a value is one scripts must not hold: reflection's objects and delegates (not the binding's own method wrappers, nor a script's function).</summary>
    public static bool IsClosed(object? value) => value switch
    {
        null => false,
        KeraLua.LuaFunction => false,
        // A script's own function, as the handler a subscription gives back: it reaches nothing the script did not have.
        Delegate { Target: NLua.Method.LuaDelegate } => false,
        MemberInfo or Assembly or Module or ParameterInfo or Delegate => true,
        _ => value.GetType().Namespace is { } ns && (ns == "System.Reflection" || ns.StartsWith("System.Reflection.", StringComparison.Ordinal)
                                                      || ns == "System.Runtime.Loader"),
    };

    /// <summary>Why reading <paramref name="name"/> of <paramref name="target"/> (an object, or a class for a static read) is refused; null when it is not.</summary>
    public static string? RefuseRead(object? target, Type? staticClass, string? name)
    {
        if (staticClass is null && IsClosed(target)) return $"members of {Describe(target!)} are not open to scripts";
        if (name is null) return null;
        if (name == nameof(GetType)) return "GetType is not open to scripts";
        var type = staticClass ?? target?.GetType();
        if (type is null) return null;
        return Answer(ReadAnswers, (type, name, staticClass is not null), static key =>
            key.type.GetMember(key.name, key.isStatic ? Static : Instance).Any(m => m.IsDefined(typeof(HiddenFromScriptsAttribute), true))
                ? $"{key.type.Name}.{key.name} is not open to scripts"
                : null);
    }

    /// <summary>Why writing <paramref name="name"/> of <paramref name="target"/> (or of a class, for a static write) is refused; null when it is not.</summary>
    public static string? RefuseWrite(object? target, Type? staticClass, string? name)
    {
        if (RefuseRead(target, staticClass, name) is { } closed) return closed;
        var type = staticClass ?? target?.GetType();
        if (type is null || name is null) return null;
        bool isStatic = staticClass is not null;
        return Answer(WriteAnswers, (type, name, isStatic), static key => WriteProblem(key.type, key.name, key.isStatic));
    }

    static string? WriteProblem(Type type, string name, bool isStatic)
    {
        var flags = (isStatic ? BindingFlags.Static : BindingFlags.Instance) | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;
        PropertyInfo? property;
        try { property = type.GetProperty(name, flags); }
        catch (AmbiguousMatchException) { property = type.GetProperties(flags).First(p => p.Name == name); }
        if (property is not null)
            return property.GetIndexParameters().Length == 0 && property.GetSetMethod(nonPublic: false) is null
                ? $"{type.Name}.{name} cannot be set by scripts" : null;
        var field = type.GetField(name, flags);
        if (field is not null && (!field.IsPublic || field.IsInitOnly || field.IsLiteral))
            return $"{type.Name}.{name} cannot be set by scripts";
        return null;
    }

    /// <summary>Why a call's result may not go to the script; null when it may.</summary>
    public static string? RefuseResult(object? value)
        => IsClosed(value) ? $"{Describe(value!)} is not handed to scripts" : null;

    static string Describe(object value) => value is Delegate ? "a delegate" : $"a {value.GetType().Name}";

    // The decision takes the key rather than capturing it, so a question answered before allocates nothing.
    static string? Answer(Dictionary<(Type, string, bool isStatic), string?> answers, (Type type, string name, bool isStatic) key,
        Func<(Type type, string name, bool isStatic), string?> decide)
    {
        lock (Lock)
        {
            if (answers.TryGetValue(key, out var known)) return known;
            var answer = decide(key);
            answers[key] = answer;
            return answer;
        }
    }
}
