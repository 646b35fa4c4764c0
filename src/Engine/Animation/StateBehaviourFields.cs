using System.Globalization;
using System.Reflection;

namespace Engine.Animation;

/// <summary>
/// The saved fields of a state behaviour, authored in the controller as "Type:field=value;field=value": each names
/// a public instance field of text, whole-number, float or true/false type. A pair naming no such field, or a value
/// that does not read as the field's type, is reported and leaves that field as constructed.
/// </summary>
internal static class StateBehaviourFields
{
    /// <summary>Writes the pairs of <paramref name="argument"/> into <paramref name="behaviour"/>; gives what could not be written.</summary>
    public static List<string> Apply(StateBehaviour behaviour, string argument)
    {
        var problems = new List<string>();
        var type = behaviour.GetType();
        foreach (var pair in argument.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int eq = pair.IndexOf('=');
            if (eq <= 0) { problems.Add($"\"{pair}\" is not field=value"); continue; }
            var name = pair[..eq].Trim();
            var text = pair[(eq + 1)..].Trim();
            var field = type.GetField(name, BindingFlags.Instance | BindingFlags.Public);
            if (field is null || field.IsInitOnly) { problems.Add($"no field {name}"); continue; }
            object? value = field.FieldType == typeof(string) ? text
                : field.FieldType == typeof(float) && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f
                : field.FieldType == typeof(int) && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i
                : field.FieldType == typeof(bool) && bool.TryParse(text, out var b) ? b
                : null;
            if (value is null) { problems.Add($"\"{text}\" is not a value of field {name}"); continue; }
            field.SetValue(behaviour, value);
        }
        return problems;
    }
}
