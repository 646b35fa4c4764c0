using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using Google.Protobuf;
using Google.Protobuf.Reflection;
using KeraLua;
using Platform.Protobuf;
using FieldType = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Type;
using Label = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Label;

namespace Bench;

/// <summary>
/// Decoding one message of about 1 KB (a schema file description: nested messages, strings, enums, integers)
/// through the Lua pb module, from a Lua string and from native memory, against the reference C# parser; and, as
/// the floor any Lua decoder stands on, a Lua function that builds the same tables from a constructor.
/// </summary>
[MemoryDiagnoser]
public class PbDecodeBench
{
    const string TypeName = "google.protobuf.FileDescriptorProto";

    byte[] _message = [];
    nint _native;
    KeraLua.Lua _lua = null!;
    int _decodeString;
    int _decodeNative;
    int _buildTables;

    [GlobalSetup]
    public void Setup()
    {
        _message = BuildMessage().ToByteArray();
        _native = Marshal.AllocHGlobal(_message.Length);
        Marshal.Copy(_message, 0, _native, _message.Length);

        _lua = new KeraLua.Lua();
        PbModule.Open(_lua);
        var schema = new FileDescriptorSet { File = { DescriptorReflection.Descriptor.ToProto() } }.ToByteArray();
        _lua.PushBuffer(schema);
        _lua.SetGlobal("schema");
        _lua.PushBuffer(_message);
        _lua.SetGlobal("message");
        _lua.PushLightUserData(_native);
        _lua.SetGlobal("pointer");
        Run($"pb = require 'pb'; unsafe = require 'pb.unsafe'; assert(pb.load(schema))");
        Run(Constructor);
        Run($"return function() return pb.decode('{TypeName}', message) end");
        _decodeString = _lua.Ref(LuaRegistry.Index);
        Run($"return function() return unsafe.decode('{TypeName}', pointer, {_message.Length}) end");
        _decodeNative = _lua.Ref(LuaRegistry.Index);
        Run($"return load('return function() return ' .. constructor(pb.decode('{TypeName}', message)) .. ' end')()");
        _buildTables = _lua.Ref(LuaRegistry.Index);
        Console.WriteLine($"// message size: {_message.Length} bytes");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _lua.Dispose();
        Marshal.FreeHGlobal(_native);
    }

    [Benchmark(Baseline = true)]
    public FileDescriptorProto GoogleProtobufParse() => FileDescriptorProto.Parser.ParseFrom(_message);

    [Benchmark]
    public void PbDecodeLuaString() => Call(_decodeString);

    [Benchmark]
    public void PbUnsafeDecodeNative() => Call(_decodeNative);

    [Benchmark]
    public void LuaBuildsTheSameTables() => Call(_buildTables);

    /// <summary>Lua source of a table constructor that makes a copy of a table's raw contents.</summary>
    const string Constructor = """
        function constructor(t)
          local keys = {}
          for k in pairs(t) do keys[#keys + 1] = k end
          table.sort(keys, function(a, b) return tostring(a) < tostring(b) end)
          local parts = {}
          for _, k in ipairs(keys) do
            local v = t[k]
            local value = type(v) == 'table' and constructor(v) or string.format('%q', v)
            parts[#parts + 1] = '[' .. string.format('%q', k) .. ']=' .. value
          end
          return '{' .. table.concat(parts, ',') .. '}'
        end
        """;

    void Call(int function)
    {
        _lua.RawGetInteger(LuaRegistry.Index, function);
        if (_lua.PCall(0, 1, 0) != LuaStatus.OK) throw new InvalidOperationException(_lua.ToString(-1));
        _lua.Pop(1);
    }

    void Run(string chunk)
    {
        if (_lua.LoadString(chunk) != LuaStatus.OK || _lua.PCall(0, LuaMultRet, 0) != LuaStatus.OK)
            throw new InvalidOperationException(_lua.ToString(-1));
    }

    const int LuaMultRet = -1;

    /// <summary>A schema file of a small game: messages of mixed field types until the encoding passes 1 KB.</summary>
    static FileDescriptorProto BuildMessage()
    {
        var file = new FileDescriptorProto { Name = "game/world.proto", Package = "game.world", Syntax = "proto3" };
        file.EnumType.Add(new EnumDescriptorProto
        {
            Name = "Faction",
            Value = { new EnumValueDescriptorProto { Name = "NEUTRAL", Number = 0 }, new EnumValueDescriptorProto { Name = "RED", Number = 1 } },
        });
        FieldType[] types = [FieldType.Int32, FieldType.String, FieldType.Float, FieldType.Int64, FieldType.Bool, FieldType.Enum];
        for (var i = 0; file.CalculateSize() < 1024; i++)
        {
            var message = new DescriptorProto { Name = $"Entity{i}" };
            for (var f = 0; f < types.Length; f++)
            {
                var field = new FieldDescriptorProto
                {
                    Name = $"field_{f}", JsonName = $"field{f}", Number = f + 1, Type = types[f],
                    Label = f == 3 ? Label.Repeated : Label.Optional,
                };
                if (types[f] == FieldType.Enum) field.TypeName = ".game.world.Faction";
                message.Field.Add(field);
            }
            file.MessageType.Add(message);
        }
        return file;
    }
}
