using Engine;
using TQ.Mgr;
using TQ.Utility;

namespace Game.Tests.Resources;

public class AsyncRequestTests : RequestFixture
{
    [Fact]
    public void Start_Twice_RunsStartStepOnceAndStepsTheRequestOncePerFrame()
    {
        var request = new ProbeRequest();
        request.Start();
        request.Start();
        Assert.Equal(1, request.starts);
        Assert.True(request.isStared);
        Engine.Step(3);
        Assert.Equal(3, request.updates);
    }

    [Fact]
    public void HoldRequest_WithoutStart_StepsTheRequestButNeverRunsItsStartStep()
    {
        var request = new ProbeRequest();
        Manager.HoldRequest(request);
        Engine.Step(2);
        Assert.Equal(2, request.updates);
        Assert.Equal(0, request.starts);
        Assert.False(request.isStared);
    }

    [Fact]
    public void HoldRequest_OfNothing_Throws()
    {
        var e = Assert.Throws<ArgumentNullException>(() => Manager.HoldRequest(null!));
        Assert.StartsWith("AsyncRequest is null!", e.Message);
    }

    [Fact]
    public void Actions_RunOnceInOrderInTheStepThatFirstSeesTheRequestDone()
    {
        var order = new List<string>();
        var request = new ProbeRequest();
        request.AddAction(() => order.Add("first"));
        request.AddAction(() => order.Add("second"));
        request.Start();
        Engine.Step(2);
        Assert.Empty(order);

        request.finished = true;
        Engine.Step();
        Assert.Equal(["first", "second"], order);
        Assert.Null(request.actions);

        request.AddAction(() => order.Add("late"));
        Engine.Step(2);
        Assert.Equal(["first", "second"], order);
        Assert.Equal(3, request.updates);
    }

    [Fact]
    public void SetAction_ReplacesEveryEarlierAction()
    {
        var ran = new List<string>();
        var request = new ProbeRequest { finished = true };
        request.AddAction(() => ran.Add("dropped"));
        request.SetAction(() => ran.Add("kept"));
        request.Start();
        Engine.Step();
        Assert.Equal(["kept"], ran);
    }

    [Fact]
    public void RequestDoneBeforeItsFirstStep_RunsItsActionsAtTheNextUpdate()
    {
        int ran = 0;
        var request = new ProbeRequest { finished = true };
        request.AddAction(() => ran++);
        request.Start();
        Assert.Equal(0, ran);
        Engine.Step();
        Assert.Equal(1, ran);
        Assert.Equal(1, request.updates);
    }

    [Fact]
    public void RequestStartedDuringTheWalk_IsFirstSteppedInTheNextFrame()
    {
        var inner = new ProbeRequest();
        var outer = new ProbeRequest { finished = true };
        outer.AddAction(() => inner.Start());
        outer.Start();
        Engine.Step();
        Assert.Equal(1, inner.starts);
        Assert.Equal(0, inner.updates);
        Engine.Step();
        Assert.Equal(1, inner.updates);
    }

    [Fact]
    public void RequestThatThrows_IsLoggedAndTheOtherRequestsOfTheFrameAreStillStepped()
    {
        using var log = new CapturedLog();
        var failing = new ProbeRequest { throwOnUpdate = new InvalidOperationException("broken step") };
        failing.Start();
        var others = Enumerable.Range(0, 5).Select(_ => new ProbeRequest()).ToArray();
        foreach (var other in others) other.Start();
        Engine.Step(2);
        Assert.All(others, o => Assert.Equal(2, o.updates));
        Assert.True(log.Has(LogType.Exception, "broken step"));

        foreach (var other in others) other.finished = true;
        Engine.Step();
        Engine.Step();
        Assert.All(others, o => Assert.Equal(3, o.updates));
    }

    [Fact]
    public void Enumerator_IsTheSameObjectAndKeepsARoutineWaitingUntilDone()
    {
        var request = new ProbeRequest();
        Assert.Same(request.enumerator, request.enumerator);
        var routine = Manager.StartRequestCompatibility(request);
        Assert.Equal(1, request.starts);
        Engine.Step(3);
        Assert.False(routine.IsDone);
        Assert.True(request.enumerator.keepWaiting);

        request.finished = true;
        Engine.Step(2);
        Assert.True(routine.IsDone);
        Assert.False(new AsyncRequestEnumerator(null).keepWaiting);
    }

    [Fact]
    public void StartRequest_StartsAndGivesTheRequestsWaitable()
    {
        var request = new ProbeRequest();
        Assert.Same(request.enumerator, Manager.StartRequest(request));
        Assert.Equal(1, request.starts);
    }

    [Fact]
    public void HeldWait_RunsItsActionOnceWhenItsConditionHolds()
    {
        bool ready = false;
        int ran = 0, polled = 0;
        var wait = new CustomWaitUntil(() => { polled++; return ready; }, null);
        wait.AddAction(() => ran++);
        wait.Start();
        Engine.Step(2);
        Assert.Equal(0, ran);

        ready = true;
        Engine.Step();
        Assert.Equal(1, ran);
        int polledWhenDone = polled;
        Engine.Step(2);
        Assert.Equal(1, ran);
        Assert.Equal(polledWhenDone, polled);
    }

    [Fact]
    public void BaseValues_AreDoneFullProgressAndNoError()
    {
        var request = new MessageBoxRequest();
        Assert.Equal(1f, request.progress);
        Assert.Equal("", request.error);
    }

    [Fact]
    public void MessageBoxRequest_StartedAfterItsButtonWasPressed_IsDoneWithBothFlagsCleared()
    {
        var request = new MessageBoxRequest { isLeftButtonClicked = true, isRightButtonClicked = true };
        Assert.False(request.isDone);
        request.Resume();
        request.Start();
        Assert.True(request.isDone);
        Assert.False(request.isLeftButtonClicked);
        Assert.False(request.isRightButtonClicked);
    }

    [Fact]
    public void MessageBoxRequest_WaitsUntilResumed()
    {
        var request = new MessageBoxRequest();
        var routine = Manager.StartRequestCompatibility(request);
        Engine.Step(3);
        Assert.False(routine.IsDone);
        request.isRightButtonClicked = true;
        request.Resume();
        Engine.Step(2);
        Assert.True(routine.IsDone);
        Assert.True(request.isRightButtonClicked);
    }
}

public class BundleAdmissionTests : RequestFixture
{
    [Fact]
    public void StartedBundleRequests_TakeOneEntryEach_SoTheLimitAdmitsThirtyTwo()
    {
        var admitted = Enumerable.Range(0, AsyncRequestManager.BUNDLE_LOADING_LIMIT).Select(_ => new ProbeBundleRequest()).ToArray();
        foreach (var request in admitted) request.Start();
        var late = new ProbeBundleRequest();
        late.Start();
        Assert.Equal(AsyncRequestManager.BUNDLE_LOADING_LIMIT, Manager.loadingBundleCount);
        Assert.Equal(1, Manager.pendingBundleCount);

        Engine.Step(2);
        Assert.All(admitted, r => Assert.Equal(2, r.updates));
        Assert.Equal(0, late.updates);
        Assert.True(late.isStared);

        admitted[0].finished = true;
        Engine.Step();
        Assert.Equal(0, late.updates);
        Engine.Step();
        Assert.Equal(1, late.updates);
        Assert.Equal(0, Manager.pendingBundleCount);
        Assert.Equal(AsyncRequestManager.BUNDLE_LOADING_LIMIT, Manager.loadingBundleCount);
    }

    [Fact]
    public void PendingBundleRequests_AreAdmittedInArrivalOrderAsRoomFrees()
    {
        var admitted = Enumerable.Range(0, AsyncRequestManager.BUNDLE_LOADING_LIMIT).Select(_ => new ProbeBundleRequest()).ToArray();
        foreach (var request in admitted) request.Start();
        var first = new ProbeBundleRequest();
        var second = new ProbeBundleRequest();
        first.Start();
        second.Start();
        Engine.Step();

        admitted[0].finished = true;
        Engine.Step(2);
        Assert.Equal(1, first.updates);
        Assert.Equal(0, second.updates);

        foreach (var request in admitted) request.finished = true;
        Engine.Step(2);
        Assert.Equal(1, second.updates);
        Assert.Equal(2, Manager.loadingBundleCount);
    }
}
