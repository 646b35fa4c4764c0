using Google.Protobuf;
using Google.Protobuf.Reflection;
using Platform.Lua;
using Platform.Protobuf;

namespace Platform.Tests.Protobuf;

/// <summary>A script written for the widely used Lua protobuf module runs unchanged in the game's Lua host.</summary>
public sealed class PbStandardScriptTests : IDisposable
{
    const string Schema = """
        syntax = "proto2";
        package demo;
        enum Color { RED = 1; GREEN = 2; BLUE = 3; }
        message Phone { optional string name = 1; optional int64 phonenumber = 2; }
        message Settings { optional int32 volume = 1 [default = 5]; }
        message Person {
          optional string name = 1;
          optional int32 age = 2;
          optional string address = 3;
          repeated Phone contacts = 4;
          optional Color color = 5 [default = GREEN];
          map<string, int32> scores = 6;
          oneof contact { string email = 7; Settings settings = 8; }
          repeated int32 packs = 9 [packed = true];
          extensions 100 to 199;
        }
        message TestDefault {
          optional int32 defaulted_int = 10 [default = 777];
          optional bool defaulted_bool = 11 [default = true];
          optional string defaulted_str = 12 [default = "foo"];
          optional float defaulted_num = 13 [default = 0.125];
        }
        extend Person { optional string nickname = 100; optional int32 level = 101 [default = 1]; }
        """;

    readonly string _data = Directory.CreateTempSubdirectory("pb-script").FullName;
    readonly LuaState _lua = new();

    public PbStandardScriptTests()
    {
        _lua.sandbox.WritableFolders.Add(_data);
        _lua.AddSearchPath(Path.Combine(AppContext.BaseDirectory, "Protobuf", "Scripts"));
        _lua.Start();
        PbModule.Open(_lua.L);
    }

    public void Dispose()
    {
        _lua.Dispose();
        Directory.Delete(_data, true);
    }

    /// <summary>
    /// A descriptor set as a compiler that keeps every number as a Lua number writes it: whole defaults of integer
    /// fields as floats, bytes defaults with C escapes.
    /// </summary>
    static byte[] LuaCompiledSet()
    {
        var message = new DescriptorProto { Name = "Defaults" };
        void Field(string name, int number, FieldDescriptorProto.Types.Type type, string value) => message.Field.Add(new FieldDescriptorProto
        {
            Name = name, Number = number, Type = type, DefaultValue = value,
            Label = FieldDescriptorProto.Types.Label.Optional,
        });
        Field("big", 1, FieldDescriptorProto.Types.Type.Int64, "5e+09");
        Field("unsigned", 2, FieldDescriptorProto.Types.Type.Uint64, "4294967296.0");
        Field("negative", 3, FieldDescriptorProto.Types.Type.Sint64, "-3.0");
        Field("small", 4, FieldDescriptorProto.Types.Type.Int32, "80.0");
        Field("blob", 5, FieldDescriptorProto.Types.Type.Bytes, "a\\0b");
        Field("octal", 6, FieldDescriptorProto.Types.Type.Bytes, "\\001\\2x");
        var file = new FileDescriptorProto { Name = "lua.proto", Package = "lua", MessageType = { message } };
        return new FileDescriptorSet { File = { file } }.ToByteArray();
    }

    [Fact]
    public void ScriptForTheWidelyUsedModule_RunsInTheHost()
    {
        _lua.L.PushBuffer(Protoc.Compile(Schema));
        _lua.L.SetGlobal("schema");
        _lua.L.PushBuffer(LuaCompiledSet());
        _lua.L.SetGlobal("luaCompiled");
        Assert.Equal("ok", _lua.DoFile("standard_module.lua")[0]);
        Assert.True(File.Exists(Path.Combine(_data, "person.pb")));
        Assert.False(File.Exists("/tmp/outside.pb"));
    }
}
