using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;

namespace Engine.Animation;

/// <summary>
/// Reads and writes one field or property of a component as four floats, compiled once so that a frame's
/// writes neither reflect nor box. Floats, booleans (above one half), vectors, colours and quaternions qualify.
/// </summary>
internal sealed class MemberAccess
{
    MemberAccess(Func<Component, Vector4> get, Action<Component, Vector4> set, int width)
    {
        Get = get;
        Set = set;
        Width = width;
    }

    public Func<Component, Vector4> Get { get; }
    public Action<Component, Vector4> Set { get; }
    public int Width { get; }

    static readonly Dictionary<(Type, string), MemberAccess?> Cache = new();
    static readonly object Lock = new();

    /// <summary>The access to <paramref name="member"/> of <paramref name="type"/>, or null when it is missing, read-only or of another type.</summary>
    public static MemberAccess? Find(Type type, string member)
    {
        lock (Lock)
        {
            if (!Cache.TryGetValue((type, member), out var access)) Cache[(type, member)] = access = Make(type, member);
            return access;
        }
    }

    static MemberAccess? Make(Type type, string member)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        Type valueType;
        var field = type.GetField(member, flags);
        var property = field is null ? type.GetProperty(member, flags) : null;
        if (field is { IsInitOnly: false }) valueType = field.FieldType;
        else if (property is { CanRead: true, CanWrite: true } && property.GetIndexParameters().Length == 0) valueType = property.PropertyType;
        else return null;
        if (!Converters.TryGetValue(valueType, out var conv)) return null;

        var component = Expression.Parameter(typeof(Component), "component");
        var value = Expression.Parameter(typeof(Vector4), "value");
        var typed = Expression.Convert(component, type);
        Expression access = field is not null ? Expression.Field(typed, field) : Expression.Property(typed, property!);
        var getter = Expression.Lambda<Func<Component, Vector4>>(Expression.Call(conv.to, access), component).Compile();
        var setter = Expression.Lambda<Action<Component, Vector4>>(Expression.Assign(access, Expression.Call(conv.from, value)), component, value).Compile();
        return new MemberAccess(getter, setter, conv.width);
    }

    static readonly Dictionary<Type, (MethodInfo to, MethodInfo from, int width)> Converters = new()
    {
        [typeof(float)] = (M(nameof(FromFloat)), M(nameof(ToFloat)), 1),
        [typeof(bool)] = (M(nameof(FromBool)), M(nameof(ToBool)), 1),
        [typeof(Vector2)] = (M(nameof(FromVector2)), M(nameof(ToVector2)), 2),
        [typeof(Vector3)] = (M(nameof(FromVector3)), M(nameof(ToVector3)), 3),
        [typeof(Vector4)] = (M(nameof(Same)), M(nameof(Same)), 4),
        [typeof(Color)] = (M(nameof(FromColor)), M(nameof(ToColor)), 4),
        [typeof(Quaternion)] = (M(nameof(FromQuaternion)), M(nameof(ToQuaternion)), 4),
    };

    static MethodInfo M(string name) => typeof(MemberAccess).GetMethod(name, BindingFlags.Static | BindingFlags.NonPublic)!;

    static Vector4 FromFloat(float v) => new(v, 0, 0, 0);
    static float ToFloat(Vector4 v) => v.X;
    static Vector4 FromBool(bool v) => new(v ? 1 : 0, 0, 0, 0);
    static bool ToBool(Vector4 v) => v.X > 0.5f;
    static Vector4 FromVector2(Vector2 v) => new(v, 0, 0);
    static Vector2 ToVector2(Vector4 v) => new(v.X, v.Y);
    static Vector4 FromVector3(Vector3 v) => new(v, 0);
    static Vector3 ToVector3(Vector4 v) => new(v.X, v.Y, v.Z);
    static Vector4 Same(Vector4 v) => v;
    static Vector4 FromColor(Color c) => new(c.r, c.g, c.b, c.a);
    static Color ToColor(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
    static Vector4 FromQuaternion(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    static Quaternion ToQuaternion(Vector4 v) => Quaternion.Normalize(new Quaternion(v.X, v.Y, v.Z, v.W));
}
