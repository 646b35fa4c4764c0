using Google.Protobuf;

namespace Platform.Tests.Protobuf;

/// <summary>Every scalar type against the reference implementation's writer, in both directions.</summary>
public class PbScalarWireTests
{
    static byte[] Written(Action<CodedOutputStream> write)
    {
        using var stream = new MemoryStream();
        var output = new CodedOutputStream(stream);
        write(output);
        output.Flush();
        return stream.ToArray();
    }

    static Action<CodedOutputStream> Tagged(int number, WireFormat.WireType wireType, Action<CodedOutputStream> write) =>
        o =>
        {
            o.WriteTag(number, wireType);
            write(o);
        };

    const WireFormat.WireType Varint = WireFormat.WireType.Varint;
    const WireFormat.WireType Fixed32 = WireFormat.WireType.Fixed32;
    const WireFormat.WireType Fixed64 = WireFormat.WireType.Fixed64;
    const WireFormat.WireType Delimited = WireFormat.WireType.LengthDelimited;

    public static TheoryData<string, string, string, Action<CodedOutputStream>> Values => new()
    {
        // field, Lua value, Lua value decoded back, reference writer
        { "d", "1.5", "1.5", Tagged(1, Fixed64, o => o.WriteDouble(1.5)) },
        { "d", "-0.25", "-0.25", Tagged(1, Fixed64, o => o.WriteDouble(-0.25)) },
        { "d", "7", "7.0", Tagged(1, Fixed64, o => o.WriteDouble(7)) },
        { "f", "0.5", "0.5", Tagged(2, Fixed32, o => o.WriteFloat(0.5f)) },
        { "i64", "math.mininteger", "math.mininteger", Tagged(3, Varint, o => o.WriteInt64(long.MinValue)) },
        { "i64", "math.maxinteger", "math.maxinteger", Tagged(3, Varint, o => o.WriteInt64(long.MaxValue)) },
        { "u64", "0xFFFFFFFFFFFFFFFF", "-1", Tagged(4, Varint, o => o.WriteUInt64(ulong.MaxValue)) },
        { "u64", "0x7FFFFFFFFFFFFFFF", "math.maxinteger", Tagged(4, Varint, o => o.WriteUInt64(long.MaxValue)) },
        { "i32", "-1", "-1", Tagged(5, Varint, o => o.WriteInt32(-1)) },
        { "i32", "2147483647", "2147483647", Tagged(5, Varint, o => o.WriteInt32(int.MaxValue)) },
        { "i32", "300.0", "300", Tagged(5, Varint, o => o.WriteInt32(300)) },
        { "f64", "0x8000000000000000", "math.mininteger", Tagged(6, Fixed64, o => o.WriteFixed64(1UL << 63)) },
        { "f32", "4294967295", "4294967295", Tagged(7, Fixed32, o => o.WriteFixed32(uint.MaxValue)) },
        { "b", "true", "true", Tagged(8, Varint, o => o.WriteBool(true)) },
        { "s", "'h\\195\\169llo'", "'h\\195\\169llo'", Tagged(9, Delimited, o => o.WriteString("h\u00e9llo")) },
        { "s", "string.rep('x', 200)", "string.rep('x', 200)", Tagged(9, Delimited, o => o.WriteString(new string('x', 200))) },
        { "by", "'\\0\\255'", "'\\0\\255'", Tagged(12, Delimited, o => o.WriteBytes(ByteString.CopyFrom(0, 255))) },
        { "u32", "4294967295", "4294967295", Tagged(13, Varint, o => o.WriteUInt32(uint.MaxValue)) },
        { "kind", "'MAGE'", "'MAGE'", Tagged(14, Varint, o => o.WriteEnum(2)) },
        { "kind", "1", "'WARRIOR'", Tagged(14, Varint, o => o.WriteEnum(1)) },
        { "kind", "7", "7", Tagged(14, Varint, o => o.WriteEnum(7)) },
        { "kind", "-3", "-3", Tagged(14, Varint, o => o.WriteEnum(-3)) },
        { "sf32", "-2147483648", "-2147483648", Tagged(15, Fixed32, o => o.WriteSFixed32(int.MinValue)) },
        { "sf64", "math.mininteger", "math.mininteger", Tagged(16, Fixed64, o => o.WriteSFixed64(long.MinValue)) },
        { "si32", "-1", "-1", Tagged(17, Varint, o => o.WriteSInt32(-1)) },
        { "si32", "-2147483648", "-2147483648", Tagged(17, Varint, o => o.WriteSInt32(int.MinValue)) },
        { "si64", "math.mininteger", "math.mininteger", Tagged(18, Varint, o => o.WriteSInt64(long.MinValue)) },
        { "si64", "math.maxinteger", "math.maxinteger", Tagged(18, Varint, o => o.WriteSInt64(long.MaxValue)) },
        // proto3 does not write a singular scalar that holds its default
        { "i32", "0", "0", _ => { } },
        { "d", "0.0", "0.0", _ => { } },
        { "b", "false", "false", _ => { } },
        { "s", "''", "''", _ => { } },
        { "kind", "'KIND_NONE'", "'KIND_NONE'", _ => { } },
    };

    [Theory, MemberData(nameof(Values))]
    public void Scalar_EncodesAsReferenceAndDecodesBack(string field, string value, string decoded, Action<CodedOutputStream> write)
    {
        using var lua = new PbLua(TestSchemas.Game());
        var expected = Written(write);
        lua.Run($"encoded = pb.encode('game.Scalars', {{ {field} = {value} }})");
        Assert.Equal(expected, lua.GetBytes("encoded"));

        lua.SetBytes("reference", expected);
        lua.Run($"got = pb.decode('game.Scalars', reference).{field}; want = {decoded}");
        Assert.Equal("true", lua.Eval("got == want and math.type(got) == math.type(want)"));
    }

    [Fact]
    public void RepeatedFields_FollowTheirPackingAndDecodeEitherWay()
    {
        using var lua = new PbLua(TestSchemas.Game());
        var expected = Written(o =>
        {
            o.WriteTag(4, Delimited);
            o.WriteLength(4);
            o.WriteInt32(1);
            o.WriteInt32(2);
            o.WriteInt32(300);
            o.WriteTag(5, Varint);
            o.WriteInt32(-1);
            o.WriteTag(5, Varint);
            o.WriteInt32(5);
        });
        lua.Run("encoded = pb.encode('game.Player', { packed_ids = { 1, 2, 300 }, plain_ids = { -1, 5 } })");
        Assert.Equal(expected, lua.GetBytes("encoded"));

        // The other way round on the wire, with the packed field split over two runs and an unpacked element between.
        lua.SetBytes("swapped", Written(o =>
        {
            o.WriteTag(4, Varint);
            o.WriteInt32(1);
            o.WriteTag(5, Delimited);
            o.WriteLength(11);
            o.WriteInt32(-1);
            o.WriteInt32(5);
            o.WriteTag(4, Delimited);
            o.WriteLength(3);
            o.WriteInt32(2);
            o.WriteInt32(300);
        }));
        lua.Run("p = pb.decode('game.Player', swapped)");
        Assert.Equal("1,2,300 -1,5", lua.Eval("table.concat(p.packed_ids, ',') .. ' ' .. table.concat(p.plain_ids, ',')"));
    }

    [Fact]
    public void UnknownFields_AreSkippedWhateverTheirWireType()
    {
        using var lua = new PbLua(TestSchemas.Game());
        lua.SetBytes("bytes", Written(o =>
        {
            o.WriteTag(1, Varint);
            o.WriteInt32(9);
            o.WriteTag(99, Varint);
            o.WriteUInt64(ulong.MaxValue);
            o.WriteTag(100, Fixed64);
            o.WriteFixed64(1);
            o.WriteTag(101, Delimited);
            o.WriteString("ignored");
            o.WriteTag(102, Fixed32);
            o.WriteFixed32(1);
            o.WriteTag(103, WireFormat.WireType.StartGroup);
            o.WriteTag(1, Varint);
            o.WriteInt32(1);
            o.WriteTag(104, WireFormat.WireType.StartGroup);
            o.WriteTag(104, WireFormat.WireType.EndGroup);
            o.WriteTag(103, WireFormat.WireType.EndGroup);
            o.WriteTag(2, Delimited);
            o.WriteString("kept");
        }));
        lua.Run("item = pb.decode('game.Item', bytes); keys = 0; for _ in pairs(item) do keys = keys + 1 end");
        Assert.Equal("9 kept 2", lua.Eval("item.id .. ' ' .. item.label .. ' ' .. keys"));
    }
}
