using System.Numerics;
using System.Reflection;
using Engine;
using Engine.Assets;

namespace TQ.Utility;

/// <summary>
/// Calls into the main code by name: its module, public operations of a component found by name and argument
/// count, a class's static entry taking a text and a vector, components added by class name, public fields and
/// properties read and written by name, and a bundle's first asset. The boot loader and the main code's own
/// components call them; scripts do not reach the reflection ones, which would step past what the sandbox lets a
/// script read, write and call.
/// </summary>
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

    /// <summary>The class of the main code with that full name, or none.</summary>
    static Type? ClassOf(string? fullName) => string.IsNullOrEmpty(fullName) ? null : assembly.GetType(fullName);

    /// <summary>
    /// Calls the public operation <paramref name="methodName"/> of the class <paramref name="className"/> that takes a
    /// text and a three-component vector, without a target; false when the class is missing, true otherwise (also
    /// when it has no such operation, which is only logged).
    /// </summary>
    [HiddenFromScripts]
    public static bool Invoke(string className, string methodName, params object?[] args)
    {
        if (ClassOf(className) is not { } type)
        {
            GameLog.LogWarning($"HotFix.Invoke: no class {className} in the main code");
            return false;
        }
        var method = type.GetMethod(methodName, BindingFlags.Public | BindingFlags.Static | BindingFlags.Instance, [typeof(string), typeof(Vector3)]);
        if (method is null) GameLog.LogWarning($"HotFix.Invoke: {className} has no {methodName}(string, Vector3)");
        else if (!method.IsStatic) GameLog.LogWarning($"HotFix.Invoke: {className}.{methodName} needs an object; it is called only as a class operation");
        else method.Invoke(null, args);
        return true;
    }

    /// <summary>Adds a component of the main code's class <paramref name="typeName"/> to the object; none (logged) for a class that is no component.</summary>
    [HiddenFromScripts]
    public static Component? LoadType(GameObject go, string typeName)
    {
        var type = ClassOf(typeName);
        if (type is null || !typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            GameLog.LogError($"HotFix.LoadType: {typeName} is no component class of the main code");
            return null;
        }
        return go.AddComponent(type);
    }

    /// <summary>The public property's value as text; null when the object has no such property or the text is empty.</summary>
    [HiddenFromScripts]
    public static string? GetPropertyValue(string propertyName, object? obj)
    {
        var property = obj?.GetType().GetProperty(propertyName, BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static);
        var text = property?.GetValue(property.GetMethod!.IsStatic ? null : obj)?.ToString();
        return string.IsNullOrEmpty(text) ? null : text;
    }

    /// <summary>Sets a public field, converting the value to a value-type field's type; false when there is no such field or the value does not convert.</summary>
    [HiddenFromScripts]
    public static bool SetFieldValue(string fieldName, object? value, object? obj)
    {
        if (obj?.GetType().GetField(fieldName, BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static) is not { } field) return false;
        return TrySet(fieldName, () => field.SetValue(field.IsStatic ? null : obj, Converted(value, field.FieldType)));
    }

    /// <summary>As <see cref="SetFieldValue"/>, for a public property with a setter.</summary>
    [HiddenFromScripts]
    public static bool SetPropertyValue(string propertyName, object? value, object? obj)
    {
        if (obj?.GetType().GetProperty(propertyName, BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static) is not { CanWrite: true } property) return false;
        return TrySet(propertyName, () => property.SetValue(property.SetMethod!.IsStatic ? null : obj, Converted(value, property.PropertyType)));
    }

    static bool TrySet(string name, Action set)
    {
        try
        {
            set();
            return true;
        }
        catch (Exception e) when (e is ArgumentException or InvalidCastException or FormatException or OverflowException or TargetInvocationException)
        {
            GameLog.LogWarning($"HotFix: {name} not set: {(e is TargetInvocationException { InnerException: { } inner } ? inner.Message : e.Message)}");
            return false;
        }
    }

    /// <summary>A value for a value-type member converted to its type (numbers from Lua arrive as 64-bit or double); others as they are.</summary>
    static object? Converted(object? value, Type type)
    {
        if (value is null || !type.IsValueType || type.IsInstanceOfType(value)) return value;
        var target = Nullable.GetUnderlyingType(type) ?? type;
        return target.IsEnum ? Enum.ToObject(target, Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture))
            : Convert.ChangeType(value, target, System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The asset named first among the bundle's assets; none for an empty bundle.</summary>
    public static Asset? getMainAsset(Bundle bundle)
    {
        var names = bundle.GetAllAssetNames();
        return names.Length == 0 ? null : bundle.LoadAsset(names[0], typeof(Asset));
    }
}
