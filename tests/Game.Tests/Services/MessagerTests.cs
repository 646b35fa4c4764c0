using Engine;
using Game.util;
using NLua;
using TQ.Core;
using TQ.Utility;

namespace Game.Tests.Services;

public sealed class MessagerTests : ServicesFixture
{
    readonly List<string> _calls = new();

    MCallback<long> Number(string name) => v => _calls.Add($"{name}:{v}");

    [Fact]
    public void Broadcast_CallsTheChainItStartedWith()
    {
        var late = Number("late");
        var first = Number("first");
        MCallback<long> second = null!;
        second = v =>
        {
            _calls.Add("second:" + v);
            Messager.AddMeshAnimator(Messager.CROWD_TAPPED, late);
            Messager.RemoveMeshAnimator(Messager.CROWD_TAPPED, second);
        };
        var third = Number("third");
        Messager.AddMeshAnimator(Messager.CROWD_TAPPED, first);
        Messager.AddMeshAnimator(Messager.CROWD_TAPPED, second);
        Messager.AddMeshAnimator(Messager.CROWD_TAPPED, third);

        Messager.BroadcastMeshAnimator(Messager.CROWD_TAPPED, 7);
        Assert.Equal(["first:7", "second:7", "third:7"], _calls);

        _calls.Clear();
        Messager.BroadcastMeshAnimator(Messager.CROWD_TAPPED, 8);
        Assert.Equal(["first:8", "third:8", "late:8"], _calls);
    }

    [Fact]
    public void SameCallbackTwice_RunsTwiceAndOneRemovalTakesOne()
    {
        var cb = Number("cb");
        Messager.AddMeshAnimator(40, cb);
        Messager.AddMeshAnimator(40, cb);
        Messager.BroadcastMeshAnimator(40, 1);
        Messager.RemoveMeshAnimator(40, cb);
        Messager.BroadcastMeshAnimator(40, 2);

        Assert.Equal(["cb:1", "cb:1", "cb:2"], _calls);
    }

    [Fact]
    public void CallbackOfAnotherKind_IsRefusedAndTheChainStays()
    {
        using var lua = new Lua();
        var table = (LuaTable)lua.DoString("return { id = 5 }")[0];
        int tables = 0;
        Messager.AddLuaTable(Messager.CROWD_CREATE, _ => tables++);

        Messager.AddMeshAnimator(Messager.CROWD_CREATE, Number("n"));
        Messager.BroadcastLuaTable(Messager.CROWD_CREATE, table);

        Assert.Equal(1, tables);
        Assert.True(Log.Has(LogType.Error, "35 消息参数MCallback<LuaTable>类型不一致, 应该为： MCallback<Int64>"));
    }

    [Fact]
    public void BroadcastOfAnotherKind_WarnsAndCallsNothing()
    {
        Messager.AddMeshAnimator(Messager.CROWD_ATTACK, Number("n"));

        Messager.BroadcastLuaMowData(Messager.CROWD_ATTACK, new LuaMowData());

        Assert.Empty(_calls);
        Assert.True(Log.Has(LogType.Warning, "Message LogError: 42 消息的回调方法为空!"));
    }

    [Fact]
    public void EmptiedOrUnknownIds_AreIgnoredSilently()
    {
        var cb = Number("cb");
        Messager.AddMeshAnimator(41, cb);
        Messager.RemoveMeshAnimator(41, cb);
        int before = Log.Entries.Count;

        Messager.BroadcastMeshAnimator(41, 1);
        Messager.RemoveMeshAnimator(41, cb);
        Messager.BroadcastMeshAnimator(9527, 1);

        Assert.Empty(_calls);
        Assert.Equal(before, Log.Entries.Count);
    }

    [Fact]
    public void RemovalOfAnotherKind_IsRefusedWithAnError()
    {
        Messager.AddMeshAnimator(40, Number("n"));
        Messager.RemoveLuaMowData(40, _ => { });
        Messager.BroadcastMeshAnimator(40, 3);

        Assert.Equal(["n:3"], _calls);
        Assert.True(Log.Has(LogType.Error, "40 消息回调参数类型不一致，应该为：MCallback<LuaMowData>"));
    }

    [Fact]
    public void FailingListener_EndsThatBroadcastOnly()
    {
        Messager.AddMeshAnimator(40, _ => throw new InvalidOperationException("boom"));
        Messager.AddMeshAnimator(40, Number("after"));

        Messager.BroadcastMeshAnimator(40, 1);

        Assert.Empty(_calls);
        Assert.True(Log.Has(LogType.Error, "boom"));
    }
}
