using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using KeraLua;
using static Platform.Lua.LuaApi;

namespace Platform.Protobuf;

/// <summary>
/// The protocol-buffer module for Lua. <c>require "pb"</c> gives the schema functions (<c>load</c>,
/// <c>loadfile</c>, <c>clear</c>, <c>type</c>, <c>types</c>, <c>field</c>, <c>fields</c>, <c>enum</c>,
/// <c>defaults</c>, <c>hook</c>, <c>encode_hook</c>, <c>option</c>, <c>state</c>), <c>encode</c> and
/// <c>decode</c>, and the wire tools (<c>pack</c>, <c>unpack</c>, <c>buffer</c>, <c>slice</c>, <c>tohex</c>,
/// <c>fromhex</c>); <c>require "pb.unsafe"</c> gives <c>decode</c>, <c>load</c> and <c>slice</c> over native
/// memory that the caller vouches for, as a pointer and a size.
/// </summary>
/// <remarks>
/// The C functions never raise a Lua error themselves: a long jump over managed frames is not survivable on Linux.
/// They return nil and a message instead, and the Lua side raises it.
/// </remarks>
public static unsafe partial class PbModule
{
    /// <summary>Registers "pb", "pb.unsafe", "pb.buffer", "pb.slice", "pb.conv" and "pb.io" as loaded modules, with an empty schema.</summary>
    public static void Open(KeraLua.Lua state)
    {
        var L = state.Handle;
        var top = state.GetTop();
        if (state.LoadString(Wrappers, "=pb") != LuaStatus.OK)
            throw new InvalidOperationException($"pb wrappers do not compile: {state.ToString(-1)}");

        var context = (nint*)lua_newuserdatauv(L, (nuint)sizeof(nint), 0);
        *context = GCHandle.ToIntPtr(GCHandle.Alloc(new PbContext()));
        lua_createtable(L, 0, 1);
        lua_pushcclosure(L, &Collect, 0);
        fixed (byte* gc = "__gc\0"u8) lua_setfield(L, -2, gc);
        lua_setmetatable(L, -2);
        var contextIndex = state.GetTop();

        lua_createtable(L, 0, 20);
        var native = state.GetTop();
        Register(L, native, contextIndex, "load\0"u8, &Load);
        Register(L, native, contextIndex, "loadfile\0"u8, &LoadFile);
        Register(L, native, contextIndex, "encode\0"u8, &Encode);
        Register(L, native, contextIndex, "decode\0"u8, &Decode);
        Register(L, native, contextIndex, "unsafedecode\0"u8, &UnsafeDecode);
        Register(L, native, contextIndex, "bytesat\0"u8, &BytesAt);
        Register(L, native, contextIndex, "touserdata\0"u8, &ToUserData);
        Register(L, native, contextIndex, "clear\0"u8, &Clear);
        Register(L, native, contextIndex, "typeinfo\0"u8, &TypeInfo);
        Register(L, native, contextIndex, "typenames\0"u8, &TypeNames);
        Register(L, native, contextIndex, "fieldinfo\0"u8, &FieldInfo);
        Register(L, native, contextIndex, "fieldnames\0"u8, &FieldNames);
        Register(L, native, contextIndex, "enumvalue\0"u8, &EnumValue);
        Register(L, native, contextIndex, "defaults\0"u8, &Defaults);
        Register(L, native, contextIndex, "hook\0"u8, &Hook);
        Register(L, native, contextIndex, "option\0"u8, &Option);
        Register(L, native, contextIndex, "state\0"u8, &State);
        state.Remove(contextIndex);
        string[] modules = ["pb", "pb.unsafe", "pb.buffer", "pb.slice", "pb.conv", "pb.io"];
        if (state.PCall(1, modules.Length, 0) != LuaStatus.OK)
            throw new InvalidOperationException($"pb wrappers failed: {state.ToString(-1)}");

        state.GetSubTable((int)LuaRegistry.Index, "_LOADED");
        for (var i = 0; i < modules.Length; i++)
        {
            state.PushCopy(top + 1 + i);
            state.SetField(-2, modules[i]);
        }
        state.SetTop(top);
    }

    static void Register(nint L, int table, int contextIndex, ReadOnlySpan<byte> name, delegate* unmanaged[Cdecl]<nint, int> function)
    {
        lua_pushvalue(L, contextIndex);
        lua_pushcclosure(L, function, 1);
        fixed (byte* key = name) lua_setfield(L, table, key);
    }

    static PbContext ContextOf(nint L) =>
        (PbContext)GCHandle.FromIntPtr(*(nint*)lua_touserdata(L, UpvalueIndex(1))).Target!;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int Collect(nint L)
    {
        var handle = (nint*)lua_touserdata(L, 1);
        if (handle != null && *handle != 0)
        {
            GCHandle.FromIntPtr(*handle).Free();
            *handle = 0;
        }
        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int Load(nint L)
    {
        try
        {
            var dataType = lua_type(L, 1);
            if (dataType != TypeString) throw new PbException($"bytes expected, got {TypeName(dataType)}");
            var bytes = ToBytes(L, 1);
            LoadInto(L, ContextOf(L).Current, bytes);
            return Loaded(L, bytes.Length);
        }
        catch (Exception e)
        {
            return Refuse(L, Describe(e, "pb.load"));
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int LoadFile(nint L)
    {
        try
        {
            var pathType = lua_type(L, 1);
            if (pathType != TypeString) throw new PbException($"file name expected, got {TypeName(pathType)}");
            var path = Encoding.UTF8.GetString(ToBytes(L, 1));
            var full = SchemaFiles.Resolve(path) ?? throw new PbException($"'{path}' is outside the data and package folders");
            byte[] bytes;
            try { bytes = File.ReadAllBytes(full); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new PbException($"cannot read '{path}': {e.Message}");
            }
            LoadInto(L, ContextOf(L).Current, bytes);
            return Loaded(L, bytes.Length);
        }
        catch (Exception e)
        {
            return Refuse(L, Describe(e, "pb.loadfile"));
        }
    }

    static void LoadInto(nint L, PbState state, ReadOnlySpan<byte> bytes)
    {
        var schema = state.Schema;
        var before = schema.Messages.ToList();
        var enumsBefore = schema.Enums.Where(e => e.EncodeHook != 0).ToList();
        schema.Load(bytes);
        foreach (var old in enumsBefore)
        {
            if (schema.FindEnum(old.FullName) is not { } now || ReferenceEquals(now, old)) continue;
            (now.EncodeHook, old.EncodeHook) = (old.EncodeHook, 0);
        }
        // A load can change enum defaults and type references, so the defaults are rebuilt on the next decode. A
        // type loaded again keeps the hooks and the defaults table a script gave it.
        foreach (var old in before)
        {
            var now = schema.FindMessage(old.FullName);
            if (now is null || ReferenceEquals(now, old)) continue;
            (now.DecodeHook, now.EncodeHook) = (old.DecodeHook, old.EncodeHook);
            old.DecodeHook = old.EncodeHook = 0;
            if (old.DefaultsSetByScript)
            {
                (now.DefaultsTable, now.DefaultsSetByScript) = (old.DefaultsTable, true);
                old.DefaultsTable = 0;
                old.DefaultsSetByScript = false;
            }
            ReleaseDefaults(L, [old], scriptTablesToo: true);
        }
        ReleaseDefaults(L, schema.Messages, scriptTablesToo: false);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int Encode(nint L)
    {
        try
        {
            var context = ContextOf(L);
            var type = RequireType(L, context.Schema);
            var valueType = lua_type(L, 2);
            if (valueType != TypeTable) throw new PbException($"table expected, got {TypeName(valueType)}").At(null, type.FullName);
            lua_settop(L, 2);
            var writer = context.RentWriter();
            try
            {
                PbEncoder.Encode(L, context.Options, type, 2, writer);
                PushBytes(L, writer.Written);
            }
            finally
            {
                context.ReturnWriter(writer);
            }
            return 1;
        }
        catch (Exception e)
        {
            return Fail(L, Describe(e, "pb.encode"));
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int Decode(nint L)
    {
        try
        {
            var context = ContextOf(L);
            var type = RequireType(L, context.Schema);
            var dataType = lua_type(L, 2);
            // The string stays on the stack while its bytes are read in place.
            var data = dataType switch
            {
                TypeString => ToBytes(L, 2),
                TypeNone or TypeNil => default,
                _ => throw new PbException($"bytes expected, got {TypeName(dataType)}").At(null, type.FullName),
            };
            var targetType = lua_type(L, 3);
            if (targetType is not (TypeNone or TypeNil or TypeTable))
                throw new PbException($"table expected to decode into, got {TypeName(targetType)}").At(null, type.FullName);
            lua_settop(L, 3);
            if (targetType == TypeTable) PbDecoder.DecodeInto(L, context.Current, type, data, 3);
            else PbDecoder.Decode(L, context.Current, type, data);
            return 1;
        }
        catch (Exception e)
        {
            return Fail(L, Describe(e, "pb.decode"));
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int UnsafeDecode(nint L)
    {
        try
        {
            var context = ContextOf(L);
            var type = RequireType(L, context.Schema);
            var memory = NativeMemory(L, 2, type.FullName);
            lua_settop(L, 3);
            PbDecoder.Decode(L, context.Current, type, memory);
            return 1;
        }
        catch (Exception e)
        {
            return Fail(L, Describe(e, "pb.unsafe.decode"));
        }
    }

    /// <summary>A Lua string copied from native memory, for the unsafe load and slice.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int BytesAt(nint L)
    {
        try
        {
            var memory = NativeMemory(L, 1, null);
            PushBytes(L, memory);
            return 1;
        }
        catch (Exception e)
        {
            return Fail(L, Describe(e, "pb.unsafe"));
        }
    }

    /// <summary>(string, first, length): the address of the string's bytes from position first, and the length.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int ToUserData(nint L)
    {
        var bytes = lua_tolstring(L, 1, out var size);
        var first = lua_tointegerx(L, 2, out _);
        var length = lua_tointegerx(L, 3, out _);
        if (bytes == null || first < 1 || length < 0 || first - 1 + length > (long)size) return Fail(L, "pb.unsafe.touserdata: range outside the data");
        lua_pushlightuserdata(L, bytes + first - 1);
        lua_pushinteger(L, length);
        return 2;
    }

    /// <summary>The pointer at <paramref name="index"/> and the size after it, checked as far as they can be.</summary>
    static ReadOnlySpan<byte> NativeMemory(nint L, int index, string? typeName)
    {
        var pointerType = lua_type(L, index);
        if (pointerType != TypeLightUserData)
            throw At(new PbException($"light userdata expected, got {TypeName(pointerType)}"), typeName);
        var sizeType = lua_type(L, index + 1);
        var isInteger = 0;
        var size = sizeType == TypeNumber ? lua_tointegerx(L, index + 1, out isInteger) : 0;
        if (isInteger == 0 || size < 0 || size > int.MaxValue)
            throw At(new PbException($"size must be a non-negative integer, got {TypeName(sizeType)}"), typeName);
        var pointer = lua_touserdata(L, index);
        if (pointer == null && size > 0) throw At(new PbException("null pointer"), typeName);
        return new ReadOnlySpan<byte>(pointer, (int)size);
    }

    static PbException At(PbException e, string? typeName) => typeName is null ? e : e.At(null, typeName);

    /// <summary>Releases the defaults tables, metatables and (when asked) hooks of types, so they are rebuilt or gone.</summary>
    static void ReleaseDefaults(nint L, IEnumerable<PbMessageType> types, bool scriptTablesToo, bool hooksToo = false)
    {
        foreach (var type in types)
        {
            if (type.DefaultsMetatable > 0) luaL_unref(L, RegistryIndex, type.DefaultsMetatable);
            type.DefaultsMetatable = 0;
            if (scriptTablesToo || !type.DefaultsSetByScript)
            {
                if (type.DefaultsTable > 0) luaL_unref(L, RegistryIndex, type.DefaultsTable);
                type.DefaultsTable = 0;
                type.DefaultsSetByScript = false;
            }
            if (!hooksToo) continue;
            if (type.DecodeHook > 0) luaL_unref(L, RegistryIndex, type.DecodeHook);
            if (type.EncodeHook > 0) luaL_unref(L, RegistryIndex, type.EncodeHook);
            type.DecodeHook = type.EncodeHook = 0;
        }
    }

    static PbMessageType RequireType(nint L, PbSchema schema) =>
        FindType(L, 1, schema) ?? throw new PbException($"type '{Encoding.UTF8.GetString(ToBytes(L, 1))}' does not exists");

    static PbMessageType? FindType(nint L, int index, PbSchema schema)
    {
        var nameType = lua_type(L, index);
        if (nameType != TypeString) throw new PbException($"type name expected, got {TypeName(nameType)}");
        return schema.FindMessage(ToBytes(L, index));
    }

    static string Describe(Exception e, string operation) =>
        e is PbException pb ? pb.Describe(operation) : $"{operation}: {e.GetType().Name}: {e.Message}";

    static int Succeed(nint L)
    {
        lua_settop(L, 0);
        lua_pushboolean(L, 1);
        return 1;
    }

    /// <summary>A load's success as the widely used module gives it: true and the number of bytes read.</summary>
    static int Loaded(nint L, int size)
    {
        lua_settop(L, 0);
        lua_pushboolean(L, 1);
        lua_pushinteger(L, size);
        return 2;
    }

    /// <summary>The result of a call that reports failure as false and a message, as <c>pb.load</c> does.</summary>
    static int Refuse(nint L, string message)
    {
        lua_settop(L, 0);
        lua_pushboolean(L, 0);
        PushText(L, message);
        return 2;
    }

    static int Fail(nint L, string message)
    {
        lua_settop(L, 0);
        lua_pushnil(L);
        PushText(L, message);
        return 2;
    }
}
