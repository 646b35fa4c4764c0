/*
 * Tests Loom, which takes actions from any thread and runs them on the main thread as the engine
 * steps. Tests queue actions, advance frames with TestEngine.Step, and compare the order collected
 * in _ran. Loom keeps static state, so it is reset before the engine is created and again after
 * the engine is disposed.
 */
using Engine;
using TQ.Utility;

namespace Game.Tests.Util;

public sealed class LoomTests : IDisposable
{
    readonly TestEngine _engine;
    readonly List<string> _ran = new();

    public LoomTests()
    {
        Loom.Reset();
        _engine = new TestEngine();
        Loom.Initialize();
    }

    /// <summary>
    /// The queued parameter is the text to record, so a single action serves for differently named
    /// entries.
    /// </summary>
    Action<object?> Record => p => _ran.Add((string)p!);

    /// <summary>
    /// The constructor has already initialized Loom, so this second call must reuse the existing
    /// object.
    /// </summary>
    [Fact]
    public void Initialize_MakesOneKeptLoomObject()
    {
        Loom.Initialize();

        var loom = Loom.ins!;
        Assert.Equal("Loom", loom.gameObject.name);
        Assert.Same(loom, Loom.ins);
        Assert.Same(loom, GameObject.FindComponentInScenes<Loom>());
    }

    [Fact]
    public void ActionsFromFourWorkerThreads_RunOnTheMainThreadInQueueOrder()
    {
        const int perThread = 200;
        var seen = new List<(int thread, int index, bool onMain)>();
        var workers = Enumerable.Range(0, 4).Select(n => new Thread(() =>
        {
            for (int i = 0; i < perThread; i++)
            {
                // The loop variable i is shared by the closures made in this loop; the copy gives
                // each action its own index.
                var item = (n, i);
                Loom.QueueOnMainThread(_ => seen.Add((item.n, item.i, MainThread.IsMainThread)), null);
            }
        })).ToList();

        workers.ForEach(w => w.Start());
        workers.ForEach(w => w.Join());
        _engine.Step();

        Assert.Equal(4 * perThread, seen.Count);
        Assert.All(seen, s => Assert.True(s.onMain));
        for (int n = 0; n < 4; n++)
            Assert.Equal(Enumerable.Range(0, perThread), seen.Where(s => s.thread == n).Select(s => s.index));
    }

    /// <summary>
    /// A frame runs the actions present when it starts, so "C", queued while "A" runs, waits for
    /// the second step.
    /// </summary>
    [Fact]
    public void ActionsQueuedByAnAction_WaitForTheNextFrame()
    {
        Loom.QueueOnMainThread(p => { _ran.Add("A"); Loom.QueueOnMainThread(Record, "C"); }, null);
        Loom.QueueOnMainThread(Record, "B");

        _engine.Step();
        Assert.Equal(["A", "B"], _ran);
        _engine.Step();
        Assert.Equal(["A", "B", "C"], _ran);
    }

    /// <summary>
    /// Three ticks of 0.125 bring game time to 0.375, so "half" is due at 0.875, four ticks later.
    /// The tick is exact in binary, which keeps rounding out of the comparison. A negative delay is
    /// due at once but still runs after the immediate actions, although "late" was queued before
    /// "now".
    /// </summary>
    [Fact]
    public void DelayedActions_RunWhenDueByGameTime_AfterTheImmediateOnes()
    {
        const float tick = 0.125f;
        _engine.Step(3, tick);
        Loom.QueueOnMainThread(Record, "half", 0.5f);
        Loom.QueueOnMainThread(Record, "late", -1f);
        Loom.QueueOnMainThread(Record, "now");

        _engine.Step(1, tick);
        Assert.Equal(["now", "late"], _ran);
        _engine.Step(2, tick);
        Assert.Equal(["now", "late"], _ran);
        _engine.Step(1, tick);
        Assert.Equal(["now", "late", "half"], _ran);
    }

    /// <summary>
    /// The two items are indistinguishable by value; three steps show that neither is lost nor run
    /// twice.
    /// </summary>
    [Fact]
    public void EqualDelayedItems_BothRunAndBothLeave()
    {
        Loom.QueueOnMainThread(Record, "same", 0.01f);
        Loom.QueueOnMainThread(Record, "same", 0.01f);

        _engine.Step(3);

        Assert.Equal(["same", "same"], _ran);
    }

    [Fact]
    public void AFailingAction_IsLogged_AndTheRestOfTheFrameStillRuns()
    {
        using var log = new CapturedLog();
        Loom.QueueOnMainThread(Record, "first");
        Loom.QueueOnMainThread(_ => throw new InvalidOperationException("broken"), null);
        Loom.QueueOnMainThread(Record, "after");
        Loom.QueueOnMainThread(Record, "delayed", -1f);

        _engine.Step();

        Assert.Equal(["first", "after", "delayed"], _ran);
        Assert.Contains(log.Texts(LogType.Exception), t => t.Contains("broken"));
    }

    [Fact]
    public void AfterTheLoomIsGone_QueueingMakesANewOne()
    {
        EngineObject.Destroy(Loom.ins!.gameObject);
        _engine.Step();

        Loom.QueueOnMainThread(Record, "kept");
        _engine.Step();

        Assert.Equal(["kept"], _ran);
    }

    /// <summary>
    /// The worker's action is kept while there is no Loom, and runs within two steps without the
    /// test calling Initialize.
    /// </summary>
    [Fact]
    public void AWorkerQueueingBeforeAnyLoomExists_IsServedOnceOneExists()
    {
        EngineObject.Destroy(Loom.ins!.gameObject);
        _engine.Step();

        var worker = new Thread(() => Loom.QueueOnMainThread(Record, "from worker"));
        worker.Start();
        worker.Join();
        _engine.Step(2);

        Assert.Equal(["from worker"], _ran);
    }

    public void Dispose()
    {
        _engine.Dispose();
        Loom.Reset();
    }
}
