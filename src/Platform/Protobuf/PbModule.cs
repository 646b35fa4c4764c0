using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using KeraLua;
using static Platform.Protobuf.LuaApi;

namespace Platform.Protobuf;

/// <summary>
/// The protocol-buffer module for Lua: <c>require "pb"</c> gives <c>load</c>, <c>encode</c> and <c>decode</c>;
/// <c>require "pb.unsafe"</c> gives <c>decode(type, pointer, size)</c>, which reads a message straight from native
/// memory that the caller vouches for. Both share the schema loaded into the state.
/// </summary>
/// <remarks>
/// The C functions never raise a Lua error themselves: a long jump over managed frames is not survivable on Linux.
/// They return nil and a message instead, and thin Lua wrappers raise it.
/// </remarks>
public static unsafe class PbModule
{
    const string Wrappers = """
        local load, encode, decode, unsafeDecode = ...
        local error = error
        local pb = { load = load }
        function pb.encode(typeName, value)
          local bytes, problem = encode(typeName, value)
          if problem then error(problem, 2) end
          return bytes
        end
        function pb.decode(typeName, data)
          local message, problem = decode(typeName, data)
          if problem then error(problem, 2) end
          return message
        end
        local unsafe = {}
        function unsafe.decode(typeName, pointer, size)
          local message, problem = unsafeDecode(typeName, pointer, size)
          if problem then error(problem, 2) end
          return message
        end
        return pb, unsafe
        """;

    /// <summary>Registers "pb" and "pb.unsafe" as loaded modules of the state, with an empty schema.</summary>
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

        PushWithContext(L, contextIndex, &Load);
        PushWithContext(L, contextIndex, &Encode);
        PushWithContext(L, contextIndex, &Decode);
        PushWithContext(L, contextIndex, &UnsafeDecode);
        state.Remove(contextIndex);
        if (state.PCall(4, 2, 0) != LuaStatus.OK)
            throw new InvalidOperationException($"pb wrappers failed: {state.ToString(-1)}");

        state.GetSubTable((int)LuaRegistry.Index, "_LOADED");
        state.PushCopy(-3);
        state.SetField(-2, "pb");
        state.PushCopy(-2);
        state.SetField(-2, "pb.unsafe");
        state.SetTop(top);
    }

    static void PushWithContext(nint L, int contextIndex, delegate* unmanaged[Cdecl]<nint, int> function)
    {
        lua_pushvalue(L, contextIndex);
        lua_pushcclosure(L, function, 1);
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
            var schema = ContextOf(L).Schema;
            ReleaseDefaults(L, schema);
            schema.Load(ToBytes(L, 1));
            lua_settop(L, 0);
            lua_pushboolean(L, 1);
            return 1;
        }
        catch (Exception e)
        {
            lua_settop(L, 0);
            lua_pushboolean(L, 0);
            PushText(L, Describe(e, "pb.load"));
            return 2;
        }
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
                PbEncoder.Encode(L, type, 2, writer);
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
            var type = RequireType(L, ContextOf(L).Schema);
            var dataType = lua_type(L, 2);
            // The string stays on the stack while its bytes are read in place.
            var data = dataType switch
            {
                TypeString => ToBytes(L, 2),
                TypeNone or TypeNil => default,
                _ => throw new PbException($"bytes expected, got {TypeName(dataType)}").At(null, type.FullName),
            };
            lua_settop(L, 2);
            PbDecoder.Decode(L, type, data);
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
            var type = RequireType(L, ContextOf(L).Schema);
            var pointerType = lua_type(L, 2);
            if (pointerType != TypeLightUserData)
                throw new PbException($"light userdata expected, got {TypeName(pointerType)}").At(null, type.FullName);
            var sizeType = lua_type(L, 3);
            var isInteger = 0;
            var size = sizeType == TypeNumber ? lua_tointegerx(L, 3, out isInteger) : 0;
            if (isInteger == 0 || size < 0 || size > int.MaxValue)
                throw new PbException($"size must be a non-negative integer, got {TypeName(sizeType)}").At(null, type.FullName);
            var pointer = lua_touserdata(L, 2);
            if (pointer == null && size > 0) throw new PbException("null pointer").At(null, type.FullName);
            lua_settop(L, 3);
            PbDecoder.Decode(L, type, new ReadOnlySpan<byte>(pointer, (int)size));
            return 1;
        }
        catch (Exception e)
        {
            return Fail(L, Describe(e, "pb.unsafe.decode"));
        }
    }

    /// <summary>A load can change enum defaults, so the defaults metatables are rebuilt on the next decode.</summary>
    static void ReleaseDefaults(nint L, PbSchema schema)
    {
        foreach (var type in schema.Messages)
        {
            if (type.DefaultsMetatable > 0) luaL_unref(L, RegistryIndex, type.DefaultsMetatable);
            type.DefaultsMetatable = 0;
        }
    }

    static PbMessageType RequireType(nint L, PbSchema schema)
    {
        var nameType = lua_type(L, 1);
        if (nameType != TypeString) throw new PbException($"type name expected, got {TypeName(nameType)}");
        var name = ToBytes(L, 1);
        return schema.FindMessage(name)
            ?? throw new PbException($"unknown message type '{System.Text.Encoding.UTF8.GetString(name)}'");
    }

    static string Describe(Exception e, string operation) =>
        e is PbException pb ? pb.Describe(operation) : $"{operation}: {e.GetType().Name}: {e.Message}";

    static int Fail(nint L, string message)
    {
        lua_settop(L, 0);
        lua_pushnil(L);
        PushText(L, message);
        return 2;
    }
}
