using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Platform.Lua;

/// <summary>
/// The few Lua C API entry points on the host's hot paths (typed calls into Lua, typed values, the pb module's C
/// functions), with blittable signatures so a call marshals nothing. None of them raises a Lua error except on memory exhaustion, which keeps Lua's long jumps
/// out of managed frames.
/// </summary>
/// <remarks>
/// Entry points that neither allocate nor run metamethods skip the managed-to-native transition
/// (<c>SuppressGCTransition</c>): they cannot reach a garbage-collection step, so no finalizer can call back into
/// managed code while the transition is skipped. Those that can allocate (pushing strings, making tables) keep it.
/// </remarks>
internal static unsafe partial class LuaApi
{
    const string Library = "lua54";

    public const int RegistryIndex = -1000000 - 1000;
    public const int TypeNone = -1, TypeNil = 0, TypeBoolean = 1, TypeLightUserData = 2, TypeNumber = 3, TypeString = 4,
        TypeTable = 5, TypeFunction = 6, TypeUserData = 7, TypeThread = 8;

    public static int UpvalueIndex(int i) => RegistryIndex - i;

    public static string TypeName(int type) => type switch
    {
        TypeNone => "no value",
        TypeNil => "nil",
        TypeBoolean => "boolean",
        TypeLightUserData or TypeUserData => "userdata",
        TypeNumber => "number",
        TypeString => "string",
        TypeTable => "table",
        TypeFunction => "function",
        TypeThread => "thread",
        _ => "unknown",
    };

    [SuppressGCTransition]
    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_gettop(nint L);

    [SuppressGCTransition]
    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_settop(nint L, int index);

    [SuppressGCTransition]
    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_pushvalue(nint L, int index);

    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_checkstack(nint L, int n);

    [SuppressGCTransition]
    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_type(nint L, int index);

    [SuppressGCTransition]
    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_isinteger(nint L, int index);

    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial byte* lua_tolstring(nint L, int index, out nuint length);

    [SuppressGCTransition]
    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial long lua_tointegerx(nint L, int index, out int isNumber);

    [SuppressGCTransition]
    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial double lua_tonumberx(nint L, int index, out int isNumber);

    [SuppressGCTransition]
    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_toboolean(nint L, int index);

    [SuppressGCTransition]
    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void* lua_touserdata(nint L, int index);

    [SuppressGCTransition]
    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial ulong lua_rawlen(nint L, int index);

    [SuppressGCTransition]
    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_pushnil(nint L);

    [SuppressGCTransition]
    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_pushinteger(nint L, long value);

    [SuppressGCTransition]
    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_pushnumber(nint L, double value);

    [SuppressGCTransition]
    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_pushboolean(nint L, int value);

    [SuppressGCTransition]
    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_pushlightuserdata(nint L, void* pointer);

    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial byte* lua_pushlstring(nint L, byte* s, nuint length);

    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_pushcclosure(nint L, delegate* unmanaged[Cdecl]<nint, int> function, int upvalues);

    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_createtable(nint L, int arrayCount, int recordCount);

    [SuppressGCTransition]
    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_rawget(nint L, int index);

    [SuppressGCTransition]
    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_rawset(nint L, int index);

    [SuppressGCTransition]
    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_rawgeti(nint L, int index, long n);

    [SuppressGCTransition]
    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_rawseti(nint L, int index, long n);

    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_next(nint L, int index);

    [SuppressGCTransition]
    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_copy(nint L, int from, int to);

    [SuppressGCTransition]
    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_getmetatable(nint L, int index);

    [SuppressGCTransition]
    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_setmetatable(nint L, int index);

    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void* lua_newuserdatauv(nint L, nuint size, int userValues);

    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_setfield(nint L, int index, byte* key);

    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int luaL_getsubtable(nint L, int index, byte* name);

    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int luaL_ref(nint L, int table);

    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void luaL_unref(nint L, int table, int reference);

    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int luaL_loadbufferx(nint L, byte* buffer, nuint size, byte* name, byte* mode);

    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_pcallk(nint L, int arguments, int results, int handler, nint context, nint continuation);

    public static void Pop(nint L, int n) => lua_settop(L, -n - 1);

    public static void PushBytes(nint L, ReadOnlySpan<byte> bytes)
    {
        fixed (byte* p = bytes) lua_pushlstring(L, p, (nuint)bytes.Length);
    }

    public static void PushText(nint L, string text) => PushBytes(L, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>The bytes of the string at <paramref name="index"/>, valid while that value stays on the stack.</summary>
    public static ReadOnlySpan<byte> ToBytes(nint L, int index)
    {
        var p = lua_tolstring(L, index, out var length);
        return new ReadOnlySpan<byte>(p, checked((int)length));
    }
}
