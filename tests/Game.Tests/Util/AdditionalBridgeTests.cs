using System.Numerics;
using Engine;
using Engine.Physics;
using Platform.Lua;
using TQ.Utility;

namespace Game.Tests.Util;

public sealed class AdditionalBridgeTests : IDisposable
{
    readonly TestEngine _engine = new();
    readonly LuaState _lua = new();

    public AdditionalBridgeTests()
    {
        _lua.delegates.RegisterDefaults();
        AdditionalBridge.RegisterIn(_lua.delegates);
    }

    public void Dispose()
    {
        _lua.Dispose();
        _engine.Dispose();
    }

    [Fact]
    public void EveryDelegateTypeOfTheList_CanBeMadeFromALuaFunction()
    {
        _lua.DoString("function f() end");
        foreach (var type in AdditionalBridge.brige.Where(t => typeof(Delegate).IsAssignableFrom(t)))
            Assert.True(_lua.delegates.CanCreate(type), type.Name);
        Assert.Equal(typeof(System.Collections.IEnumerator), AdditionalBridge.brige[0]);
    }

    [Fact]
    public void BridgedDelegates_PassTheirArgumentsToLua()
    {
        _lua.DoString("function got(...) args = { ... } end");

        _lua.delegates.Get<Action<bool, string, string, float>>("got")!(true, "a", "b", 1.5f);
        Assert.Equal("true a b 1.5", _lua.DoString("return tostring(args[1]) .. ' ' .. args[2] .. ' ' .. args[3] .. ' ' .. args[4]")[0]);

        var zone = new GameObject("zone").AddComponent<SphereCollider>();
        _lua.delegates.Get<ColliderListener.ActionColliderFunc>("got")!(zone);
        Assert.Same(zone, _lua.DoString("return args[1]")[0]);

        _lua.delegates.Get<Action<Vector3, float>>("got")!(new Vector3(1, 2, 3), 4);
        Assert.Equal(4d, Convert.ToDouble(_lua.DoString("return args[2]")[0]));
    }

    [Fact]
    public void FailingLuaFunction_IsReported_AndTheCallerGoesOn()
    {
        var errors = new List<Exception>();
        _lua.ReportError = errors.Add;
        _lua.DoString("function broken(a, b) error('bad ' .. a) end");

        _lua.delegates.Get<Action<string, long>>("broken")!("news", 3);

        Assert.Contains("bad news", Assert.Single(errors).Message);
    }

    delegate void Bumps(ref int value);

    [Fact]
    public void Register_TakesDelegatesThatReturn_AndRefusesOnesThatTakeReferences()
    {
        _lua.delegates.Register(typeof(Func<int>));
        Assert.True(_lua.delegates.CanCreate(typeof(Func<int>)));
        Assert.Throws<ArgumentException>(() => _lua.delegates.Register(typeof(Bumps)));
        Assert.Throws<ArgumentException>(() => _lua.delegates.Register(typeof(string)));
    }
}
