using Google.Protobuf;
using Google.Protobuf.Reflection;
using TQ;
using TQ.Mgr;
using FieldType = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Type;
using Label = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Label;

namespace Game.Tests.Core;

/// <summary>The "pb" module as the game's scripts reach it: opened by the Lua host, used from the main script.</summary>
public sealed class PbScriptTests : FrameworkFixture
{
    public PbScriptTests()
    {
        var scripts = Path.Combine(Engine.Root, "lua") + "/";
        Directory.CreateDirectory(scripts);
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Core", "scripts", "pb_main.lua"), scripts + "main.lua");
        LuaManager.luaScriptDir = scripts;
        var schemas = Path.Combine(global::Engine.App.persistentDataPath, "schemas");
        Directory.CreateDirectory(schemas);
        File.WriteAllBytes(Path.Combine(schemas, "hero.pb"), HeroSchema());
        App.AddManager(typeof(LuaResManager), null);
        App.AddManager(typeof(LuaManager), null);
    }

    [Fact]
    public void MainScript_LoadsASchemaFileAndEncodesDecodesAndReadsDefaults()
    {
        LuaResManager.SignLuaScriptAsInited(null);
        Assert.Null(AppFacade.luaManager!.startError);
        Assert.Equal("Ann 100 WARRIOR 2 shield spell 3 100 MAGE nil 100 5 false",
            AppFacade.luaManager.DoString("return pbReport")![0]);
    }

    /// <summary>proto2 "demo": enum Kind; Item; Hero with declared defaults, a list and a oneof "arm".</summary>
    static byte[] HeroSchema()
    {
        var file = new FileDescriptorProto { Name = "hero.proto", Package = "demo", Syntax = "proto2" };
        var kind = new EnumDescriptorProto { Name = "Kind" };
        kind.Value.Add(new EnumValueDescriptorProto { Name = "WARRIOR", Number = 1 });
        kind.Value.Add(new EnumValueDescriptorProto { Name = "MAGE", Number = 5 });
        file.EnumType.Add(kind);
        var item = new DescriptorProto { Name = "Item" };
        item.Field.Add(Field("id", 1, FieldType.Int32));
        item.Field.Add(Field("label", 2, FieldType.String));
        file.MessageType.Add(item);
        var hero = new DescriptorProto { Name = "Hero" };
        hero.Field.Add(Field("name", 1, FieldType.String));
        hero.Field.Add(Field("hp", 2, FieldType.Int32, defaultValue: "100"));
        hero.Field.Add(Field("kind", 3, FieldType.Enum, ".demo.Kind", defaultValue: "MAGE"));
        hero.Field.Add(Field("items", 4, FieldType.Message, ".demo.Item", Label.Repeated));
        var weapon = Field("weapon", 5, FieldType.String);
        weapon.OneofIndex = 0;
        var spell = Field("spell", 6, FieldType.Int32);
        spell.OneofIndex = 0;
        hero.Field.Add(weapon);
        hero.Field.Add(spell);
        hero.OneofDecl.Add(new OneofDescriptorProto { Name = "arm" });
        file.MessageType.Add(hero);
        return new FileDescriptorSet { File = { file } }.ToByteArray();
    }

    static FieldDescriptorProto Field(string name, int number, FieldType type, string? typeName = null,
        Label label = Label.Optional, string? defaultValue = null)
    {
        var field = new FieldDescriptorProto { Name = name, Number = number, Type = type, Label = label };
        if (typeName is not null) field.TypeName = typeName;
        if (defaultValue is not null) field.DefaultValue = defaultValue;
        return field;
    }
}
