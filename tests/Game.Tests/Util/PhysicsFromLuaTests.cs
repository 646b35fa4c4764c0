using System.Numerics;
using Engine;
using Engine.Physics;
using Platform.Lua;
using TQ.Mgr;

namespace Game.Tests.Util;

/// <summary>The engine's physics as the scripts reach it: the exported classes, out results as extra return values.</summary>
public sealed class PhysicsFromLuaTests : IDisposable
{
    readonly TestEngine _engine = new();
    readonly LuaState _lua = new();

    public PhysicsFromLuaTests()
    {
        LuaExports.Register(_lua);
        var wall = new GameObject("wall") { layer = 4 };
        wall.transform.position = new Vector3(0, 0, 5);
        wall.AddComponent<BoxCollider>().size = new Vector3(4, 4, 1);
    }

    public void Dispose()
    {
        _lua.Dispose();
        _engine.Dispose();
    }

    [Fact]
    public void Casts_FromLua_GiveTheHitAsASecondResult_AndMasksApply()
    {
        var result = _lua.DoString("""
            local o, d = Vector3(0, 0, 0), Vector3(0, 0, 1)
            local ok, hit = Physics.Raycast(Ray(o, d), 100, 1 << 4)
            local sphereOk, sphereHit = Physics.SphereCast(o, 0.5, d, 100, 1 << 4)
            return ok, hit.collider.name, hit.distance, sphereHit.distance,
                Physics.Raycast(o, d, 100, 1 << 4), Physics.Raycast(o, d, 100, 1 << 5)
            """);
        Assert.Equal(true, result[0]);
        Assert.Equal("wall", result[1]);
        Assert.Equal(4.5, Convert.ToDouble(result[2]), 3);
        Assert.Equal(4.0, Convert.ToDouble(result[3]), 3);
        Assert.Equal(true, result[4]);
        Assert.Equal(false, result[5]);
    }
}
