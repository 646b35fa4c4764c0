using System.Globalization;

namespace Engine.Device;

/// <summary>Turns a device answer (text, whole or decimal number, truth value, null) into the type a caller asks for.</summary>
internal static class AnswerConversion
{
    /// <summary>What an unanswered call gives: "" for text, the default otherwise.</summary>
    public static T Fallback<T>() => typeof(T) == typeof(string) ? (T)(object)"" : default!;

    public static bool TryConvert<T>(object? value, out T result)
    {
        result = Fallback<T>();
        if (value is null) return true;
        if (value is T same)
        {
            result = same;
            return true;
        }
        var target = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
        try
        {
            result = value is bool flag && target == typeof(string)
                ? (T)(object)(flag ? "true" : "false")
                : (T)System.Convert.ChangeType(value, target, CultureInfo.InvariantCulture);
            return true;
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
        {
            return false;
        }
    }
}
