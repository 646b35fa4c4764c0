using Engine;
using Game.Tests.Core;
using TQ.Utility;

namespace Game.Tests.Util;

public sealed class CustomWaitUntilTests : FrameworkFixture
{
    [Fact]
    public void Update_RunsOnlyTheLastActionAndOnlyOnce()
    {
        bool ready = false;
        var runs = new List<string>();
        var wait = new CustomWaitUntil(() => ready, "target");
        wait.AddAction(() => runs.Add("first"));
        wait.AddAction(() => runs.Add("second"));

        wait.Update();
        Assert.Empty(runs);
        ready = true;
        wait.Update();
        wait.Update();

        Assert.Equal(["second"], runs);
        Assert.Equal("target", wait.target);
    }

    [Fact]
    public void Enumerator_KeepsARoutineWaitingUntilTheConditionHolds()
    {
        bool ready = false;
        var wait = new CustomWaitUntil(() => ready, null);
        bool resumed = false;
        var host = new GameObject("host").AddComponent<RoutineHost>();
        host.StartRoutine(Waiting(wait, () => resumed = true));

        Engine.Step(3);
        Assert.False(resumed);
        ready = true;
        Engine.Step(2);

        Assert.True(resumed);
        Assert.Same(wait.enumerator, wait.enumerator);
        Assert.False(new CustomWaitUntilEnumerator(null).keepWaiting);
    }

    static System.Collections.IEnumerator Waiting(CustomWaitUntil wait, Action then)
    {
        yield return wait.enumerator;
        then();
    }

    [Fact]
    public void Start_HandsTheWaitToTheRegisteredHolder()
    {
        var holder = new AsyncRequestManager();
        App.AddManager(typeof(AsyncRequestManager), holder);
        var wait = new CustomWaitUntil(() => true, null);

        wait.Start();

        Assert.Equal([wait], holder.Held);
    }

    [Fact]
    public void Start_WithoutAHolder_IsLogged()
    {
        using var log = new CapturedLog();

        new CustomWaitUntil(() => true, null).Start();

        Assert.True(log.Has(LogType.Error, "no AsyncRequestManager"));
    }

    sealed class RoutineHost : Script;

    /// <summary>Stands in for the request manager under the name the waits look it up by.</summary>
    sealed class AsyncRequestManager : IWaitHolder
    {
        public readonly List<CustomWaitUntil> Held = new();
        public void HoldWait(CustomWaitUntil wait) => Held.Add(wait);
    }
}
