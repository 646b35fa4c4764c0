using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using Google.Protobuf;
using Google.Protobuf.Reflection;
using KeraLua;
using Platform.Lua;
using Platform.Protobuf;
using FieldType = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Type;
using Label = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Label;

namespace Bench;

/// <summary>
/// Decoding one message of about 1 KB (a schema file description: nested messages, strings, enums, integers)
/// through the Lua pb module, from a Lua string and from native memory, against the reference C# parser; and, as
/// the floors any Lua decoder stands on, a Lua function that builds the same tables from a constructor, and C#
/// building the same tables through the same Lua C API calls the decoder makes (tables made with their sizes, keys
/// from a pool, values pushed), replayed from a list without reading a byte of the wire format: once as plain tables,
/// and once with the metatables the decoded tables carry (their absent fields' defaults), which makes them the very
/// tables a decode gives.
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
    TableReplay _replay = null!;
    TableReplay _replayWithMetatables = null!;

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
        Run($"return pb.decode('{TypeName}', message)");
        _replay = TableReplay.Record(_lua.Handle, withMetatables: false);
        _replayWithMetatables = TableReplay.Record(_lua.Handle, withMetatables: true);
        _lua.Pop(1);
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

    [Benchmark]
    public void CSharpBuildsTheSameTablesThroughTheCApi()
    {
        _replay.Build(_lua.Handle);
        _lua.Pop(1);
    }

    [Benchmark]
    public void CSharpBuildsTheSameTablesWithTheirMetatables()
    {
        _replayWithMetatables.Build(_lua.Handle);
        _lua.Pop(1);
    }

    /// <summary>
    /// The same rows measured interleaved, for a loaded machine: each round times a batch of every method back to
    /// back, so a ratio compares calls made within milliseconds of each other; gives the median per call and the
    /// median of the per-round ratios to the C API floors. Run with <c>dotnet run -c Release --project bench --
    /// pb-interleaved</c>.
    /// </summary>
    public static void Interleaved(int rounds = 200, int batch = 200)
    {
        var bench = new PbDecodeBench();
        bench.Setup();
        (string name, Action run)[] methods =
        [
            ("GoogleProtobufParse", () => bench.GoogleProtobufParse()),
            ("PbDecodeLuaString", bench.PbDecodeLuaString),
            ("PbUnsafeDecodeNative", bench.PbUnsafeDecodeNative),
            ("CSharpBuildsTheSameTablesThroughTheCApi", bench.CSharpBuildsTheSameTablesThroughTheCApi),
            ("CSharpBuildsTheSameTablesWithTheirMetatables", bench.CSharpBuildsTheSameTablesWithTheirMetatables),
        ];
        var times = new double[methods.Length][];
        for (var m = 0; m < methods.Length; m++) times[m] = new double[rounds];
        foreach (var (_, run) in methods)
            for (var i = 0; i < batch; i++) run();
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < batch; i++) bench.PbDecodeLuaString();
        var perDecode = (GC.GetAllocatedBytesForCurrentThread() - allocated) / (double)batch;
        var clock = new System.Diagnostics.Stopwatch();
        for (var r = 0; r < rounds; r++)
            for (var m = 0; m < methods.Length; m++)
            {
                var run = methods[m].run;
                clock.Restart();
                for (var i = 0; i < batch; i++) run();
                times[m][r] = clock.Elapsed.TotalMicroseconds / batch;
            }
        static double Median(IEnumerable<double> values)
        {
            var sorted = values.Order().ToArray();
            return sorted[sorted.Length / 2];
        }
        for (var m = 0; m < methods.Length; m++)
            Console.WriteLine($"{methods[m].name,-46} median {Median(times[m]),8:F2} us   min {times[m].Min(),8:F2} us" +
                $"   /floor {Median(times[m].Select((t, r) => t / times[3][r])),5:F2}   /floor with metatables {Median(times[m].Select((t, r) => t / times[4][r])),5:F2}" +
                $"   /Google {Median(times[m].Select((t, r) => t / times[0][r])),5:F2}");
        Console.WriteLine($"managed bytes per PbDecodeLuaString: {perDecode:F1}");
        bench.Cleanup();
    }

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

/// <summary>
/// The tables of a decoded message as a list of Lua C API steps, and their replay: the same tables, keys, values and
/// sizes as the decoder makes, through the same entry points, with keys pushed from a pool table by index.
/// </summary>
sealed unsafe class TableReplay
{
    enum Op : byte { Table, Metatable, Key, Integer, Number, Boolean, Text, SetField, SetIndex }

    readonly List<(Op op, long a, int b)> _steps = new();
    readonly List<byte[]> _texts = new();
    readonly Dictionary<string, int> _keySlots = new();
    readonly Dictionary<nint, int> _metatables = new();
    bool _withMetatables;
    int _pool;

    /// <summary>Records the table on top of the stack (which stays there), with its metatables when asked.</summary>
    public static TableReplay Record(nint L, bool withMetatables)
    {
        var replay = new TableReplay { _withMetatables = withMetatables };
        replay.RecordTable(L, LuaApi.lua_gettop(L));
        LuaApi.lua_createtable(L, replay._keySlots.Count, 0);
        foreach (var (key, slot) in replay._keySlots)
        {
            LuaApi.PushText(L, key);
            LuaApi.lua_rawseti(L, -2, slot);
        }
        replay._pool = LuaApi.luaL_ref(L, LuaApi.RegistryIndex);
        return replay;
    }

    void RecordTable(nint L, int table)
    {
        var length = (int)LuaApi.lua_rawlen(L, table);
        int records = 0;
        var start = _steps.Count;
        _steps.Add((Op.Table, 0, 0));
        if (_withMetatables && LuaApi.lua_getmetatable(L, table) != 0)
        {
            // One registry reference per distinct metatable, as the decoder keeps one per type.
            var address = KeraLua.Lua.FromIntPtr(L).ToPointer(-1);
            if (!_metatables.TryGetValue(address, out var reference))
            {
                LuaApi.lua_pushvalue(L, -1);
                _metatables[address] = reference = LuaApi.luaL_ref(L, LuaApi.RegistryIndex);
            }
            LuaApi.Pop(L, 1);
            _steps.Add((Op.Metatable, reference, 0));
        }
        LuaApi.lua_pushnil(L);
        while (LuaApi.lua_next(L, table) != 0)
        {
            bool index = LuaApi.lua_isinteger(L, -2) != 0;
            if (!index)
            {
                records++;
                var key = System.Text.Encoding.UTF8.GetString(LuaApi.ToBytes(L, -2));
                if (!_keySlots.TryGetValue(key, out var slot)) _keySlots[key] = slot = _keySlots.Count + 1;
                _steps.Add((Op.Key, slot, 0));
            }
            RecordValue(L, LuaApi.lua_gettop(L));
            _steps.Add(index ? (Op.SetIndex, LuaApi.lua_tointegerx(L, -2, out _), 0) : (Op.SetField, 0, 0));
            LuaApi.Pop(L, 1);
        }
        _steps[start] = (Op.Table, length, records);
    }

    void RecordValue(nint L, int value)
    {
        switch (LuaApi.lua_type(L, value))
        {
            case LuaApi.TypeTable: RecordTable(L, value); break;
            case LuaApi.TypeBoolean: _steps.Add((Op.Boolean, LuaApi.lua_toboolean(L, value), 0)); break;
            case LuaApi.TypeString:
                _texts.Add(LuaApi.ToBytes(L, value).ToArray());
                _steps.Add((Op.Text, _texts.Count - 1, 0));
                break;
            case LuaApi.TypeNumber when LuaApi.lua_isinteger(L, value) != 0: _steps.Add((Op.Integer, LuaApi.lua_tointegerx(L, value, out _), 0)); break;
            case LuaApi.TypeNumber: _steps.Add((Op.Number, BitConverter.DoubleToInt64Bits(LuaApi.lua_tonumberx(L, value, out _)), 0)); break;
            default: throw new InvalidOperationException("a decoded message holds only tables, flags, texts and numbers");
        }
    }

    /// <summary>Pushes a new copy of the recorded table.</summary>
    public void Build(nint L)
    {
        LuaApi.lua_rawgeti(L, LuaApi.RegistryIndex, _pool);
        var pool = LuaApi.lua_gettop(L);
        var steps = CollectionsMarshal.AsSpan(_steps);
        foreach (ref readonly var s in steps)
        {
            switch (s.op)
            {
                case Op.Table: LuaApi.lua_createtable(L, (int)s.a, s.b); break;
                case Op.Metatable:
                    LuaApi.lua_rawgeti(L, LuaApi.RegistryIndex, s.a);
                    LuaApi.lua_setmetatable(L, -2);
                    break;
                case Op.Key: LuaApi.lua_rawgeti(L, pool, s.a); break;
                case Op.Integer: LuaApi.lua_pushinteger(L, s.a); break;
                case Op.Number: LuaApi.lua_pushnumber(L, BitConverter.Int64BitsToDouble(s.a)); break;
                case Op.Boolean: LuaApi.lua_pushboolean(L, (int)s.a); break;
                case Op.Text: LuaApi.PushBytes(L, _texts[(int)s.a]); break;
                case Op.SetField: LuaApi.lua_rawset(L, -3); break;
                case Op.SetIndex: LuaApi.lua_rawseti(L, -2, s.a); break;
            }
        }
        LuaApi.lua_copy(L, -1, pool);
        LuaApi.lua_settop(L, pool);
    }
}
