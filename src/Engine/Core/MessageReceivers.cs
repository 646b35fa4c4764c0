using System.Reflection;

namespace Engine;

/// <summary>Picks the method a <see cref="GameObject.SendMessage"/> call reaches on a component type, cached per type and name.</summary>
internal static class MessageReceivers
{
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    static readonly Dictionary<(Type, string), MethodInfo[]> _candidates = new();

    /// <summary>The method to call and whether it takes the argument; none when the type declares no fitting method.</summary>
    public static (MethodInfo? method, bool takesArg) Find(Type type, string name, object? arg)
    {
        MethodInfo[] candidates;
        lock (_candidates)
        {
            if (!_candidates.TryGetValue((type, name), out candidates!))
                _candidates[(type, name)] = candidates = type.GetMethods(Flags)
                    .Where(m => m.Name == name && !m.IsGenericMethodDefinition && m.GetParameters().Length <= 1).ToArray();
        }
        MethodInfo? none = null, one = null;
        foreach (var m in candidates)
        {
            var ps = m.GetParameters();
            if (ps.Length == 0) none ??= m;
            else if (one is null && Accepts(ps[0].ParameterType, arg)) one = m;
        }
        // Without an argument the plain form fits best; with one, the form that takes it.
        if (arg is null && none is not null) return (none, false);
        return one is not null ? (one, true) : (none, false);
    }

    static bool Accepts(Type parameter, object? arg) =>
        arg is null ? !parameter.IsValueType || Nullable.GetUnderlyingType(parameter) is not null : parameter.IsInstanceOfType(arg);
}
