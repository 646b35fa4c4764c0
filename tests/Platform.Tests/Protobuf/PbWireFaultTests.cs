using Engine;

namespace Platform.Tests.Protobuf;

/// <summary>Schemas from other compilers, negative zero, oneofs and hostile nesting, against the reference compiler.</summary>
public class PbWireFaultTests
{
    const string Optioned2 = """
        syntax = "proto2";
        message A {
          repeated int32 v = 1 [packed = true];
          optional string s = 2 [deprecated = true];
          optional int32 n = 3 [default = 7];
          optional int32 bad = 4 [deprecated = true];
        }
        """;

    const string Optioned3 = """
        syntax = "proto3";
        message B { repeated int32 v = 1 [packed = true]; string s = 2 [deprecated = true]; }
        """;

    [Theory]
    [InlineData("A", "decode('A', '').s", "")]
    [InlineData("A", "decode('A', '').n", "7")]
    [InlineData("A", "decode('A', '').bad", "0")]
    [InlineData("A", "encode('A', { v = { 1, 2 } }) == ref", "true")]
    [InlineData("B", "decode('B', '').s", "")]
    [InlineData("B", "encode('B', { v = { 1, 2 } }) == ref", "true")]
    public void DefaultsWrittenOnOptionedFields_AreIgnoredOrDropped(string type, string expression, string expected)
    {
        var source = type == "A" ? Optioned2 : Optioned3;
        var schema = Protoc.WithDefaultOnOptionedFields(Protoc.Compile(source), "nil");
        using var log = new CapturedLog();
        using var lua = new PbLua(schema);
        lua.SetBytes("ref", Protoc.Encode(source, type, "v: 1 v: 2"));
        lua.Run("decode, encode = pb.decode, pb.encode");
        Assert.Equal(expected, lua.Eval(expression));
        if (type == "A") Assert.True(log.Has(LogType.Warning, "field 'bad' of 'A': invalid default 'nil'"));
    }

    const string Floats = """
        syntax = "proto3";
        message F { double d = 1; float f = 2; }
        """;

    [Theory]
    [InlineData("{ d = -0.0 }", "d: -0.0")]
    [InlineData("{ f = -0.0 }", "f: -0.0")]
    [InlineData("{ d = 0.0, f = 0.0 }", "")]
    [InlineData("{ d = -0.0, f = 1.5 }", "d: -0.0 f: 1.5")]
    public void NegativeZero_IsWrittenAsTheReferenceWritesIt(string value, string text)
    {
        using var lua = new PbLua(Protoc.Compile(Floats));
        lua.SetBytes("ref", Protoc.Encode(Floats, "F", text));
        lua.Run($"bytes = pb.encode('F', {value})");
        Assert.Equal(lua.GetBytes("ref"), lua.GetBytes("bytes"));
        lua.Run($"v = {value}; m = pb.decode('F', bytes)");
        Assert.Equal("true true", lua.Eval("tostring(1 / m.d == 1 / (v.d or 0.0)) .. ' ' .. tostring(1 / m.f == 1 / (v.f or 0.0))"));
    }

    [Fact]
    public void NegativeZero_MatchesTheIssueBytes()
    {
        using var lua = new PbLua(Protoc.Compile(Floats));
        Assert.Equal("09 00 00 00 00 00 00 00 80", lua.Eval("pb.encode('F', { d = -0.0 }):gsub('.', function(c) return string.format('%02X ', c:byte()) end):sub(1, -2)"));
    }

    const string Choice = """
        syntax = "proto3";
        message C {
          int32 id = 5;
          oneof kind { int32 num = 1; string str = 2; Inner sub = 3; }
          message Inner { int32 x = 1; }
        }
        """;

    [Theory]
    [InlineData("num: 5|str: 'a'", "str=a kind=str num=nil")]
    [InlineData("str: 'a'|num: 5", "num=5 kind=num str=nil")]
    [InlineData("num: 0", "num=0 kind=num str=nil")]
    [InlineData("sub { x: 2 }|num: 3 id: 1", "num=3 kind=num sub=nil")]
    [InlineData("num: 3|sub { x: 2 }|sub { }", "sub.x=2 kind=sub num=nil")]
    [InlineData("id: 4", "id=4 kind=nil num=nil")]
    public void Oneof_DecodeKeepsTheLastMemberAndNamesIt(string pieces, string expected)
    {
        // The reference compiler refuses two members of a oneof in one text, so the pieces are encoded one by one.
        using var lua = new PbLua(Protoc.Compile(Choice));
        lua.SetBytes("bytes", [.. pieces.Split('|').SelectMany(text => Protoc.Encode(Choice, "C", text))]);
        lua.Run("m = pb.decode('C', bytes)");
        var keys = expected.Split(' ').Select(pair => pair.Split('=')[0]);
        Assert.Equal(expected, lua.Eval(string.Join(" .. ' ' .. ", keys.Select(k => $"'{k}=' .. tostring(m.{k})"))));
    }

    [Theory]
    [InlineData("{ str = 'a', kind = 'str' }", "str: 'a'")]
    [InlineData("{ str = 'a' }", "str: 'a'")]
    [InlineData("{ num = 5, str = 'a', kind = 'num' }", "num: 5")]
    [InlineData("{ num = 0 }", "num: 0")]
    [InlineData("{ sub = { x = 2 }, kind = 'sub', id = 1 }", "id: 1 sub { x: 2 }")]
    public void Oneof_EncodeTakesEitherForm(string value, string text)
    {
        using var lua = new PbLua(Protoc.Compile(Choice));
        lua.SetBytes("ref", Protoc.Encode(Choice, "C", text));
        lua.Run($"bytes = pb.encode('C', {value}); again = pb.encode('C', pb.decode('C', bytes))");
        Assert.Equal(lua.GetBytes("ref"), lua.GetBytes("bytes"));
        Assert.Equal(lua.GetBytes("ref"), lua.GetBytes("again"));
    }

    [Fact]
    public void Oneof_KeyNamingNoMember_IsAnError()
    {
        using var lua = new PbLua(Protoc.Compile(Choice));
        Assert.Contains("'nope' is not a member of oneof 'kind'", lua.Fails("pb.encode('C', { kind = 'nope' })"));
    }

    [Fact]
    public void MapWithAFloatKey_IsRefusedAtLoad()
    {
        // The reference compiler refuses such a map; a hand-made set can still declare one, and NaN is no table key.
        var set = Google.Protobuf.Reflection.FileDescriptorSet.Parser.ParseFrom(Protoc.Compile("""
            syntax = "proto3";
            message M { map<int32, string> m = 1; }
            """));
        set.File[0].MessageType[0].NestedType[0].Field[0].Type = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Type.Double;
        using var lua = new PbLua();
        lua.SetBytes("schema", Google.Protobuf.MessageExtensions.ToByteArray(set));
        lua.Run("ok, problem = pb.load(schema)");
        Assert.Equal("false pb.load: field 'key' of 'M.MEntry': map key of type double", lua.Eval("tostring(ok) .. ' ' .. problem"));
    }

    /// <summary>A descriptor set whose one message type holds a nested type <paramref name="depth"/> levels deep.</summary>
    static byte[] NestedSchema(int depth)
    {
        // DescriptorProto { name = "N" (0A 01 4E), nested_type (1A len ...) }, sized from the inside out.
        var lengths = new int[depth];
        lengths[0] = 3;
        for (var i = 1; i < depth; i++) lengths[i] = 3 + 1 + VarintSize(lengths[i - 1]) + lengths[i - 1];
        var message = new List<byte>(lengths[^1] + 32);
        for (var i = depth - 1; i >= 1; i--)
        {
            message.AddRange([0x0A, 0x01, (byte)'N', 0x1A]);
            WriteVarint(message, lengths[i - 1]);
        }
        message.AddRange([0x0A, 0x01, (byte)'N']);
        var file = new List<byte> { 0x22 };
        WriteVarint(file, message.Count);
        file.AddRange(message);
        var set = new List<byte> { 0x0A };
        WriteVarint(set, file.Count);
        set.AddRange(file);
        return [.. set];
    }

    static int VarintSize(int value) => value < 1 << 7 ? 1 : value < 1 << 14 ? 2 : value < 1 << 21 ? 3 : 4;

    static void WriteVarint(List<byte> bytes, int value)
    {
        while (value >= 0x80)
        {
            bytes.Add((byte)(value | 0x80));
            value >>= 7;
        }
        bytes.Add((byte)value);
    }

    [Theory]
    [InlineData(100, "true")]
    [InlineData(101, "false pb.load: 'N")]
    [InlineData(40_000, "false pb.load: 'N")]
    public void NestedSchema_IsLimitedToAHundredLevels(int depth, string expected)
    {
        using var lua = new PbLua();
        lua.SetBytes("schema", NestedSchema(depth));
        lua.Run("ok, problem = pb.load(schema)");
        Assert.StartsWith(expected, lua.Eval("tostring(ok) .. (problem and ' ' .. problem or '')"));
        if (expected == "true")
            Assert.Equal("", lua.Eval($"pb.encode('{string.Join('.', Enumerable.Repeat("N", depth))}', {{}})"));
        else
            Assert.Contains("message types nested more than 100 deep", lua.Eval("problem"));
    }
}
