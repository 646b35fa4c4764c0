using System.Reflection;
using Engine;

namespace TQ.Utility;

/// <summary>Calls into the main code by name: its module, and public operations of a component found by name and argument count.</summary>
public partial class HotFix
{
    /// <summary>The main code module, in which the boot loader's callers look classes up by full name.</summary>
    [HiddenFromScripts]
    public static Assembly assembly => typeof(HotFix).Assembly;

    static readonly Dictionary<(Type, string, int), MethodInfo?> Operations = new();

    /// <summary>
    /// Calls the public operation <paramref name="methodName"/> (instance or static) of the run-time class of
    /// <paramref name="componeObj"/> that takes as many arguments as given; false, without calling, when there is no
    /// object or no such operation. The look-up is kept per class, name and argument count.
    /// </summary>
    [HiddenFromScripts]
    public static bool InvokeComponent(object? componeObj, string methodName, params object?[] args)
    {
        if (componeObj is null) return false;
        var method = FindOperation(componeObj.GetType(), methodName, args.Length);
        if (method is null) return false;
        method.Invoke(method.IsStatic ? null : componeObj, args.Length == 0 ? null : args);
        return true;
    }

    /// <summary>The public operation of that name and argument count, or none; the answer is kept.</summary>
    [HiddenFromScripts]
    public static MethodInfo? FindOperation(Type type, string methodName, int argumentCount)
    {
        var key = (type, methodName, argumentCount);
        lock (Operations)
        {
            if (Operations.TryGetValue(key, out var found)) return found;
            found = type.GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static)
                .FirstOrDefault(m => m.Name == methodName && !m.IsGenericMethodDefinition && m.GetParameters().Length == argumentCount);
            Operations[key] = found;
            return found;
        }
    }
}
