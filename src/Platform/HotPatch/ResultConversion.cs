using System.Globalization;

namespace Platform.HotPatch;

/// <summary>
/// A patch's Lua result as the patched method's return type: numbers narrowed or widened, nil the type's default,
/// a value of another kind converted where .NET can and the default otherwise, so a patch's slip never throws from
/// inside the method it replaced.
/// </summary>
static class ResultConversion
{
    public static object? To(Type type, object? value)
    {
        if (value is null) return Default(type);
        if (type.IsInstanceOfType(value)) return value;
        var target = Nullable.GetUnderlyingType(type) ?? type;
        try
        {
            if (target.IsEnum) return Enum.ToObject(target, Convert.ToInt64(value, CultureInfo.InvariantCulture));
            if (value is IConvertible && typeof(IConvertible).IsAssignableFrom(target))
                return Convert.ChangeType(value, target, CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException) { }
        Engine.Log.Error($"hot patch: a result of type {value.GetType().Name} cannot be a {type.Name}; the default is returned");
        return Default(type);
    }

    static object? Default(Type type) => type.IsValueType ? Activator.CreateInstance(type) : null;
}
