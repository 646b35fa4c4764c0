namespace Platform.Tests.Protobuf;

public class PbModuleTests
{
    [Fact]
    public void Require_GivesBothModulesWithTheirFunctions()
    {
        using var lua = new PbLua();
        Assert.Equal("function function function function", lua.Eval(
            "type(pb.load) .. ' ' .. type(pb.encode) .. ' ' .. type(pb.decode) .. ' ' .. type(unsafe.decode)"));
        Assert.Equal("true", lua.Eval("require 'pb' == pb and require 'pb.unsafe' == unsafe"));
    }

    [Fact]
    public void Load_ReportsSuccessAndFailureAsValues()
    {
        using var lua = new PbLua();
        lua.SetBytes("good", TestSchemas.Game());
        lua.SetBytes("garbage", [0x0A, 0x05, 0x0A, 0x03]);
        lua.Run("results = table.pack(pb.load(good))");
        Assert.Equal("2 true true", lua.Eval("results.n .. ' ' .. tostring(results[1]) .. ' ' .. tostring(results[2] == #good)"));
        lua.Run("ok, problem = pb.load(garbage)");
        Assert.Equal("false", lua.Eval("ok"));
        Assert.Contains("truncated input", lua.Eval("problem"));
        lua.Run("ok, problem = pb.load(42)");
        Assert.Equal("pb.load: bytes expected, got number", lua.Eval("problem"));
    }

    [Fact]
    public void Load_ThatFailsKeepsTheTypesLoadedBefore()
    {
        using var lua = new PbLua(TestSchemas.Game());
        lua.SetBytes("garbage", [0x0A, 0x7F]);
        lua.Run("assert(not pb.load(garbage))");
        Assert.Equal("7", lua.Eval("pb.decode('game.Player', pb.encode('game.Player', { hp = 7 })).hp"));
    }

    [Fact]
    public void TypeNames_AreAcceptedWithOrWithoutLeadingDot()
    {
        using var lua = new PbLua(TestSchemas.Game());
        lua.Run("bytes = pb.encode('.game.Item', { id = 3 })");
        Assert.Equal("3 3", lua.Eval("pb.decode('game.Item', bytes).id .. ' ' .. pb.decode('.game.Item', bytes).id"));
    }

    [Fact]
    public void UnknownType_RaisesErrorNamingIt()
    {
        using var lua = new PbLua(TestSchemas.Game());
        Assert.Contains("pb.decode: type 'game.Nope' does not exists", lua.Fails("pb.decode('game.Nope', '')"));
        Assert.Contains("pb.encode: type 'Nope' does not exists", lua.Fails("pb.encode('Nope', {})"));
    }

    [Fact]
    public void SchemaLoadedThroughPb_ServesTheUnsafeDecoder()
    {
        using var lua = new PbLua();
        lua.SetBytes("schema", TestSchemas.Game());
        lua.Run("pb.load(schema)");
        var bytes = new byte[] { 0x08, 0x05 };
        unsafe
        {
            fixed (byte* p = bytes)
            {
                lua.State.PushLightUserData((nint)p);
                lua.State.SetGlobal("pointer");
                Assert.Equal("5", lua.Eval("unsafe.decode('game.Item', pointer, 2).id"));
            }
        }
    }

    [Fact]
    public void States_KeepSeparateSchemas()
    {
        using var first = new PbLua(TestSchemas.Game());
        using var second = new PbLua();
        Assert.Contains("does not exists", second.Fails("pb.encode('game.Item', {})"));
        Assert.Equal("", first.Eval("pb.encode('game.Item', {})"));
    }
}
