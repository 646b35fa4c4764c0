using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using static Platform.Lua.LuaApi;

namespace Platform.Protobuf;

/// <summary>The schema's own questions: what types and fields it holds, enum values both ways, and clearing.</summary>
public static unsafe partial class PbModule
{
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int Clear(nint L)
    {
        try
        {
            var schema = ContextOf(L).Schema;
            var nameType = lua_type(L, 1);
            if (nameType is TypeNone or TypeNil)
            {
                ReleaseDefaults(L, schema.Messages, scriptTablesToo: true, hooksToo: true);
                schema.Clear();
            }
            else if (nameType == TypeString)
            {
                var removed = schema.Remove(Encoding.UTF8.GetString(ToBytes(L, 1)));
                if (removed is not null) ReleaseDefaults(L, [removed], scriptTablesToo: true, hooksToo: true);
                // Types that named the removed one have other defaults now.
                ReleaseDefaults(L, schema.Messages, scriptTablesToo: false);
            }
            else throw new PbException($"type name expected, got {TypeName(nameType)}");
            return Succeed(L);
        }
        catch (Exception e)
        {
            return Fail(L, Describe(e, "pb.clear"));
        }
    }

    /// <summary>Full name (with its leading dot), base name and kind ("message", "map" or "enum"), or nothing.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int TypeInfo(nint L)
    {
        try
        {
            if (lua_type(L, 1) != TypeString) return 0;
            var schema = ContextOf(L).Schema;
            var name = Encoding.UTF8.GetString(ToBytes(L, 1));
            string fullName, kind;
            if (schema.FindMessage(name) is { } message) (fullName, kind) = (message.FullName, message.IsMapEntry ? "map" : "message");
            else if (schema.FindEnum(name) is { } enumType) (fullName, kind) = (enumType.FullName, "enum");
            else return 0;
            lua_settop(L, 0);
            PushText(L, "." + fullName);
            PushText(L, fullName[(fullName.LastIndexOf('.') + 1)..]);
            PushText(L, kind);
            return 3;
        }
        catch (Exception e)
        {
            return Fail(L, Describe(e, "pb.type"));
        }
    }

    /// <summary>The full names of every loaded type, messages first, as a list.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int TypeNames(nint L)
    {
        try
        {
            var schema = ContextOf(L).Schema;
            lua_settop(L, 0);
            lua_createtable(L, 0, 0);
            long i = 0;
            foreach (var name in schema.Messages.Select(m => m.FullName).Order(StringComparer.Ordinal)
                         .Concat(schema.Enums.Select(e => e.FullName).Order(StringComparer.Ordinal)))
            {
                PushText(L, "." + name);
                lua_rawseti(L, 1, ++i);
            }
            return 1;
        }
        catch (Exception e)
        {
            return Fail(L, Describe(e, "pb.types"));
        }
    }

    /// <summary>
    /// Name, number, type, declared default, label ("optional", "repeated" or "packed"), and for a oneof
    /// member the oneof's name and index; nothing when the type or field is unknown.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int FieldInfo(nint L)
    {
        try
        {
            if (lua_type(L, 1) != TypeString) return 0;
            var type = FindType(L, 1, ContextOf(L).Schema);
            var field = type is null ? null : lua_type(L, 2) switch
            {
                TypeString => type.Find(Encoding.UTF8.GetString(ToBytes(L, 2))),
                TypeNumber => lua_tointegerx(L, 2, out var whole) is var n && whole != 0 && n is > 0 and <= int.MaxValue ? type.Find((int)n) : null,
                _ => null,
            };
            if (field is null) return 0;
            lua_settop(L, 0);
            PushBytes(L, field.NameUtf8);
            lua_pushinteger(L, field.Number);
            PushText(L, field.MessageType is { } m ? "." + m.FullName
                : field.EnumType is { } e ? "." + e.FullName
                : field.TypeName ?? PbFieldTypes.NameOf(field.Type));
            if (field.DefaultText is null) lua_pushnil(L);
            else PushText(L, field.DefaultText);
            // The module's labels: a required field reads as optional, as the widely used module gives it.
            PushText(L, field.IsPacked ? "packed" : field.IsRepeated ? "repeated" : "optional");
            if (field.Oneof is not { } oneof) return 5;
            PushBytes(L, oneof.NameUtf8);
            lua_pushinteger(L, oneof.Index);
            return 7;
        }
        catch (Exception e)
        {
            return Fail(L, Describe(e, "pb.field"));
        }
    }

    /// <summary>The names of a type's fields in number order, as a list; nothing when the type is unknown.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int FieldNames(nint L)
    {
        try
        {
            if (lua_type(L, 1) != TypeString) return 0;
            var type = FindType(L, 1, ContextOf(L).Schema);
            if (type is null) return 0;
            lua_settop(L, 0);
            lua_createtable(L, type.Fields.Length, 0);
            long i = 0;
            foreach (var field in type.Fields)
            {
                PushBytes(L, field.NameUtf8);
                lua_rawseti(L, 1, ++i);
            }
            return 1;
        }
        catch (Exception e)
        {
            return Fail(L, Describe(e, "pb.fields"));
        }
    }

    /// <summary>An enum value's number from its name, or its name from its number; nothing when unknown.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int EnumValue(nint L)
    {
        try
        {
            if (lua_type(L, 1) != TypeString) return 0;
            var enumType = ContextOf(L).Schema.FindEnum(Encoding.UTF8.GetString(ToBytes(L, 1)));
            if (enumType is null) return 0;
            switch (lua_type(L, 2))
            {
                case TypeString when enumType.TryGetNumber(ToBytes(L, 2), out var number):
                    lua_settop(L, 0);
                    lua_pushinteger(L, number);
                    return 1;
                // A float with a whole value names the same value, as Lua's own integer conversion takes it.
                case TypeNumber when lua_tointegerx(L, 2, out var whole) is var value && whole != 0:
                    var name = value is >= int.MinValue and <= int.MaxValue ? enumType.NameOf((int)value) : null;
                    if (name is null) return 0;
                    lua_settop(L, 0);
                    PushBytes(L, name);
                    return 1;
                default:
                    return 0;
            }
        }
        catch (Exception e)
        {
            return Fail(L, Describe(e, "pb.enum"));
        }
    }
}
