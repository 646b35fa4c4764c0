using System.Collections;
using Engine;

namespace Engine.Tests.Core;

public sealed class RoutineTests : IDisposable
{
    readonly TestEngine _engine = new();
    readonly List<string> _log = new();
    public void Dispose() => _engine.Dispose();

    sealed class Host : Script;

    Host NewHost() => new GameObject("host").AddComponent<Host>();

    IEnumerator Steps(params object?[] waits)
    {
        _log.Add("begin");
        foreach (var w in waits)
        {
            yield return w;
            _log.Add($"after {w?.GetType().Name ?? "null"}@{Time.frameCount}");
        }
        _log.Add("end");
    }

    [Fact]
    public void Start_RunsToTheFirstWaitInsideTheCall()
    {
        var routine = NewHost().StartRoutine(Steps((object?)null));
        Assert.Equal(new[] { "begin" }, _log);
        Assert.Null(routine.Current);
        Assert.False(routine.IsDone);
        _engine.Step();
        Assert.Equal("end", _log[^1]);
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void RoutineThatStopsItselfAndEnds_LeavesTheSchedulerRunning()
    {
        var host = NewHost();
        Routine? self = null;
        IEnumerator StopsItself()
        {
            yield return null;
            self!.Stop();
            _log.Add("stopped");
        }
        self = host.StartRoutine(StopsItself());
        var other = host.StartRoutine(Steps(null, null));
        _engine.Step(3);
        Assert.True(self.IsDone);
        Assert.True(other.IsDone);
        Assert.Equal(["begin", "stopped"], _log.Take(2));
        Assert.Equal("end", _log[^1]);
    }

    [Fact]
    public void WaitSeconds_FollowsScaledTime_RealSecondsDoNot()
    {
        var host = NewHost();
        Time.timeScale = 0.5f;
        host.StartRoutine(Steps(new WaitSeconds(1)));
        _engine.Step(30, 0.05f);
        Assert.DoesNotContain("end", _log);
        _engine.Step(11, 0.05f);
        Assert.Contains("end", _log);

        _log.Clear();
        host.StartRoutine(Steps(new WaitRealSeconds(1)));
        _engine.Step(21, 0.05f);
        Assert.Contains("end", _log);
    }

    [Fact]
    public void EndOfFrame_ResumesAfterRendering()
    {
        var order = new List<string>();
        var host = new GameObject("h").AddComponent<LateLogger>();
        host.Entries = order;
        host.StartRoutine(EndOfFrame(order));
        _engine.Step();
        Assert.Equal(new[] { "late", "end of frame" }, order);
    }

    static IEnumerator EndOfFrame(List<string> order)
    {
        yield return WaitEndOfFrame.Instance;
        order.Add("end of frame");
    }

    sealed class LateLogger : Script
    {
        public List<string> Entries = null!;
        protected internal override void OnLateUpdate() => Entries.Add("late");
    }

    [Fact]
    public void NestedRoutine_EndsBeforeTheOuterResumes()
    {
        IEnumerator Inner() { _log.Add("inner 1"); yield return null; _log.Add("inner 2"); }
        IEnumerator Outer() { _log.Add("outer 1"); yield return Inner(); _log.Add("outer 2"); }
        NewHost().StartRoutine(Outer());
        Assert.Equal(new[] { "outer 1", "inner 1" }, _log);
        _engine.Step();
        Assert.Equal(new[] { "outer 1", "inner 1", "inner 2", "outer 2" }, _log);
    }

    [Fact]
    public void Deactivation_StopsTheHostsRoutines()
    {
        var host = NewHost();
        var routine = host.StartRoutine(Steps(null, null));
        host.gameObject.SetActive(false);
        _engine.Step(3);
        Assert.True(routine.IsDone);
        Assert.DoesNotContain("end", _log);
    }

    [Fact]
    public void WaitUntil_AndOperations_ArePolledEachFrame()
    {
        bool flag = false;
        var op = new ManualOperation();
        NewHost().StartRoutine(Steps(new WaitUntil(() => flag), op));
        _engine.Step(3);
        Assert.Equal(new[] { "begin" }, _log);
        flag = true;
        _engine.Step();
        Assert.Equal(2, _log.Count);
        op.Complete();
        _engine.Step();
        Assert.Equal("end", _log[^1]);
    }

    sealed class ManualOperation : Operation
    {
        public bool FinishedEarly;
        public void Complete() => MarkDone();
        protected override void FinishNow() { FinishedEarly = true; MarkDone(); }
    }

    [Fact]
    public void RunToEnd_DrivesTheScheduledRoutine_NestedIncluded_AndTheSchedulerCopes()
    {
        var op = new ManualOperation();
        IEnumerator Inner() { yield return op; _log.Add("inner done"); }
        IEnumerator Outer() { yield return Inner(); yield return new WaitSeconds(100); _log.Add("outer done"); }
        var body = Outer();
        var routine = NewHost().StartRoutine(body);

        Routines.RunToEnd(body);
        Assert.True(op.FinishedEarly);
        Assert.Equal(new[] { "inner done", "outer done" }, _log);

        _engine.Step(2);
        Assert.True(routine.IsDone);
        Assert.Equal(2, _log.Count);
    }

    [Fact]
    public void ExceptionInRoutine_EndsOnlyThatRoutine()
    {
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("bad"); }
        var host = NewHost();
        var bad = host.StartRoutine(Bad());
        var good = host.StartRoutine(Steps(null, null));
        _engine.Step(3);
        Assert.True(bad.IsDone);
        Assert.Contains("end", _log);
        Assert.True(good.IsDone);
    }
}
