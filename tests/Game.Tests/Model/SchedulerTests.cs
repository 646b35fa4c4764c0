using System.Collections;
using Engine;
using Framework;
using Game.Tests.Resources;
using TQ.FwGame;

namespace Game.Tests.Model;

/// <summary>
/// The load queue ticked by its manager in the frame loop: which record runs, starts and completes in which frame,
/// and the pooled template loads over real bundles.
/// </summary>
public sealed class SchedulerTests : LoaderFixture
{
    readonly List<string> _log = new();
    int _tick;

    /// <summary>A body that completes at its <c>polls</c>-th poll and logs each step with the frame.</summary>
    sealed class Body(string name, int polls, SchedulerTests owner) : TaskBody
    {
        int _polled;
        public override void Run() => owner.Log(name + ".run");
        public override bool Update() => ++_polled >= polls;
        public override void Destroy() => owner.Log(name + ".destroy");
    }

    void Log(string what) => _log.Add(_tick + ":" + what);

    TaskQueuedScheduler NewScheduler(int max = 1)
    {
        var scheduler = new GameObject("ModelRoot").AddComponent<TaskQueuedScheduler>();
        scheduler.maxTaskCount = max;
        return scheduler;
    }

    void Ticks(int count)
    {
        for (int i = 0; i < count; i++)
        {
            _tick++;
            Frames();
        }
    }

    Action<ITaskBody?> After(string name) => _ => Log(name + ".after");

    static IEnumerator ThreeSteps()
    {
        yield return null;
        yield return new WaitSeconds(100);
        yield return "anything";
    }

    public static TheoryData<string, string[]> Queues => new()
    {
        { "A T", ["1:A", "1:T.run"] },
        { "T1 A T2", ["1:T1.run", "2:T1.after", "2:A", "2:T2.run"] },
        { "veto T", ["1:V.veto", "1:T.run"] },
        { "routine", ["5:R.after"] },
    };

    [Theory]
    [MemberData(nameof(Queues))]
    public void Queue_RunsEachRecordInTheExpectedFrame(string queue, string[] expected)
    {
        var s = NewScheduler();
        switch (queue)
        {
            case "A T":
                s.PushAction(() => Log("A"));
                s.PushTask(new Body("T", 1, this), null, null);
                break;
            case "T1 A T2":
                s.PushTask(new Body("T1", 1, this), null, After("T1"));
                s.PushAction(() => Log("A"));
                s.PushTask(new Body("T2", 5, this), null, After("T2"));
                break;
            case "veto T":
                s.PushTask(new Body("V", 1, this), _ => { Log("V.veto"); return false; }, After("V"));
                s.PushTask(new Body("T", 5, this), null, null);
                break;
            case "routine":
                s.PushTask(new EnumrableTaskBody(ThreeSteps()), null, After("R"));
                break;
        }
        Ticks(6);
        Assert.Equal(expected, _log);
    }

    [Fact]
    public void PushedRoutine_FinishesTheQueue_InTheFourthFrameAfterItStarted()
    {
        var s = NewScheduler();
        s.PushAsyncAction(ThreeSteps());
        Ticks(4);
        Assert.False(s.IsAllTaskFinished());
        Ticks(1);
        Assert.True(s.IsAllTaskFinished());
    }

    [Fact]
    public void TenSlotsAndTwentyLongLoads_RunningListGrowsByOnePerFrame()
    {
        var s = NewScheduler(10);
        for (int i = 0; i < 20; i++) s.PushTask(new Body("L" + i, 1000, this), null, null);
        var counts = new List<int>();
        for (int i = 0; i < 12; i++)
        {
            Ticks(1);
            counts.Add(s.runningCount);
        }
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 10, 10], counts);
        Assert.Equal(10, s.GetTaskCount());
    }

    [Fact]
    public void WarmTick_OfSchedulersWithWaitingAndRunningRecords_AllocatesNothing()
    {
        var schedulers = Enumerable.Range(0, 50).Select(_ => NewScheduler()).ToList();
        foreach (var s in schedulers)
        {
            s.PushTask(new Body("L", 1000, this), null, null);
            s.PushTask(new Body("W", 1000, this), null, null);
        }
        Ticks(2);
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var s in schedulers) s.UpdateTaskes();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void OneRunningRecord_CountsNoneWaiting_ButIsNotFinished()
    {
        var s = NewScheduler();
        Assert.True(s.IsAllTaskFinished());
        s.PushTask(new Body("T", 3, this), null, null);
        Assert.Equal(1, s.GetTaskCount());
        Ticks(1);
        Assert.Equal(0, s.GetTaskCount());
        Assert.False(s.IsAllTaskFinished());
    }

    [Fact]
    public void DisabledScheduler_KeepsItsQueue_AndResumesWhenEnabled()
    {
        var s = NewScheduler();
        s.PushAction(() => Log("A"));
        s.enabled = false;
        Ticks(3);
        Assert.Empty(_log);
        Assert.Equal(1, s.GetTaskCount());
        s.enabled = true;
        Ticks(1);
        Assert.Equal(["4:A"], _log);
    }

    [Fact]
    public void ManagerRemove_OfTheFirstOfThree_MovesTheThirdIntoItsSlot()
    {
        var manager = TaskQueuedSchedulerManager.instance;
        manager.m_TaskQueuedSchedulers.Clear();
        var three = new[] { NewScheduler(), NewScheduler(), NewScheduler() };
        Assert.Equal([0, 1, 2], three.Select(s => s.index));

        manager.Remove(three[0]);
        Assert.Equal([three[2], three[1]], manager.m_TaskQueuedSchedulers);
        Assert.Equal(0, three[2].index);
        // A second removal of the one already out must not take another scheduler's slot.
        manager.Remove(three[0]);
        Assert.Equal(2, manager.m_TaskQueuedSchedulers.Count);
    }

    [Fact]
    public void StopAllTask_DuringATemplateLoad_HandsTheRequestBack_AndRunsNothingQueued()
    {
        ResourceManager.maxInstantiatePerFrame = 0;
        var s = NewScheduler();
        var load = new PrefabLoadTask(Hero, "Hero", null);
        s.PushTask(load, null, After("load"));
        s.PushAction(() => Log("A"));
        Ticks(1);
        var request = load.request!;
        Assert.False(request.isDone);

        s.StopAllTask();
        Assert.True(s.IsAllTaskFinished());
        Assert.True(request.disposed);
        ResourceManager.maxInstantiatePerFrame = 10;
        Ticks(5);
        Assert.Empty(_log);
        Assert.Null(load.modelObj);
    }

    [Fact]
    public void FailedInstantiation_StillRunsItsAfterAction_WithoutAModel()
    {
        using var logged = new CapturedLog();
        var s = NewScheduler();
        var load = new PrefabLoadTask("gui/prefabs/missing.prefab", "missing", null);
        bool? hadModel = null;
        s.PushTask(load, null, body => hadModel = ((PrefabLoadTask)body!).modelObj is not null);
        Ticks(10);
        Assert.False(hadModel);
        Assert.True(s.IsAllTaskFinished());
        Assert.True(logged.Has(LogType.Error, "missing.prefab"));
    }

    [Fact]
    public void TenTemplateLoadsOnOneObject_AppearOnePerFrame()
    {
        var s = NewScheduler();
        var loads = Enumerable.Range(0, 10).Select(_ => new PrefabLoadTask(Hero, "Hero", null)).ToList();
        foreach (var load in loads) s.PushTask(load, null, null);
        var loaded = new List<int>();
        for (int i = 0; i < 14; i++)
        {
            Ticks(1);
            loaded.Add(loads.Count(l => l.modelObj is not null));
        }
        Assert.Equal(10, loaded[^1]);
        for (int i = 1; i < loaded.Count; i++) Assert.InRange(loaded[i] - loaded[i - 1], 0, 1);
        int first = loaded.FindIndex(n => n > 0);
        Assert.Equal(Enumerable.Range(1, 10), loaded.Skip(first).Take(10));
        Assert.All(loads, l => Assert.Equal("Hero", l.modelObj!.name));
    }
}
