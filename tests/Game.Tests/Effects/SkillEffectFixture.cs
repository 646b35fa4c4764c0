using System.Numerics;
using Engine;

namespace Game.Tests.Effects;

/// <summary>An engine stepped in frames of 0.1 s and small effect objects: a root with a "Fly" and a "Bomb" child.</summary>
public abstract class SkillEffectFixture : IDisposable
{
    public const float Dt = 0.1f;
    protected readonly TestEngine Engine = new();
    protected readonly CapturedLog Logged = new();
    readonly Platform.Lua.LuaState _lua = new();

    public virtual void Dispose()
    {
        _lua.Dispose();
        Logged.Dispose();
        Engine.Dispose();
    }

    protected void Frames(int n = 1) => Engine.Step(n, Dt);

    /// <summary>A script's callback that counts its calls in the Lua global "calls", then runs <paramref name="extra"/>.</summary>
    protected NLua.LuaFunction Callback(string extra = "")
    {
        _lua.DoString("calls = 0");
        return (NLua.LuaFunction)_lua.DoString($"return function() calls = calls + 1 {extra} end")[0]!;
    }

    protected int Calls => Convert.ToInt32(_lua.DoString("return calls")[0]);

    /// <summary>A self-moving effect, configured while its object is still inactive and then enabled.</summary>
    protected static T SelfMove<T>(Action<T>? configure = null, bool withBomb = true) where T : TQ.EffectSelfMoveBase
    {
        var root = new GameObject("effect");
        root.SetActive(false);
        var fly = new GameObject("Fly").transform;
        fly.SetParent(root.transform, false);
        var c = root.AddComponent<T>();
        c.effectTra = fly;
        if (withBomb)
        {
            var bomb = new GameObject("Bomb");
            bomb.transform.SetParent(root.transform, false);
            c.bombObj = bomb;
        }
        configure?.Invoke(c);
        root.SetActive(true);
        return c;
    }

    protected static Transform Point(string name, Vector3 at)
    {
        var t = new GameObject(name).transform;
        t.position = at;
        return t;
    }

    protected static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
