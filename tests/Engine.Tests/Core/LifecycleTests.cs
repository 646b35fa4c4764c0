using Engine;

namespace Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    readonly TestEngine _engine = new();

    public LifecycleTests() => Recorder.Journal.Clear();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void AddComponent_WakesAndEnablesInsideTheCall()
    {
        var go = new GameObject("a");
        go.AddComponent<Recorder>();
        Assert.Equal(new[] { "r:wake", "r:enable" }, Recorder.Journal);
    }

    [Fact]
    public void Start_RunsOnceBeforeTheFirstUpdate()
    {
        new GameObject("a").AddComponent<Recorder>();
        Recorder.Journal.Clear();
        _engine.Step(2);
        Assert.Equal(new[] { "r:start", "r:update", "r:late", "r:update", "r:late" }, Recorder.Journal);
    }

    [Fact]
    public void InactiveObject_WakesOnlyWhenActivated()
    {
        var go = new GameObject("a");
        go.SetActive(false);
        go.AddComponent<Recorder>();
        Assert.Empty(Recorder.Journal);
        go.SetActive(true);
        Assert.Equal(new[] { "r:wake", "r:enable" }, Recorder.Journal);
    }

    [Fact]
    public void Destroy_ReadsAsDestroyedAtOnce_CallbacksRunAtEndOfFrame()
    {
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        _engine.Step();
        Recorder.Journal.Clear();

        EngineObject.Destroy(go);
        Assert.False(go.IsAlive());
        Assert.False(r.IsAlive());
        Assert.Empty(Recorder.Journal);
        Assert.Null(GameObject.Find("a"));

        _engine.Step();
        Assert.Equal(new[] { "r:disable", "r:destroyed" }, Recorder.Journal);
    }

    [Fact]
    public void DestroyNow_RunsCallbacksInsideTheCall_AndNullIsNotAlive()
    {
        var r = new GameObject("a").AddComponent<Recorder>();
        Recorder.Journal.Clear();
        EngineObject.DestroyNow(r.gameObject);
        Assert.Equal(new[] { "r:disable", "r:destroyed" }, Recorder.Journal);
        Assert.False(((EngineObject?)null).IsAlive());
    }

    [Theory]
    [InlineData("disable component")]
    [InlineData("deactivate object")]
    [InlineData("deactivate parent")]
    public void SwitchingOff_StopsUpdates(string how)
    {
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform);
        var r = child.AddComponent<Recorder>();
        _engine.Step();
        Recorder.Journal.Clear();

        switch (how)
        {
            case "disable component": r.enabled = false; break;
            case "deactivate object": child.SetActive(false); break;
            default: parent.SetActive(false); break;
        }
        _engine.Step(2);
        Assert.Equal(new[] { "r:disable" }, Recorder.Journal);
        Assert.False(r.isActiveAndEnabled);
    }

    [Fact]
    public void SceneLoad_WakesInFileOrder_WithExecutionOrderFirst()
    {
        Scenes.RegisterBuiltIn("Ordered", _ =>
        {
            new GameObject("1").AddComponent<Recorder>().Label = "one";
            new GameObject("2").AddComponent<EarlyRecorder>().Label = "early";
            new GameObject("3").AddComponent<Recorder>().Label = "three";
        });
        Scenes.Load("Ordered");
        var wakes = Recorder.Journal.Where(e => e.EndsWith(":wake")).ToArray();
        Assert.Equal(new[] { "early:wake", "one:wake", "three:wake" }, wakes);
    }

    [Fact]
    public void ExceptionInCallback_IsLoggedAndOtherScriptsStillRun()
    {
        var errors = new List<string>();
        void OnLog(string text, string _, LogType type) { if (type == LogType.Exception) errors.Add(text); }
        Log.MessageReceived += OnLog;
        try
        {
            new GameObject("bad").AddComponent<Throwing>();
            new GameObject("good").AddComponent<Recorder>();
            Recorder.Journal.Clear();
            _engine.Step();
            Assert.Contains("r:update", Recorder.Journal);
            Assert.Contains(errors, e => e.Contains("OnUpdate of Throwing"));
        }
        finally { Log.MessageReceived -= OnLog; }
    }

    sealed class Throwing : Script
    {
        protected internal override void OnUpdate() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void InvokeLater_RunsAfterGameTime_NotWhenDestroyed()
    {
        var a = new GameObject("a").AddComponent<Recorder>();
        var b = new GameObject("b").AddComponent<Recorder>();
        int calls = 0;
        a.InvokeLater(() => calls++, 0.5f);
        b.InvokeLater(() => calls += 100, 0.5f);
        EngineObject.Destroy(b.gameObject);
        _engine.Step(20, 0.02f);
        Assert.Equal(0, calls);
        _engine.Step(20, 0.02f);
        Assert.Equal(1, calls);
    }
}
