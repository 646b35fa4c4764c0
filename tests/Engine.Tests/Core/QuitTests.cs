using Engine;

namespace Engine.Tests.Core;

public sealed class QuitTests : IDisposable
{
    readonly TestEngine _engine = new();

    public QuitTests() => Recorder.Journal.Clear();

    public void Dispose() => _engine.Dispose();

    sealed class QuitRecorder : Recorder
    {
        protected internal override void OnQuit() => Journal.Add($"{Label}:quit");
    }

    [Fact]
    public void Quit_RunsTheDestroyPassAfterOnQuit_ForEveryLiveScript_KeptOnesToo()
    {
        var scene = new GameObject("in scene").AddComponent<QuitRecorder>();
        scene.Label = "scene";
        var kept = new GameObject("kept").AddComponent<QuitRecorder>();
        kept.Label = "kept";
        EngineObject.KeepAcrossScenes(kept.gameObject);
        var disabled = new GameObject("off").AddComponent<QuitRecorder>();
        disabled.Label = "off";
        _engine.Step();
        disabled.enabled = false;
        Recorder.Journal.Clear();

        _engine.Loop.Quit();
        _engine.Loop.Quit();

        Assert.Equal(["kept:quit", "scene:quit"], Recorder.Journal.Where(e => e.EndsWith(":quit")).Order());
        var teardown = Recorder.Journal.Where(e => !e.EndsWith(":quit")).ToArray();
        Assert.Equal(["kept:destroyed", "kept:disable", "off:destroyed", "scene:destroyed", "scene:disable"], teardown.Order());
        Assert.True(Array.IndexOf(Recorder.Journal.ToArray(), "scene:disable") > Array.IndexOf(Recorder.Journal.ToArray(), "kept:quit"));
        Assert.False(scene.IsAlive());
        Assert.False(kept.IsAlive());
    }
}
