using Engine;

namespace Engine.Tests.Core;

public sealed class SceneTests : IDisposable
{
    readonly TestEngine _engine = new();
    public SceneTests()
    {
        Recorder.Journal.Clear();
        Scenes.RegisterBuiltIn("Init", _ => new GameObject("init object").AddComponent<Recorder>().Label = "init");
        Scenes.RegisterBuiltIn("Login", _ => new GameObject("login object"));
        Scenes.RegisterBuiltIn("Extra", _ => new GameObject("extra object"));
    }

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void NamesMatchWithoutCase_AndTheSceneKeepsItsOwnName()
    {
        var scene = Scenes.Load("init");
        Assert.NotNull(scene);
        Assert.Equal("Init", scene!.name);
        Assert.Equal("Init", Scenes.active.name);
        Assert.Same(scene, GameObject.Find("init object")!.scene);
    }

    [Fact]
    public void SingleReplaces_AdditiveAdds_AndTheCountIgnoresKeptObjects()
    {
        Scenes.Load("Init");
        var kept = new GameObject("GameManager");
        EngineObject.KeepAcrossScenes(kept);
        Assert.Equal(1, Scenes.loadedCount);

        Scenes.Load("Extra", LoadMode.Additive);
        Assert.Equal(2, Scenes.loadedCount);
        Assert.Equal("Init", Scenes.active.name);

        var left = new List<string>();
        Scenes.Unloaded += scene => left.Add(scene.name);
        Scenes.Load("Login");
        Assert.Equal(["Init", "Extra"], left);
        Assert.Equal(1, Scenes.loadedCount);
        Assert.Null(GameObject.Find("init object"));
        Assert.Null(GameObject.Find("extra object"));
        Assert.True(kept.IsAlive());
        Assert.Same(kept, GameObject.Find("GameManager"));
        Assert.Contains("init:destroyed", Recorder.Journal);
    }

    [Fact]
    public void LoadAsync_ReportsProgress_AndFinishingEarlyLoadsAtOnce()
    {
        var op = Scenes.LoadAsync("Login")!;
        Assert.False(op.isDone);
        _engine.Step();
        Assert.InRange(op.progress, 0.01f, 0.9f);
        _engine.Step(5);
        Assert.True(op.isDone);
        Assert.Equal("Login", Scenes.active.name);

        var second = Scenes.LoadAsync("Extra", LoadMode.Additive)!;
        second.Finish();
        Assert.NotNull(Scenes.Get("extra"));
    }

    [Fact]
    public void UnloadAsync_OfAnUnloadedSceneGivesNothing()
    {
        Scenes.Load("Init");
        Scenes.Load("Extra", LoadMode.Additive);
        Assert.Null(Scenes.UnloadAsync("Login"));
        var op = Scenes.UnloadAsync("Extra")!;
        _engine.Step(5);
        Assert.True(op.isDone);
        Assert.Equal(1, Scenes.loadedCount);
        Assert.Null(GameObject.Find("extra object"));
    }

    [Fact]
    public void LoadingAnUnknownScene_LogsAndLeavesTheCurrentOne()
    {
        Scenes.Load("Init");
        Assert.Null(Scenes.Load("Nowhere"));
        Assert.Equal("Init", Scenes.active.name);
    }

    [Fact]
    public void EverySceneLoadIsLogged()
    {
        var lines = new List<string>();
        void OnLog(string text, string _, LogType __) => lines.Add(text);
        Log.MessageReceived += OnLog;
        try
        {
            Scenes.Load("Init");
            Scenes.Load("Extra", LoadMode.Additive);
        }
        finally { Log.MessageReceived -= OnLog; }
        Assert.Contains("scene loaded: Init (single)", lines);
        Assert.Contains("scene loaded: Extra (additive)", lines);
    }
}
