using Google.Protobuf;
using Google.Protobuf.Reflection;
using Label = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Label;
using FieldType = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Type;

namespace Platform.Tests.Protobuf;

/// <summary>Compiled schemas for the tests, built with the reference implementation's descriptor types.</summary>
static class TestSchemas
{
    /// <summary>
    /// proto3 package "game": enum Kind; message Scalars (every scalar type, field numbers as the type numbers);
    /// message Item; message Player with a nested Vec, packed and unpacked lists, maps and a proto3 optional field.
    /// </summary>
    public static byte[] Game()
    {
        var file = new FileDescriptorProto { Name = "game.proto", Package = "game", Syntax = "proto3" };
        file.EnumType.Add(Enum("Kind", ("KIND_NONE", 0), ("WARRIOR", 1), ("MAGE", 2)));

        var scalars = new DescriptorProto { Name = "Scalars" };
        scalars.Field.Add(Field("d", 1, FieldType.Double));
        scalars.Field.Add(Field("f", 2, FieldType.Float));
        scalars.Field.Add(Field("i64", 3, FieldType.Int64));
        scalars.Field.Add(Field("u64", 4, FieldType.Uint64));
        scalars.Field.Add(Field("i32", 5, FieldType.Int32));
        scalars.Field.Add(Field("f64", 6, FieldType.Fixed64));
        scalars.Field.Add(Field("f32", 7, FieldType.Fixed32));
        scalars.Field.Add(Field("b", 8, FieldType.Bool));
        scalars.Field.Add(Field("s", 9, FieldType.String));
        scalars.Field.Add(Field("by", 12, FieldType.Bytes));
        scalars.Field.Add(Field("u32", 13, FieldType.Uint32));
        scalars.Field.Add(Field("kind", 14, FieldType.Enum, ".game.Kind"));
        scalars.Field.Add(Field("sf32", 15, FieldType.Sfixed32));
        scalars.Field.Add(Field("sf64", 16, FieldType.Sfixed64));
        scalars.Field.Add(Field("si32", 17, FieldType.Sint32));
        scalars.Field.Add(Field("si64", 18, FieldType.Sint64));
        file.MessageType.Add(scalars);

        var item = new DescriptorProto { Name = "Item" };
        item.Field.Add(Field("id", 1, FieldType.Int32));
        item.Field.Add(Field("label", 2, FieldType.String));
        file.MessageType.Add(item);

        var player = new DescriptorProto { Name = "Player" };
        var vec = new DescriptorProto { Name = "Vec" };
        vec.Field.Add(Field("x", 1, FieldType.Float));
        vec.Field.Add(Field("y", 2, FieldType.Float));
        player.NestedType.Add(vec);
        player.NestedType.Add(MapEntry("ScoresEntry", FieldType.String, FieldType.Int32));
        player.NestedType.Add(MapEntry("BagEntry", FieldType.Int64, FieldType.Message, ".game.Item"));
        player.Field.Add(Field("name", 1, FieldType.String));
        player.Field.Add(Field("hp", 2, FieldType.Int32));
        player.Field.Add(Field("pos", 3, FieldType.Message, "Vec"));
        player.Field.Add(Field("packed_ids", 4, FieldType.Int32, repeated: true));
        var plain = Field("plain_ids", 5, FieldType.Int32, repeated: true);
        plain.Options = new FieldOptions { Packed = false };
        player.Field.Add(plain);
        player.Field.Add(Field("items", 6, FieldType.Message, ".game.Item", repeated: true));
        player.Field.Add(Field("scores", 7, FieldType.Message, ".game.Player.ScoresEntry", repeated: true));
        player.Field.Add(Field("bag", 8, FieldType.Message, ".game.Player.BagEntry", repeated: true));
        player.Field.Add(Field("tags", 9, FieldType.String, repeated: true));
        var level = Field("level", 10, FieldType.Int32);
        level.Proto3Optional = true;
        level.OneofIndex = 0;
        player.Field.Add(level);
        player.Field.Add(Field("kinds", 11, FieldType.Enum, ".game.Kind", repeated: true));
        player.OneofDecl.Add(new OneofDescriptorProto { Name = "_level" });
        file.MessageType.Add(player);

        return Set(file);
    }

    /// <summary>proto2 package "legacy": message Config with declared defaults and a nested enum Mode.</summary>
    public static byte[] Legacy()
    {
        var file = new FileDescriptorProto { Name = "legacy.proto", Package = "legacy", Syntax = "proto2" };
        var config = new DescriptorProto { Name = "Config" };
        config.EnumType.Add(Enum("Mode", ("SLOW", 1), ("FAST", 2)));
        config.Field.Add(Field("port", 1, FieldType.Int32, defaultValue: "8080"));
        config.Field.Add(Field("host", 2, FieldType.String, defaultValue: "localhost"));
        config.Field.Add(Field("mode", 3, FieldType.Enum, ".legacy.Config.Mode", defaultValue: "FAST"));
        config.Field.Add(Field("debug", 4, FieldType.Bool));
        config.Field.Add(Field("ratio", 5, FieldType.Double, defaultValue: "1.5"));
        config.Field.Add(Field("magic", 6, FieldType.Bytes, defaultValue: "\\001\\x02z"));
        var packed = Field("packed", 7, FieldType.Int32, repeated: true);
        packed.Options = new FieldOptions { Packed = true };
        config.Field.Add(packed);
        config.Field.Add(Field("unpacked", 8, FieldType.Int32, repeated: true));
        config.Field.Add(Field("fallback", 9, FieldType.Enum, ".legacy.Config.Mode"));
        file.MessageType.Add(config);
        return Set(file);
    }

    /// <summary>The reference implementation's own schemas, with the messages it can parse itself.</summary>
    public static byte[] Of(params FileDescriptor[] files)
    {
        var set = new FileDescriptorSet();
        foreach (var file in files) set.File.Add(file.ToProto());
        return set.ToByteArray();
    }

    public static byte[] Set(params FileDescriptorProto[] files)
    {
        var set = new FileDescriptorSet();
        set.File.AddRange(files);
        return set.ToByteArray();
    }

    public static FieldDescriptorProto Field(string name, int number, FieldType type, string? typeName = null,
        bool repeated = false, string? defaultValue = null)
    {
        var field = new FieldDescriptorProto
        {
            Name = name, Number = number, Type = type, Label = repeated ? Label.Repeated : Label.Optional,
        };
        if (typeName is not null) field.TypeName = typeName;
        if (defaultValue is not null) field.DefaultValue = defaultValue;
        return field;
    }

    static DescriptorProto MapEntry(string name, FieldType keyType, FieldType valueType, string? valueTypeName = null)
    {
        var entry = new DescriptorProto { Name = name, Options = new MessageOptions { MapEntry = true } };
        entry.Field.Add(Field("key", 1, keyType));
        entry.Field.Add(Field("value", 2, valueType, valueTypeName));
        return entry;
    }

    static EnumDescriptorProto Enum(string name, params (string Name, int Number)[] values)
    {
        var result = new EnumDescriptorProto { Name = name };
        foreach (var (valueName, number) in values)
            result.Value.Add(new EnumValueDescriptorProto { Name = valueName, Number = number });
        return result;
    }
}
