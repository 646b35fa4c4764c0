using Google.Protobuf;
using System.Text;
using Engine;
using KeraLua;
using TQ;
using TQ.Core;
using TQ.Mgr;
using TQ.Net;
using TQ.TQScene;
using TQ.Network;

namespace Game.Tests.Core;

public sealed class LuaHostTests : FrameworkFixture
{
    readonly string _scripts;
    readonly List<int> _duringMain = new();

    public LuaHostTests()
    {
        _scripts = AddLuaHost();
        var probe = Listener.On(GameManagerObject, "PROBE_DURING_MAIN");
        probe.React = (_, _) => _duringMain.Add(AppFacade.luaManager!.CallFunction<int>("answer"));
    }

    static LuaManager Host => AppFacade.luaManager!;

    object? Lua(string expression) => Host.DoString("return " + expression)![0];

    [Fact]
    public void Wake_MakesTheStateWithTheGlobalFlagAndTheClasses()
    {
        Assert.Equal(true, Lua("KORVO_ANDROID"));
        Assert.Equal("userdata", Lua("type(TQ.AppFacade)"));
        Assert.Equal("userdata", Lua("type(Engine.GameObject)"));
        Assert.Equal("table", Lua("type(routine)"));
        Assert.Equal(0, Host.lua!.L.GetTop());
    }

    [Theory]
    [InlineData("PUtil.AppendStringToFile('adir', 'x')")]
    [InlineData("PUtil.NoSuchMember()")]
    [InlineData("PUtil.AppendStringToFile({}, {}, {})")]
    [InlineData("TQ.AppFacade.Instance:NoSuchMethod()")]
    public void CaughtFailingCall_ThenAnErrorLog_KeepsTheGameRunning(string failing)
    {
        Directory.CreateDirectory(Path.Combine(global::Engine.App.persistentDataPath, "adir"));
        var caught = Host.DoString($$"""
            local caught = 0
            for i = 1, 1000 do
              local ok, e = pcall(function() {{failing}} end)
              if not ok then caught = caught + 1 end
              GameLog.LogError("after a failed call: " .. tostring(e))
            end
            return caught
            """)![0];
        Assert.Equal(1000L, caught);
        Assert.Equal(0, Host.lua!.L.GetTop());
    }

    [Fact]
    public void SignLuaScriptAsInited_RunsMainOnceWithCallsIntoLuaGivingNothingMeanwhile()
    {
        Assert.Equal(0, Host.CallFunction<int>("answer"));
        LuaResManager.SignLuaScriptAsInited(null);
        LuaResManager.SignLuaScriptAsInited(null);

        Assert.True(LuaResManager.initialized);
        Assert.Equal(1L, Lua("mainRuns"));
        Assert.Equal([0], _duringMain);
        Assert.Equal(0L, Lua("#received"));
        Assert.Equal(42, Host.CallFunction<int>("answer"));
        Assert.Equal(5, App.CallLua<int, int, int>("add", 2, 3));
        Assert.NotNull(Host.loop);
        Assert.Same(Host.lua, Host.loop!.luaState);
    }

    [Fact]
    public void OnMessageOld_GetsBusMessagesAfterTheFlagButNeverLuasOwn()
    {
        LuaResManager.SignLuaScriptAsInited(null);
        Host.DoString("Facade.instance:LuaSendMessageCommand('FROM_LUA', 'mine')");
        App.SendMessageCommand("TO_LUA", "hi");
        App.SendMessageCommand("TO_LUA");
        Assert.Equal(2L, Lua("#received"));
        Assert.Equal("TO_LUA:hi", Lua("received[1]"));
        Assert.Equal("TO_LUA:nil", Lua("received[2]"));
    }

    [Fact]
    public void RegisterLuaCommand_SilencesListenersOfTheName()
    {
        var l = Listener.On(new GameObject("l"), "TO_LUA");
        LuaResManager.SignLuaScriptAsInited(null);
        App.SendMessageCommand("TO_LUA", 1);
        Assert.Empty(l.Heard);
    }

    /// <summary>The compiled schema of "Probe", a message with one text field numbered as the payload's.</summary>
    static byte[] ProbeSchema()
    {
        var file = new Google.Protobuf.Reflection.FileDescriptorProto { Name = "probe.proto", Syntax = "proto3" };
        var message = new Google.Protobuf.Reflection.DescriptorProto { Name = "Probe" };
        message.Field.Add(new Google.Protobuf.Reflection.FieldDescriptorProto
        {
            Name = "text", Number = 3,
            Type = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Type.String,
            Label = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Label.Optional,
        });
        file.MessageType.Add(message);
        var set = new Google.Protobuf.Reflection.FileDescriptorSet();
        set.File.Add(file);
        return set.ToByteArray();
    }

    [Fact]
    public void NetworkPayload_ReachesOnMessageNewWithAPointerLuaDecodes()
    {
        App.AddManager(typeof(NetworkManager), null);
        LuaResManager.SignLuaScriptAsInited(null);
        Host.lua!.L.PushBuffer(ProbeSchema());
        Host.lua.L.SetGlobal("probeSchema");
        Host.DoString("assert(require('pb').load(probeSchema))");
        var body = new Google.Protobuf.WellKnownTypes.Value { StringValue = "hp=7" }.ToByteArray();
        var manager = FrameworkFacade.netManager!;
        var wire = new Game.Tests.Net.HandFedConnection();
        manager.connectionFactory = (_, _) => wire;
        manager.ConnectServer("127.0.0.1", 1, true);
        var frame = new byte[11 + body.Length];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(frame, frame.Length);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(frame.AsSpan(7), 1001);
        body.CopyTo(frame, 11);
        manager.OnData(wire, frame, frame.Length);
        Engine.Step();
        Assert.Equal("NET_SERVER_DATA:1001:hp=7", Lua("payloads[1]"));
        Assert.Equal(0L, Lua("#received"));
    }

    [Fact]
    public void FailingLuaFunction_IsLoggedAsAnExceptionAndTheCallerGoesOn()
    {
        LuaResManager.SignLuaScriptAsInited(null);
        using var log = new CapturedLog();
        Assert.Equal(0, Host.CallFunction<int>("tq.fail"));
        Host.CallFunction("tq.fail");
        Assert.Null(Host.CallFunction("tq.fail", [1, 2]));
        Assert.Equal(3, log.Texts(LogType.Exception).Count(t => t.Contains("lua handler broke")));

        Host.DoString("tq.onMessageOld = tq.fail");
        LuaCommand.ClearFunctions();
        Assert.True(App.SendMessageCommand("TO_LUA", 1));
        Assert.True(log.Has(LogType.Exception, "tq.onMessageOld"));
        Assert.Equal(0, Host.lua!.L.GetTop());
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("tq.nothing.here")]
    public void MissingFunction_IsReportedAndGivesTheDefault(string path)
    {
        LuaResManager.SignLuaScriptAsInited(null);
        using var log = new CapturedLog();
        Assert.Equal(0, App.CallLua<int>(path));
        Assert.False(App.CallLua<bool>(path));
        Assert.Null(App.CallLua<string>(path));
        Assert.True(log.Has(LogType.Warning, $"\"{path}\" not found"));
        Assert.Empty(log.Texts(LogType.Error));
    }

    [Fact]
    public void MissingMainFile_IsLoggedAndTheHostStillStarts()
    {
        File.Delete(_scripts + "main.lua");
        using var log = new CapturedLog();
        LuaResManager.SignLuaScriptAsInited(null);
        Assert.True(log.Has(LogType.Exception, "main.lua"));
        Assert.NotNull(Host.loop);
    }

    [Fact]
    public void Close_SendsTheDestroyMessageWhileTheStateExistsThenDropsIt()
    {
        LuaResManager.SignLuaScriptAsInited(null);
        object? seen = null;
        Listener.On(new GameObject("watch"), LuaManager.DestroyMessage).React = (_, _) => seen = Lua("answer()");
        var loop = Host.loop;
        Host.Close();
        Engine.Step();
        Assert.Equal(42L, seen);
        Assert.Null(Host.lua);
        Assert.False(loop.IsAlive());
        Assert.Equal(0, Host.CallFunction<int>("answer"));
        Assert.False(App.SendMessageCommand("NOT_REGISTERED"));
        App.SendMessageCommand("TO_LUA", 1);
    }

    [Fact]
    public void SceneView_CallsTheLuaSceneTableOnlyWhileInitialised()
    {
        var before = new GameObject("scene-before").AddComponent<SceneView>();
        Engine.Step();
        EngineObject.Destroy(before.gameObject);
        Engine.Step();
        LuaResManager.SignLuaScriptAsInited(null);
        Assert.Null(Lua("sceneStarts"));
        Assert.Null(Lua("sceneEnds"));

        var view = new GameObject("scene").AddComponent<SceneView>();
        Engine.Step();
        EngineObject.Destroy(view.gameObject);
        Engine.Step();
        Assert.Equal(1L, Lua("sceneStarts"));
        Assert.Equal(1L, Lua("sceneEnds"));
    }

    [Fact]
    public void Sweep_VisitsAHundredSlotsEachAndWrapsAround_ReleasingOnlyDestroyedObjects()
    {
        var host = Host;
        host.DoString("held = {} function hold(o) held[#held + 1] = o end");
        var table = host.lua!.objects;
        // The exported classes already hold slots; the table is padded to 250, or 50 past what the exports hold.
        int target = Math.Max(250, table.count + 50);
        var alive = new GameObject("alive");
        host.lua.GetFunction("hold")!.Call(alive);
        var destroyed = new List<GameObject>();
        while (table.count < target)
        {
            var go = new GameObject("gone");
            host.lua.GetFunction("hold")!.Call(go);
            destroyed.Add(go);
        }
        foreach (var go in destroyed) EngineObject.DestroyNow(go);
        int lastSlot = table.count - 1;
        int sweeps = (target + 99) / 100;

        for (int i = 1; i < sweeps; i++) host.CollectDestroyedObjects();
        Assert.Equal((sweeps - 1) * 100 - 1, host.m_CurrentObject);
        Assert.NotNull(table.Get(lastSlot));
        host.CollectDestroyedObjects();
        Assert.Equal((sweeps * 100 - 1) % target, host.m_CurrentObject);
        Assert.Null(table.Get(lastSlot));
        Assert.Equal(0, Enumerable.Range(0, target).Count(i => table.Get(i) is GameObject { IsDestroyed: true }));
        Assert.Contains(alive, Enumerable.Range(0, target).Select(table.Get));
    }

    [Fact]
    public void Sweep_RunsEveryTenthOfASecondFromTheFrameUpdate()
    {
        Engine.Step(5, 0.02f);
        Assert.Equal(-1, Host.m_CurrentObject);
        Engine.Step(2, 0.02f);
        Assert.NotEqual(-1, Host.m_CurrentObject);
    }

    [Fact]
    public void LuaGC_CountFollowsWhatTheScriptsHold_InKilobytes()
    {
        Host.LuaGC((int)LuaGC.Collect, 0);
        int before = Host.LuaGC((int)LuaGC.Count, 0);
        // 16 strings of 256 KiB each: at least 4 MiB that only this table holds.
        Host.DoString("heldForTheTest = {} for i = 1, 16 do heldForTheTest[i] = string.rep(string.char(64 + i), 262144) end");
        Host.LuaGC((int)LuaGC.Collect, 0);
        int holding = Host.LuaGC((int)LuaGC.Count, 0);
        Assert.InRange(holding - before, 4096, 4096 + 512);

        Host.DoString("heldForTheTest = nil");
        Host.LuaGC((int)LuaGC.Collect, 0);
        Assert.True(Host.LuaGC((int)LuaGC.Count, 0) < holding - 4000);
    }
}
