using System.Numerics;
using Engine.Assets;
using Engine.Audio;

namespace Engine.Tests.Audio;

/// <summary>Sources run by the frame loop without a sound device: distance roll-off, buses, play time and loops.</summary>
public sealed class AudioSourceTests : IDisposable
{
    readonly TestEngine _engine = new();
    readonly AudioClip _clip = new("tone", ToneWave.Make(1f), "wav");

    public void Dispose() => _engine.Dispose();

    AudioSource Source(Vector3 at)
    {
        var source = new GameObject("source").AddComponent<AudioSource>();
        source.transform.position = at;
        source.clip = _clip;
        return source;
    }

    [Theory]
    [InlineData(AudioRolloffMode.Logarithmic, 1f, 1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 5f, 0.2f)]
    [InlineData(AudioRolloffMode.Logarithmic, 10f, 0.1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 20f, 0.1f)]
    [InlineData(AudioRolloffMode.Linear, 1f, 1f)]
    [InlineData(AudioRolloffMode.Linear, 5f, 0.5556f)]
    [InlineData(AudioRolloffMode.Linear, 10f, 0f)]
    public void SpatialVolume_FallsWithTheDistanceToTheListener(AudioRolloffMode mode, float distance, float expected)
    {
        new GameObject("ears").AddComponent<AudioListener>().transform.position = new Vector3(0, 0, 2);
        var source = Source(new Vector3(0, 0, 2 + distance));
        source.rolloffMode = mode;
        source.minDistance = 1;
        source.maxDistance = 10;
        source.volume = 0.5f;
        source.spatialBlend = 1;
        Assert.Equal(0.5f * expected, source.effectiveVolume, 3);

        source.spatialBlend = 0.5f;
        Assert.Equal(0.5f * (0.5f + 0.5f * expected), source.effectiveVolume, 3);
    }

    [Fact]
    public void MutedBus_SilencesItsSources_AndItsChildBuses()
    {
        var audio = World.Current.GetSystem<AudioSystem>();
        var music = audio.Bus("master/music");
        music.volume = 0.5f;
        var source = Source(Vector3.Zero);
        source.outputBus = music;
        Assert.Equal(0.5f, source.effectiveVolume, 3);

        audio.Bus("master").mute = true;
        Assert.Equal(0f, source.effectiveVolume);
        audio.Bus("master").mute = false;
        music.mute = true;
        Assert.Equal(0f, source.effectiveVolume);
    }

    [Fact]
    public void WithoutADevice_PlayTimeAdvancesWithPitch_AndAClipThatEndsStops()
    {
        var source = Source(Vector3.Zero);
        source.pitch = 2;
        source.Play();
        _engine.Step(3, 0.1f);
        Assert.False(World.Current.GetSystem<AudioSystem>().hasDevice);
        Assert.True(source.isPlaying);
        Assert.Equal(0.6f, source.time, 3);
        source.Pause();
        _engine.Step(3, 0.1f);
        Assert.Equal(0.6f, source.time, 3);
        source.UnPause();
        _engine.Step(3, 0.1f);
        Assert.False(source.isPlaying);
        Assert.Equal(0f, source.time);
    }

    [Fact]
    public void LoopingClip_WrapsToItsStart_AndGameTimeScaleDoesNotSlowIt()
    {
        var source = Source(Vector3.Zero);
        source.loop = true;
        source.Play();
        Time.timeScale = 0;
        _engine.Step(12, 0.1f);
        Assert.True(source.isPlaying);
        Assert.Equal(0.2f, source.time, 3);
    }

    [Fact]
    public void DeactivatedOrClipless_SourcesDoNotPlay()
    {
        var source = Source(Vector3.Zero);
        source.Play();
        source.gameObject.SetActive(false);
        _engine.Step();
        Assert.False(source.isPlaying);

        var empty = Source(Vector3.Zero);
        empty.clip = null;
        using var log = new CapturedLog();
        empty.Play();
        Assert.False(empty.isPlaying);
        Assert.True(log.Has(LogType.Warning, "no clip"));
    }
}
