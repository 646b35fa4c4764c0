using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using static Platform.Lua.LuaApi;

namespace Platform.Protobuf;

/// <summary>What a script sets on the module: defaults tables, hooks, options, and which schema state is in use.</summary>
public static unsafe partial class PbModule
{
    /// <summary>(type, given, table|nil): gives the type's defaults table, or sets it (nil: back to the schema's).</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int Defaults(nint L)
    {
        try
        {
            var context = ContextOf(L);
            var type = RequireType(L, context.Schema);
            if (lua_toboolean(L, 2) != 0)
            {
                var valueType = lua_type(L, 3);
                if (valueType == TypeTable)
                {
                    ReleaseDefaults(L, [type], scriptTablesToo: true);
                    lua_settop(L, 3);
                    type.DefaultsTable = luaL_ref(L, RegistryIndex);
                    type.DefaultsSetByScript = true;
                }
                else if (valueType is TypeNil or TypeNone) ReleaseDefaults(L, [type], scriptTablesToo: true);
                else throw new PbException($"table or nil expected, got {TypeName(valueType)}").At(null, type.FullName);
            }
            lua_settop(L, 0);
            PbDecoder.PushDefaultsTable(L, context.Current, type);
            return 1;
        }
        catch (Exception e)
        {
            return Fail(L, Describe(e, "pb.defaults"));
        }
    }

    /// <summary>
    /// (type, encode, given, function|nil): gives the type's decode or encode hook, setting it when given. Enum types
    /// take encode hooks too: they run for each value of the enum that is encoded.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int Hook(nint L)
    {
        try
        {
            var schema = ContextOf(L).Schema;
            var encode = lua_toboolean(L, 2) != 0;
            var message = FindType(L, 1, schema);
            var enumType = message is null && encode ? schema.FindEnum(Encoding.UTF8.GetString(ToBytes(L, 1))) : null;
            if (message is null && enumType is null) RequireType(L, schema);
            var typeName = message?.FullName ?? enumType!.FullName;
            var old = enumType?.EncodeHook ?? (encode ? message!.EncodeHook : message!.DecodeHook);
            var valueType = lua_type(L, 4);
            var setting = lua_toboolean(L, 3) != 0;
            if (setting && valueType is not (TypeFunction or TypeNil or TypeNone))
                throw new PbException($"function expected, got {TypeName(valueType)}").At(null, typeName);
            lua_settop(L, 4);
            if (old > 0) lua_rawgeti(L, RegistryIndex, old);
            else lua_pushnil(L);
            if (!setting) return 1;
            var hook = 0;
            if (valueType == TypeFunction)
            {
                lua_pushvalue(L, 4);
                hook = luaL_ref(L, RegistryIndex);
            }
            if (enumType is not null) enumType.EncodeHook = hook;
            else if (encode) message!.EncodeHook = hook;
            else message!.DecodeHook = hook;
            if (old > 0) luaL_unref(L, RegistryIndex, old);
            return 1;
        }
        catch (Exception e)
        {
            return Fail(L, Describe(e, "pb.hook"));
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int Option(nint L)
    {
        try
        {
            var nameType = lua_type(L, 1);
            if (nameType != TypeString) throw new PbException($"option name expected, got {TypeName(nameType)}");
            var name = Encoding.UTF8.GetString(ToBytes(L, 1));
            var state = ContextOf(L).Current;
            var enumAsValue = state.Options.EnumAsValue;
            if (!state.Options.Set(name)) throw new PbException($"unknown option '{name}'");
            // Enum defaults are names or numbers as the option says: the schema's own defaults tables are rebuilt.
            if (enumAsValue != state.Options.EnumAsValue) ReleaseDefaults(L, state.Schema.Messages, scriptTablesToo: false);
            return Succeed(L);
        }
        catch (Exception e)
        {
            return Fail(L, Describe(e, "pb.option"));
        }
    }

    /// <summary>
    /// ("get"): the current state's id. ("new"): a fresh empty state becomes current; gives the old id. ("set", id):
    /// that state becomes current; gives the old id. ("release", id): a state no script holds is forgotten.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int State(nint L)
    {
        try
        {
            var context = ContextOf(L);
            var operation = lua_type(L, 1) == TypeString ? Encoding.UTF8.GetString(ToBytes(L, 1)) : "";
            var id = lua_type(L, 2) == TypeNumber ? lua_tointegerx(L, 2, out _) : 0;
            var old = context.Current.Id;
            switch (operation)
            {
                case "get": break;
                case "new": context.Current = context.NewState(); break;
                case "set":
                    context.Current = id is > 0 and <= int.MaxValue ? context.Find((int)id) ?? throw new PbException("that state was released")
                        : throw new PbException("not a state");
                    break;
                case "release":
                    if (id is > 0 and <= int.MaxValue && context.Release((int)id) is { } released)
                    {
                        ReleaseDefaults(L, released.Schema.Messages, scriptTablesToo: true, hooksToo: true);
                        if (released.Schema.StringPool > 0) luaL_unref(L, RegistryIndex, released.Schema.StringPool);
                        if (released.Schema.StalePool > 0) luaL_unref(L, RegistryIndex, released.Schema.StalePool);
                    }
                    return 0;
                default: throw new PbException($"unknown state operation '{operation}'");
            }
            lua_settop(L, 0);
            lua_pushinteger(L, old);
            return 1;
        }
        catch (Exception e)
        {
            return Fail(L, Describe(e, "pb.state"));
        }
    }
}
