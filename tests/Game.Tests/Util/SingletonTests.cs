using System.Collections;
using Engine;
using Game.util;

namespace Game.Tests.Util;

public sealed class SingletonTests : IDisposable
{
    readonly TestEngine _engine = new();

    public void Dispose()
    {
        _engine.Loop.Quit();
        _engine.Dispose();
    }

    sealed class Counted : MonoSingleton<Counted>
    {
        public int inits;
        public override void Init() => inits++;
    }

    static int ObjectsNamed(string name) => Scenes.active.GetRootObjects().Count(go => go.name == name);

    [Fact]
    public void FirstUse_CreatesOneNamedObjectAndInitsIt()
    {
        var manager = UICoroutineManager.instance;
        Assert.Equal("Singleton of " + typeof(UICoroutineManager).FullName, manager.gameObject.name);
        Assert.Same(manager, UICoroutineManager.instance);
        Assert.Equal(1, ObjectsNamed(manager.gameObject.name));
        Assert.Single(Scenes.active.GetRootObjects());

        var counted = Counted.instance;
        Assert.Same(counted, Counted.instance);
        Assert.Equal(1, counted.inits);
    }

    [Fact]
    public void PlacedInstance_IsReturnedWithoutInit_AndASecondOneIsIgnored()
    {
        var placed = new GameObject("placed").AddComponent<Counted>();
        var surplus = new GameObject("surplus").AddComponent<Counted>();
        Assert.Same(placed, Counted.instance);
        Assert.Equal(0, placed.inits);
        Assert.True(surplus.IsAlive());
    }

    [Fact]
    public void DestroyedInstance_IsReplacedOnNextUse()
    {
        var first = Counted.instance;
        EngineObject.DestroyNow(first.gameObject);
        var second = Counted.instance;
        Assert.NotSame(first, second);
        Assert.Equal(1, second.inits);
    }

    [Fact]
    public void Quit_ClearsTheInstance()
    {
        var placed = new GameObject("placed").AddComponent<Counted>();
        Assert.Same(placed, Counted.instance);
        _engine.Step();
        _engine.Loop.Quit();
        placed.gameObject.SetActive(false);
        Assert.NotSame(placed, Counted.instance);
    }

    [Fact]
    public void InstanceOfAnEarlierEngine_CountsAsNone()
    {
        var old = Counted.instance;
        using var next = new TestEngine();
        var fresh = Counted.instance;
        Assert.NotSame(old, fresh);
        Assert.Equal(1, fresh.inits);
    }

    static IEnumerator CountFrames(List<int> frames)
    {
        while (true)
        {
            frames.Add(Time.frameCount);
            yield return null;
        }
    }

    [Fact]
    public void RunCoroutine_RunsEachFrame_AndIsDroppedWhileInactive()
    {
        var manager = UICoroutineManager.instance;
        var frames = new List<int>();
        manager.RunCoroutine(CountFrames(frames));
        _engine.Step(2);
        Assert.Equal(3, frames.Count);

        manager.gameObject.SetActive(false);
        var dropped = new List<int>();
        manager.RunCoroutine(CountFrames(dropped));
        manager.gameObject.SetActive(true);
        _engine.Step(2);
        Assert.Empty(dropped);
    }

    [Fact]
    public void DelayRun_WithZeroDelay_RunsOnTheNextStep()
    {
        int calls = 0;
        UICoroutineManager.instance.DelayRun(() => calls++, 0);
        Assert.Equal(0, calls);
        _engine.Step();
        Assert.Equal(1, calls);
        _engine.Step(3);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void DelayRun_WaitsScaledTime()
    {
        int calls = 0;
        UICoroutineManager.instance.DelayRun(() => calls++, 0.5f);
        Time.timeScale = 0;
        _engine.Step(60);
        Assert.Equal(0, calls);
        Time.timeScale = 1;
        _engine.Step(29);
        Assert.Equal(0, calls);
        _engine.Step(3);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void DelayDestroy_DestroysAfterTheDelay_UnlessTheManagerIsGone()
    {
        var target = new GameObject("target");
        UICoroutineManager.instance.DelayDestroy(target, 0.1f);
        _engine.Step(3);
        Assert.True(target.IsAlive());
        _engine.Step(5);
        Assert.False(target.IsAlive());

        var kept = new GameObject("kept");
        var manager = UICoroutineManager.instance;
        manager.DelayDestroy(kept, 0.1f);
        EngineObject.DestroyNow(manager.gameObject);
        _engine.Step(10);
        Assert.True(kept.IsAlive());
    }
}
