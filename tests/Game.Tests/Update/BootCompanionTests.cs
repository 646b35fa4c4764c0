using Engine;
using Engine.Assets;
using Engine.Audio;
using Engine.Graphics;
using TQ.Mgr;
using TQ.Utility;

namespace Game.Tests.Update;

/// <summary>The boot assembly's scene companions as a scene wakes them: the sound emitter's event and moments, the dissolve values, the profiler's class look-up.</summary>
public sealed class BootCompanionTests : IDisposable
{
    readonly TestEngine _engine = new();
    readonly CapturedLog _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _engine.Dispose();
    }

    [Fact]
    public void StudioData_GivesItsEventToTheObjectsEmitter_WhichPlaysOnStartAndStopsWhenDisabled()
    {
        var clip = Game.Tests.Entities.InputAndAudioManagerTests.Wav(5);
        AudioEvents.current.Load("""{ "event:/Amb/wind": { "sound": "tone" } }""", _ => clip, "test");
        var go = new GameObject("wind");
        go.SetActive(false);
        var data = go.AddComponent<StudioData>();
        (data.Event, data.playEvent, data.stopEvent) = ("event:/Amb/wind", 1, 4);
        go.SetActive(true);
        _engine.Step(2);

        var emitter = go.GetComponent<StudioEventEmitter>()!;
        Assert.Equal(("event:/Amb/wind", StudioEventEmitter.Trigger.ObjectStart, StudioEventEmitter.Trigger.ObjectDisable), (emitter.Event, emitter.PlayEvent, emitter.StopEvent));
        Assert.True(emitter.IsPlaying);
        go.SetActive(false);
        _engine.Step(60);
        Assert.False(emitter.IsPlaying);
    }

    [Fact]
    public void Init_WithADissolvingMap_SetsTheDissolveValues_AndAddsTheStartUpComponent()
    {
        var go = new GameObject("init");
        go.SetActive(false);
        var init = go.AddComponent<Init>();
        (init.IsDissolve, init.dissolve, init.dissolveSpeed, init.edgeWidth) = (true, new Texture2D(2, 2), 0.7f, 0.1f);
        go.SetActive(true);

        Assert.NotNull(go.GetComponent<TQ.Core.GlobalGenerator>());
        Assert.Equal((0.7f, 0.1f), (ShaderGlobals.current.GetFloat("_DissolveSpeed"), ShaderGlobals.current.GetFloat("_EdgeWidth")));
        Assert.True(_log.Has(LogType.Info, "该地图开启溶解------"));
    }

    [Theory]
    [InlineData("TQ.Mgr.GameManager", true)]
    [InlineData("TQ.Mgr.NoSuchThing", false)]
    [InlineData("", false)]
    public void GetCustomType_FindsAClassOfTheMainCode(string name, bool found) =>
        Assert.Equal(found, TQ.Profiler.ProfilerInit.GetCustomType(name) is not null);
}
