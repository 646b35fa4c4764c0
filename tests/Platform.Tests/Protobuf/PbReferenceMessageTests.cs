using Google.Protobuf;
using Google.Protobuf.Reflection;
using Google.Protobuf.WellKnownTypes;

namespace Platform.Tests.Protobuf;

/// <summary>Messages of the reference implementation's own schemas, serialised by it and read back by it.</summary>
public class PbReferenceMessageTests
{
    [Fact]
    public void DescriptorSet_DecodesAndEncodesBackToTheSameBytes()
    {
        var original = FileDescriptorSet.Parser.ParseFrom(TestSchemas.Of(DescriptorReflection.Descriptor));
        original.File.Add(FileDescriptorSet.Parser.ParseFrom(TestSchemas.Game()).File);
        original.File.Add(FileDescriptorSet.Parser.ParseFrom(TestSchemas.Legacy()).File);
        var bytes = original.ToByteArray();

        using var lua = new PbLua(TestSchemas.Of(DescriptorReflection.Descriptor));
        lua.SetBytes("bytes", bytes);
        lua.Run("set = pb.decode('google.protobuf.FileDescriptorSet', bytes); again = pb.encode('google.protobuf.FileDescriptorSet', set)");

        Assert.Equal(bytes, lua.GetBytes("again"));
        Assert.Equal("game.proto Scalars LABEL_REPEATED TYPE_INT32 true", lua.Eval(
            "set.file[2].name .. ' ' .. set.file[2].message_type[1].name .. ' ' .. set.file[2].message_type[3].field[4].label"
            + " .. ' ' .. set.file[2].message_type[3].field[4].type .. ' ' .. tostring(set.file[2].message_type[3].nested_type[2].options.map_entry)"));
    }

    [Fact]
    public void Struct_MapsAndOneofsMatchTheReference()
    {
        var original = new Struct();
        original.Fields["hp"] = Value.ForNumber(12.5);
        original.Fields["name"] = Value.ForString("Ann");
        original.Fields["ok"] = Value.ForBool(true);
        original.Fields["list"] = Value.ForList(Value.ForNumber(1), Value.ForString("a"));
        var nested = new Struct();
        nested.Fields["k"] = Value.ForNull();
        original.Fields["nested"] = Value.ForStruct(nested);

        using var lua = new PbLua(TestSchemas.Of(StructReflection.Descriptor));
        lua.SetBytes("bytes", original.ToByteArray());
        lua.Run("s = pb.decode('google.protobuf.Struct', bytes).fields");
        Assert.Equal("12.5 Ann true a NULL_VALUE nil", lua.Eval(
            "s.hp.number_value .. ' ' .. s.name.string_value .. ' ' .. tostring(s.ok.bool_value) .. ' ' .. s.list.list_value.values[2].string_value"
            + " .. ' ' .. s.nested.struct_value.fields.k.null_value .. ' ' .. tostring(s.hp.string_value)"));

        lua.Run("again = pb.encode('google.protobuf.Struct', { fields = s })");
        Assert.Equal(original, Struct.Parser.ParseFrom(lua.GetBytes("again")));
    }

    [Fact]
    public void Wrappers_CarryFullRangeValuesToTheReference()
    {
        using var lua = new PbLua(TestSchemas.Of(WrappersReflection.Descriptor));
        lua.Run("u = pb.encode('google.protobuf.UInt64Value', { value = -1 }); i = pb.encode('google.protobuf.Int64Value', { value = math.mininteger })");
        lua.Run("f = pb.encode('google.protobuf.FloatValue', { value = 0.1 }); s = pb.encode('google.protobuf.StringValue', { value = 'x\\0y' })");
        Assert.Equal(ulong.MaxValue, UInt64Value.Parser.ParseFrom(lua.GetBytes("u")).Value);
        Assert.Equal(long.MinValue, Int64Value.Parser.ParseFrom(lua.GetBytes("i")).Value);
        Assert.Equal(0.1f, FloatValue.Parser.ParseFrom(lua.GetBytes("f")).Value);
        Assert.Equal("x\0y", StringValue.Parser.ParseFrom(lua.GetBytes("s")).Value);
    }

    [Fact]
    public void DeepNesting_IsRefusedWithAnErrorInsteadOfOverflowing()
    {
        var value = Value.ForNumber(1);
        for (var i = 0; i < 150; i++) value = Value.ForList(value);
        using var lua = new PbLua(TestSchemas.Of(StructReflection.Descriptor));
        lua.SetBytes("bytes", value.ToByteArray());
        Assert.Contains("nested too deeply", lua.Fails("pb.decode('google.protobuf.Value', bytes)"));
        lua.Run("t = {} for i = 1, 150 do t = { list_value = { values = { t } } } end");
        Assert.Contains("nested too deeply", lua.Fails("pb.encode('google.protobuf.Value', t)"));
    }
}
