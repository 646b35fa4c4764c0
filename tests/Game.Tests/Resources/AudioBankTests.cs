using System.Collections;
using System.Text;
using Engine;
using Engine.Audio;
using Framework;
using TQ;
using TQ.Mgr;

namespace Game.Tests.Resources;

/// <summary>Sound banks loaded by the resource update's reload routine, and events played by id through the audio player.</summary>
public sealed class AudioBankTests : RequestFixture
{
    readonly ResourcesManager _manager;

    public AudioBankTests()
    {
        ResourceManager.Restart();
        var content = new BundleContent(Engine.Root);
        File.WriteAllBytes(Path.Combine(content.Folder, "data", "tick.wav"), Tone(0.5f));
        content.Build();
        App.AddManager(typeof(ResourcesManager), null);
        _manager = App.GetManager<ResourcesManager>()!;
        _manager.handler = new ResourcesManagerHandler();
        Assert.True(_manager.InitResourcesManager());
    }

    public override void Dispose()
    {
        ResourceManager.Restart();
        base.Dispose();
    }

    static byte[] Tone(float seconds)
    {
        int rate = 8000, n = (int)(rate * seconds);
        using var s = new MemoryStream();
        using var w = new BinaryWriter(s, Encoding.ASCII);
        w.Write("RIFF"u8); w.Write(36 + n); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate); w.Write((short)1); w.Write((short)8);
        w.Write("data"u8); w.Write(n);
        for (int i = 0; i < n; i++) w.Write((byte)(128 + 50 * Math.Sin(i * 0.3)));
        w.Flush();
        return s.ToArray();
    }

    static void WriteBankList(string json)
    {
        var data = Path.Combine(BundleContent.Package, "builtin", "Data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "audioBanks.json"), json);
    }

    void Run(IEnumerator routine)
    {
        var host = GameManagerObject.GetComponent<AudioPlayer>() ?? GameManagerObject.AddComponent<AudioPlayer>();
        var running = host.StartRoutine(routine);
        for (int i = 0; i < 120 && !running.IsDone; i++) Engine.Step();
        Assert.True(running.IsDone, "the bank loading did not end");
    }

    [Fact]
    public void ReloadedBanks_MakeTheirClipsEvents_ThatPlayByIdUntilTheyEndOrStop()
    {
        WriteBankList("""["data.bundle"]""");
        Run(new ResourceUpdateHost().LoadAudioBanks());
        Assert.NotNull(AudioBanks.current.Find("event:/data/tick"));

        var player = GameManagerObject.GetComponent<AudioPlayer>()!;
        int first = player.PlayAudio("event:/data/tick");
        int second = player.PlayAudio("event:/data/tick", GameManagerObject);
        Assert.NotEqual(first, second);
        var source = player.SourceOf(first)!;
        Assert.True(source.isPlaying);
        Assert.Equal(1f, player.SourceOf(second)!.spatialBlend);

        player.StopAudioById(second);
        Assert.False(player.playing.ContainsKey(second));
        Engine.Step(20, 0.02f);
        Assert.True(source.isPlaying && source.time > 0.3f);
        Engine.Step(10, 0.02f);
        Assert.Empty(player.playing);
        int third = player.PlayAudio("event:/data/tick");
        Assert.Same(source, player.SourceOf(third));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("[]")]
    [InlineData("""["nothing.bundle"]""")]
    public void EmptyOrMissingBanks_EndTheRoutine_AndUnknownEventsGetAnIdThatPlaysNothing(string? list)
    {
        if (list is not null) WriteBankList(list);
        using var log = new CapturedLog();
        Run(AudioBanks.current.Load());
        Assert.Equal(0, AudioBanks.current.eventCount);
        Assert.Equal(list == """["nothing.bundle"]""", log.Has(LogType.Error, "nothing.bundle"));

        var player = GameManagerObject.AddComponent<AudioPlayer>();
        int id = player.PlayAudio("event:/data/none");
        Assert.True(id > 0);
        Assert.Null(player.SourceOf(id));
        Assert.True(log.Has(LogType.Warning, "EventNotFoundException event:/data/none"));
    }

    [Fact]
    public void AudioManager_MutesAndSetsBusesByName_AndPlaysAOneShotThatCleansUpAfterItself()
    {
        WriteBankList("""["data.bundle"]""");
        Run(AudioBanks.current.Load());
        App.AddManager(typeof(AudioManager), null);
        var manager = App.GetManager<AudioManager>()!;
        var sound = World.Current.GetSystem<AudioSystem>();

        manager.SetAudioVolume(0.25f, "master/music");
        manager.MuteAudio(true, "master");
        Assert.Equal((0.25f, true, 0f), (sound.Bus("master/music").volume, sound.Bus("master").mute, sound.Bus("master/music").effectiveVolume));
        manager.MuteAudio(false, "master");
        Assert.Equal(0.25f, sound.Bus("master/music").effectiveVolume);

        manager.PlayOneShot("event:/data/tick");
        var shot = GameObject.Find("AudioEvent event:/data/tick")!.GetComponent<AudioSource>()!;
        Assert.Equal(System.Numerics.Vector3.Zero, shot.transform.position);
        Assert.True(shot.isPlaying);
        Engine.Step(40, 0.02f);
        Assert.False(shot.IsAlive());
    }
}
