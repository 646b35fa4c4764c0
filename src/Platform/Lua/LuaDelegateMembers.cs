using System.Reflection;
using System.Runtime.CompilerServices;
using KeraLua;

namespace Platform.Lua;

/// <summary>
/// Writes of a Lua function into a field or property of delegate type (an object's or a class's static one):
/// the function becomes a delegate of the member's own type through <see cref="LuaDelegates"/>, so it may return
/// a value and its failures are reported and answered with the return type's default instead of reaching the C#
/// caller. Any other write is left to the binding's own member write. A function written over one made here
/// releases the one before.
/// </summary>
internal sealed class LuaDelegateMembers
{
    const BindingFlags Instance = BindingFlags.Public | BindingFlags.Instance;
    const BindingFlags Static = BindingFlags.Public | BindingFlags.Static;

    readonly LuaState _state;
    readonly Dictionary<(Type type, string name, bool isStatic), MemberInfo?> _members = new();
    // Weak on the owners: the function of a member lives as long as the object (or class) that holds it.
    readonly ConditionalWeakTable<object, Dictionary<MemberInfo, LuaFunctionRef>> _held = new();

    public LuaDelegateMembers(LuaState state) => _state = state;

    /// <summary>
    /// Handles "target.name = function" with the target, key and value at stack slots 1 to 3; false leaves the
    /// write to the binding. The target is the C# object, or the class proxy for a static member.
    /// </summary>
    public bool TryWrite(KeraLua.Lua L, object? target, bool isStatic)
    {
        if (target is null || L.Type(3) != LuaType.Function || L.Type(2) != LuaType.String) return false;
        var type = isStatic ? (target as NLua.ProxyType)?.UnderlyingSystemType : target.GetType();
        if (type is null) return false;
        var name = L.ToString(2, false);
        var member = Find(type, name, isStatic);
        if (member is null) return false;
        var delegateType = member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;
        L.PushCopy(3);
        var function = new LuaFunctionRef(_state, L.Ref(LuaRegistry.Index), $"{type.Name}.{name}");
        if (!_state.delegates.TryCreate(delegateType, function, out var made))
        {
            function.Dispose();
            return false;
        }
        var owner = isStatic ? type : target;
        if (member is FieldInfo field) field.SetValue(isStatic ? null : target, made);
        else ((PropertyInfo)member).SetValue(isStatic ? null : target, made);
        var held = _held.GetOrCreateValue(owner);
        if (held.TryGetValue(member, out var before)) before.Dispose();
        held[member] = function;
        return true;
    }

    MemberInfo? Find(Type type, string name, bool isStatic)
    {
        if (_members.TryGetValue((type, name, isStatic), out var known)) return known;
        var flags = isStatic ? Static : Instance;
        MemberInfo? member = type.GetField(name, flags) is { IsInitOnly: false, IsLiteral: false } field && IsDelegate(field.FieldType) ? field
            : type.GetProperty(name, flags) is { CanWrite: true } property && property.SetMethod!.IsPublic && property.GetIndexParameters().Length == 0 && IsDelegate(property.PropertyType) ? property
            : null;
        _members[(type, name, isStatic)] = member;
        return member;
    }

    static bool IsDelegate(Type type) => typeof(Delegate).IsAssignableFrom(type) && type != typeof(Delegate) && type != typeof(MulticastDelegate);
}
