using System.Globalization;
using System.Numerics;
using System.Reflection;

namespace Framework;

/// <summary>
/// One float a tuning panel reads and writes on another class's object by member name (a field or property, public
/// or not): the member itself when it is a float, one component (0 to 2) of a vector member, or one Euler angle (0 to
/// 2, degrees) of a rotation member. Resolved once per
/// owner type and name; a name that does not resolve stays unresolved and reads and writes nothing.
/// </summary>
public sealed class TuningField
{
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    static readonly Dictionary<(Type, string), (Func<object, object?>, Action<object, object?>, Type)?> Members = new();

    readonly Func<object, object?>? _get;
    readonly Action<object, object?>? _set;
    readonly Type? _valueType;

    public TuningField(Type owner, string member, int component = -1)
    {
        this.owner = owner;
        this.member = member;
        this.component = component;
        if (Find(owner, member) is var (get, set, type) && (type == typeof(float) ? component < 0 : (type == typeof(Vector3) || type == typeof(Quaternion)) && component is >= 0 and < 3))
            (_get, _set, _valueType) = (get, set, type);
    }

    public Type owner { get; }
    public string member { get; }
    public int component { get; }
    public bool resolved => _get is not null;
    public string fullName => owner.Name + "." + member;

    static (Func<object, object?>, Action<object, object?>, Type)? Find(Type owner, string member)
    {
        if (Members.TryGetValue((owner, member), out var found)) return found;
        found = null;
        for (var t = owner; t is not null && found is null; t = t.BaseType)
        {
            if (t.GetField(member, Flags | BindingFlags.DeclaredOnly) is { IsInitOnly: false } f)
                found = (f.GetValue, f.SetValue, f.FieldType);
            else if (t.GetProperty(member, Flags | BindingFlags.DeclaredOnly) is { CanRead: true, CanWrite: true } p && p.GetIndexParameters().Length == 0)
                found = (p.GetValue, p.SetValue, p.PropertyType);
        }
        Members[(owner, member)] = found;
        return found;
    }

    public float Get(object target)
    {
        if (_get is null) return 0;
        var value = _get(target);
        if (_valueType == typeof(float)) return (float)value!;
        var v = value is Quaternion q ? Engine.Rotations.ToEuler(q) : (Vector3)value!;
        return component == 0 ? v.X : component == 1 ? v.Y : v.Z;
    }

    public void Set(object target, float value)
    {
        if (_set is null) return;
        if (_valueType == typeof(float)) { _set(target, value); return; }
        var old = _get!(target)!;
        var v = old is Quaternion q ? Engine.Rotations.ToEuler(q) : (Vector3)old;
        if (component == 0) v.X = value; else if (component == 1) v.Y = value; else v.Z = value;
        _set(target, old is Quaternion ? Engine.Rotations.Euler(v) : v);
    }

    /// <summary>The names of the fields that do not resolve, "Owner.member", each once, in order.</summary>
    public static List<string> Missing(IEnumerable<TuningField?> fields) =>
        fields.Where(f => f is { resolved: false }).Select(f => f!.fullName).Distinct().ToList();

    /// <summary>The text a field shows for a value: the shortest decimal text that reads back as the same float.</summary>
    public static string Format(float v) => v.ToString(CultureInfo.InvariantCulture);

    public static bool TryParse(string text, out float v) =>
        float.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);
}
