using System.Runtime.InteropServices;

namespace Platform.Tests.Protobuf;

/// <summary>Wrong values and bad buffers raise Lua errors that name the field, and never bring the process down.</summary>
public class PbErrorTests
{
    [Theory]
    [InlineData("game.Player", "{ hp = 'x' }", "pb.encode: number expected at field 'hp', got string (in 'game.Player')")]
    [InlineData("game.Player", "{ hp = 1.5 }", "field 'hp' of 'game.Player': number has no integer representation")]
    [InlineData("game.Player", "{ hp = 2^31 }", "field 'hp' of 'game.Player': value 2147483648 out of range")]
    [InlineData("game.Player", "{ name = 5 }", "string expected at field 'name', got number (in 'game.Player')")]
    [InlineData("game.Player", "{ pos = 5 }", "table expected at field 'pos', got number (in 'game.Player')")]
    [InlineData("game.Player", "{ pos = { x = 'a' } }", "number expected at field 'x', got string (in 'game.Player.Vec')")]
    [InlineData("game.Player", "{ packed_ids = { 1, 'two' } }", "number expected at field 'packed_ids', got string (in 'game.Player')")]
    [InlineData("game.Player", "{ plain_ids = 7 }", "table expected at field 'plain_ids', got number (in 'game.Player')")]
    [InlineData("game.Player", "{ items = { { id = true } } }", "number expected at field 'id', got boolean (in 'game.Item')")]
    [InlineData("game.Player", "{ scores = { [1] = 2 } }", "string expected at field 'scores', got number (in 'game.Player')")]
    [InlineData("game.Player", "{ scores = { a = 'b' } }", "number expected at field 'scores', got string (in 'game.Player')")]
    [InlineData("game.Player", "{ kinds = { 'ROGUE' } }", "field 'kinds' of 'game.Player': unknown value 'ROGUE' of enum 'game.Kind'")]
    [InlineData("game.Player", "{ level = {} }", "number expected at field 'level', got table (in 'game.Player')")]
    [InlineData("game.Scalars", "{ b = 1 }", "boolean expected at field 'b', got number (in 'game.Scalars')")]
    [InlineData("game.Scalars", "{ u32 = -1 }", "field 'u32' of 'game.Scalars': value -1 out of range")]
    [InlineData("game.Scalars", "{ kind = {} }", "enum name or number expected at field 'kind', got table (in 'game.Scalars')")]
    [InlineData("game.Player", "5", "pb.encode: 'game.Player': table expected, got number")]
    public void Encode_WrongValue_RaisesErrorNamingTheField(string type, string value, string expected)
    {
        using var lua = new PbLua(TestSchemas.Game());
        Assert.Contains(expected, lua.Fails($"pb.encode('{type}', {value})"));
    }

    [Theory]
    [InlineData("pb.encode(nil, {})", "pb.encode: type name expected, got nil")]
    [InlineData("pb.decode('game.Player', {})", "pb.decode: 'game.Player': bytes expected, got table")]
    [InlineData("unsafe.decode('game.Player', 'abc', 3)", "pb.unsafe.decode: 'game.Player': light userdata expected, got string")]
    [InlineData("unsafe.decode('game.Player', pointer, -1)", "size must be a non-negative integer")]
    [InlineData("unsafe.decode('game.Player', pointer, 1.5)", "size must be a non-negative integer")]
    [InlineData("unsafe.decode('game.Player', pointer)", "size must be a non-negative integer, got nil")]
    public void BadArguments_RaiseErrors(string call, string expected)
    {
        using var lua = new PbLua(TestSchemas.Game());
        lua.State.PushLightUserData(1);
        lua.State.SetGlobal("pointer");
        Assert.Contains(expected, lua.Fails(call));
    }

    [Theory]
    [InlineData(new byte[] { 0x0A, 0x06, 0x61, 0x62 }, "pb.decode: field 'name' of 'game.Player': truncated input")]
    [InlineData(new byte[] { 0x1A, 0x05, 0x0D, 0x00 }, "field 'pos' of 'game.Player': truncated input")]
    [InlineData(new byte[] { 0x1A, 0x03, 0x0D, 0x00, 0x00 }, "field 'x' of 'game.Player.Vec': truncated input")]
    [InlineData(new byte[] { 0x22, 0x02, 0x01, 0x80 }, "field 'packed_ids' of 'game.Player': truncated input")]
    [InlineData(new byte[] { 0x3A, 0x03, 0x0A, 0x05, 0x61 }, "field 'scores' of 'game.Player': truncated input")]
    [InlineData(new byte[] { 0x80 }, "pb.decode: 'game.Player': truncated input")]
    [InlineData(new byte[] { 0x10, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01 }, "field 'hp' of 'game.Player': malformed varint")]
    [InlineData(new byte[] { 0x15, 0x00, 0x00, 0x00, 0x00 }, "field 'hp' of 'game.Player': wire type 5 does not match int32")]
    [InlineData(new byte[] { 0x00 }, "'game.Player': invalid field number 0")]
    [InlineData(new byte[] { 0xFB, 0x06 }, "'game.Player': truncated input")]
    [InlineData(new byte[] { 0x0F }, "field 'name' of 'game.Player': wire type 7 does not match string")]
    [InlineData(new byte[] { 0x9F, 0x06 }, "pb.decode: 'game.Player': invalid wire type 7")]
    public void Decode_BadBuffer_RaisesErrorNamingWhereItBroke(byte[] bytes, string expected)
    {
        using var lua = new PbLua(TestSchemas.Game());
        lua.SetBytes("bytes", bytes);
        Assert.Contains(expected, lua.Fails("pb.decode('game.Player', bytes)"));
    }

    [Theory]
    // Each kind of singular scalar under a wire type it cannot have.
    [InlineData(new byte[] { 0x08, 0x01 }, "field 'd' of 'game.Scalars': wire type 0 does not match double")]
    [InlineData(new byte[] { 0x10, 0x01 }, "field 'f' of 'game.Scalars': wire type 0 does not match float")]
    [InlineData(new byte[] { 0x1D, 0, 0, 0, 0 }, "field 'i64' of 'game.Scalars': wire type 5 does not match int64")]
    [InlineData(new byte[] { 0x2A, 0x00 }, "field 'i32' of 'game.Scalars': wire type 2 does not match int32")]
    [InlineData(new byte[] { 0x45, 0, 0, 0, 0 }, "field 'b' of 'game.Scalars': wire type 5 does not match bool")]
    [InlineData(new byte[] { 0x48, 0x01 }, "field 's' of 'game.Scalars': wire type 0 does not match string")]
    [InlineData(new byte[] { 0x72, 0x00 }, "field 'kind' of 'game.Scalars': wire type 2 does not match enum")]
    public void Decode_ScalarUnderTheWrongWireType_RaisesErrorNamingIt(byte[] bytes, string expected)
    {
        using var lua = new PbLua(TestSchemas.Game());
        lua.SetBytes("bytes", bytes);
        Assert.Contains(expected, lua.Fails("pb.decode('game.Scalars', bytes)"));
    }

    [Fact]
    public void Decode_EveryTruncationOfAMessage_FailsCleanlyOrGivesAPrefix()
    {
        using var lua = new PbLua(TestSchemas.Game());
        lua.Run("whole = pb.encode('game.Player', { name = 'Ann', hp = 120, pos = { x = 1 }, packed_ids = { 1, 300 }, scores = { a = 1 }, bag = { [3] = { id = 3 } } })");
        var whole = lua.GetBytes("whole");
        for (var length = 0; length < whole.Length; length++)
        {
            lua.SetBytes("cut", whole[..length]);
            lua.Run("ok, problem = pcall(pb.decode, 'game.Player', cut)");
            if (lua.Eval("ok") == "false") Assert.Contains("truncated input", lua.Eval("problem"));
        }
    }

    [Fact]
    public void Decode_RandomBytes_NeverCrashes()
    {
        using var lua = new PbLua(TestSchemas.Game());
        var random = new Random(1234);
        for (var i = 0; i < 3000; i++)
        {
            var bytes = new byte[random.Next(1, 40)];
            random.NextBytes(bytes);
            lua.SetBytes("noise", bytes);
            lua.Run("pcall(pb.decode, 'game.Player', noise)");
        }
        Assert.Equal("0", lua.Eval("pb.decode('game.Player', '').hp"));
    }

    [Fact]
    public void UnsafeDecode_ReadsNativeMemoryAndChecksItsLength()
    {
        using var lua = new PbLua(TestSchemas.Game());
        lua.Run("bytes = pb.encode('game.Player', { name = 'Ann', items = { { id = 4 } }, scores = { a = 9 } })");
        var bytes = lua.GetBytes("bytes");
        var memory = Marshal.AllocHGlobal(bytes.Length);
        try
        {
            Marshal.Copy(bytes, 0, memory, bytes.Length);
            lua.State.PushLightUserData(memory);
            lua.State.SetGlobal("pointer");
            lua.Run($"p = unsafe.decode('.game.Player', pointer, {bytes.Length})");
            Assert.Equal("Ann 4 9", lua.Eval("p.name .. ' ' .. p.items[1].id .. ' ' .. p.scores.a"));
            Assert.Contains("truncated input", lua.Fails($"unsafe.decode('game.Player', pointer, {bytes.Length - 1})"));
            Assert.Equal("0", lua.Eval("unsafe.decode('game.Player', pointer, 0).hp"));
        }
        finally
        {
            Marshal.FreeHGlobal(memory);
        }
    }

    [Fact]
    public void Errors_LeaveTheModuleUsable()
    {
        using var lua = new PbLua(TestSchemas.Game());
        lua.Fails("pb.encode('game.Player', { pos = { x = 'a' } })");
        lua.Fails("pb.decode('game.Player', '\\10\\9')");
        Assert.Equal("5.0", lua.Eval("pb.decode('game.Player', pb.encode('game.Player', { pos = { x = 5 } })).pos.x"));
    }

    [Fact]
    public void FieldOfTypeNotLoaded_IsReportedWhenUsed()
    {
        var file = new Google.Protobuf.Reflection.FileDescriptorProto { Name = "a.proto", Package = "a", Syntax = "proto3" };
        var holder = new Google.Protobuf.Reflection.DescriptorProto { Name = "Holder" };
        holder.Field.Add(TestSchemas.Field("other", 1, Google.Protobuf.Reflection.FieldDescriptorProto.Types.Type.Message, ".b.Other"));
        file.MessageType.Add(holder);
        using var lua = new PbLua(TestSchemas.Set(file));
        Assert.Contains("field 'other' of 'a.Holder': type '.b.Other' is not loaded", lua.Fails("pb.encode('a.Holder', { other = {} })"));
        Assert.Equal("nil", lua.Eval("pb.decode('a.Holder', '').other"));
    }
}
