using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Audio;
using Game.Tests.Entities;
using NLua;
using TQ.FwGame;

namespace Game.Tests.View;

/// <summary>
/// The entity and player audio views over a small event table of generated WAV sounds: "short" (0.5 s), "music"
/// (0.5 s), a 3-D footstep whose "Surface" picks the grass (0) or stone (1) sound, and a 2-D "ui" event.
/// </summary>
public sealed class AudioViewTests : EntityFixture
{
    const float Dt = 0.1f;
    readonly Dictionary<string, AudioClip> _clips = new();
    readonly GameObject _holder;

    public AudioViewTests()
    {
        foreach (var name in new[] { "short", "grass", "stone", "tune" }) _clips[name] = Wav(name, 0.5f);
        Assert.Equal(5, AudioEvents.current.Load("""
            {
              "event:/Fx/short": { "sound": "short", "3d": true, "fadeOut": 0.3 },
              "event:/Fx/Character/CharacterFootSteps/Default": { "parameter": "Surface", "sounds": { "0": "grass", "1": "stone" }, "3d": true },
              "event:/Music/Field": { "sound": "tune", "bus": "bus:/Music" },
              "event:/UI/flat": { "sound": "short" },
              "event:/Snap/duck": { "sound": "short", "snapshot": true }
            }
            """, n => _clips.GetValueOrDefault(n), "test"));
        _holder = new GameObject("Holder");
    }

    /// <summary>A silent 8 kHz, 8-bit mono WAV of that length.</summary>
    static AudioClip Wav(string name, float seconds)
    {
        int samples = (int)(8000 * seconds);
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(36 + samples); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(8000); w.Write(8000); w.Write((short)1); w.Write((short)8);
        w.Write("data"u8); w.Write(samples); w.Write(new byte[samples]);
        w.Flush();
        return new AudioClip(name, ms.ToArray(), "wav");
    }

    T View<T>() where T : AudioView => _holder.AddComponent<T>();

    LuaTable? Params(string lua) => Host.DoString("return " + lua)![0] as LuaTable;

    static bool Playing(EventInstance i) => i.getPlaybackState() is PlaybackState.PLAYING;

    void Run(float seconds)
    {
        for (float t = 0; t < seconds - 1e-4f; t += Dt) Engine.Step(1, Dt);
    }

    [Fact]
    public void Ids_StartAtOne_AndALoopingReRegistrationKeepsItsId_AndStopsTheOldInstance()
    {
        var view = View<AudioView>();
        int first = view.PlayAudioAt("event:/Fx/short", 0, 0, 0, null, true, 3, 4, 0);
        Run(0.1f);
        var old = view.audios[0].instance;
        Assert.True(Playing(old));
        int again = view.PlayAudioAt("event:/Fx/short", 1, 0, 0, null, true, 5, 4, 0);
        int other = view.PlayAudioAt("event:/Fx/short", 0, 0, 0, null, true, 5, 9, 0);   // another trigger
        Assert.Equal((1, 1, 2), (first, again, other));
        Assert.Equal(5f, view.audios[0].cdtime);
        Assert.Equal(PlaybackState.STOPPED, old.getPlaybackState());
        Run(0.1f);
        Assert.False(old.isValid);    // released: destroyed once stopped
    }

    [Fact]
    public void ALoopingSoundWithCooldownThree_RestartsAboutThreeSecondsAfterItEnds()
    {
        var view = View<AudioView>();
        view.PlayAudioAt("event:/Fx/short", 0, 0, 0, null, true, 3, 0, 0);
        Run(0.2f);
        var entry = view.audios[0];
        Assert.True(Playing(entry.instance));
        Run(3.1f);                      // ended at 0.5 s, waits 3 s
        Assert.False(Playing(entry.instance));
        Run(0.4f);
        Assert.True(Playing(entry.instance));
    }

    [Fact]
    public void StopAudio_ByTheLastTrigger_FadesItsEntries_AndByAnAudioId_StopsAtOnce()
    {
        var view = View<AudioView>();
        Assert.False(view.StopAudio(1));                                      // empty list: nothing
        int a = view.PlayAudioAt("event:/Fx/short", 0, 0, 0, null, false, 0, 7, 0);
        int b = view.PlayAudioAt("event:/Fx/short", 0, 0, 0, null, false, 0, 7, 0);
        int c = view.PlayAudioAt("event:/Fx/short", 0, 0, 0, null, false, 0, 8, 0);
        var (ia, ib, ic) = (view.audios[0].instance, view.audios[1].instance, view.audios[2].instance);
        view.StopAudio(8);                                                     // the last trigger: faded
        Assert.Equal(PlaybackState.STOPPING, ic.getPlaybackState());
        Assert.False(view.audios[2].loop);
        view.audiotriggerId = 0;
        view.StopAudio(a);
        Assert.Equal((PlaybackState.STOPPED, PlaybackState.PLAYING), (ia.getPlaybackState(), ib.getPlaybackState()));
        view.audiotriggerId = 7;
        view.StopAudio(7);
        Assert.Equal(PlaybackState.STOPPING, ib.getPlaybackState());
        Assert.Equal((1, 2, 3), (a, b, c));
    }

    [Fact]
    public void ATavernSound_SilencesTheOthers_AndTheNextCallBringsThemBackWithTheirOwnLoopFlags()
    {
        var view = View<AudioView>();
        view.PlayAudioAt("event:/Fx/short", 0, 0, 0, null, true, 0, 1, 0);
        view.PlayerWalk("event:/UI/flat", null, true, 0, null);
        view.PlayAudioAt("event:/UI/flat", 0, 0, 0, null, true, 0, 1, 0);      // the walking path, looping
        Run(0.1f);
        var looping = view.audios[0];
        Assert.True(Playing(looping.instance));
        view.PlayAudioAt("event:/UI/flat", 0, 0, 0, null, false, 0, 2, AudioView.TavernSoundType);
        Assert.False(Playing(looping.instance));
        Assert.Equal(2, view.audiosTaven.Count);
        view.PlayAudioAt("event:/UI/flat", 0, 0, 0, null, false, 0, 3, 0);
        Assert.Empty(view.audiosTaven);
        Assert.True(looping.loop);
        Assert.False(view.audios.Single(e => e.key == "event:/UI/flat" && e.audioIdtrigger == 1).loop);   // the walking sound's path
        Run(0.1f);
        Assert.True(Playing(looping.instance));
    }

    [Fact]
    public void OneShotsOfTheTableFormAndTheWalk_StartAtOnce()
    {
        var view = View<AudioView>();
        view.PlayAudioAt("event:/Fx/short", 0, 0, 0, Params("{ x = 2 }"), false, 0, 0, 0);
        view.PlayerWalk("event:/UI/flat", _holder.transform, false, 0, null);
        Assert.True(Playing(view.audios[0].instance));
        Assert.True(Playing(view.audiomove[0].instance));
        Assert.Equal(2f, view.audios[0].instance.getParameterByName("x"));
    }

    [Fact]
    public void TheHeightParameter_IsResentOnlyAfterMovingMoreThanTwo()
    {
        var view = View<PlayerAudioView>();
        int id = view.PlayAudioAt("event:/UI/flat", 0, 0, 0, null, true, 0, 0, 0);
        view.SetAudioBoundHeight(id, 10);
        var instance = view.audios[0].instance;
        var sent = new List<float?>();
        foreach (var y in new[] { 11f, 12.5f, 13f, 8f, 9.9f })
        {
            view.StepHeight(y);
            sent.Add(instance.getParameterByName(PlayerAudioView.HeightParameter));
        }
        Assert.Equal([null, 2.5f, 2.5f, -2f, -2f], sent);
    }

    [Theory]
    [InlineData("event:/Fx/short")]        // 3-D
    [InlineData("event:/Snap/duck")]       // a snapshot
    public void HeightBinding_IsRefusedForSpatialAndSnapshotEvents(string path)
    {
        var view = View<PlayerAudioView>();
        int id = view.PlayAudioAt(path, 0, 0, 0, null, true, 0, 0, 0);
        view.SetAudioBoundHeight(id, 10);
        Assert.False(view.audios[0].boundHeight);
    }

    [Fact]
    public void HeightBindingOfAnUnknownEvent_IsLogged_NotThrown()
    {
        var view = View<PlayerAudioView>();
        int id = view.PlayAudioAt("event:/none", 0, 0, 0, null, true, 0, 0, 0);
        view.SetAudioBoundHeight(id, 1);
        Assert.True(Logged.Has(LogType.Error, "EventNotFoundException event:/none"));
    }

    [Fact]
    public void Music_TheSamePathOnlyUpdatesParameters_AndRepeats()
    {
        var view = View<PlayerAudioView>();
        view.PlayBGMusic("event:/Music/Field", Params("{ area = 1 }"));
        var music = view.bgMusic;
        view.PlayBGMusic("event:/Music/Field", Params("{ area = 2 }"));
        Assert.True(music.Is(view.bgMusic));
        Assert.Equal(2f, music.getParameterByName("area"));
        Run(0.7f);                               // a 0.5 s sound: ended, started again
        Assert.True(view.isBGMPlaying);
        Assert.True(view.StopBGMusic());
        Assert.Null(view.curPath);
    }

    [Fact]
    public void MusicThatEnds_TellsTheListenerOnce()
    {
        var view = View<PlayerAudioView>();
        int told = 0;
        view.actionBGMStopped = () => told++;
        view.PlayBGMusic("event:/Music/Field", null);
        Run(2f);
        Assert.Equal(1, told);
        Assert.Null(view.curPath);
    }

    [Fact]
    public void ABoundSound_FollowsItsNode()
    {
        var view = View<AudioView>();
        var node = new GameObject("node").transform;
        view.PlayAudioBind("event:/Fx/short", node, (LuaTable?)null, false, 1);
        node.position = new Vector3(3, 0, 4);
        Run(0.1f);
        Assert.Equal(new Vector3(3, 0, 4), view.audios[0].instance.source!.transform.position);
    }

    [Theory]
    [InlineData(0f, "grass")]
    [InlineData(1f, "stone")]
    [InlineData(0.5f, "grass")]
    public void TheSurfaceParameter_PicksTheFootstepVariant(float surface, string clip)
    {
        var view = View<AudioView>();
        view.PlayAudioAt("event:/Fx/Character/CharacterFootSteps/Default", Vector3.Zero, new Dictionary<string, float> { ["Surface"] = surface }, false, 0);
        Assert.Equal(clip, view.audios[0].instance.source!.clip!.name);
    }

    [Fact]
    public void TheLevelUpSound_MakesAnInstanceOnlyWhenItPlaysOne()
    {
        var view = View<AudioView>();
        view.IsPlayUpLevel("event:/UI/flat", null);
        int live = AudioEvents.current.liveInstances;
        view.IsPlayUpLevel("event:/UI/flat", null);     // still playing: nothing starts, nothing is made
        Assert.Equal(live, AudioEvents.current.liveInstances);
        Run(0.7f);
        view.IsPlayUpLevel("event:/UI/flat", null);     // ended: the same entry starts again
        Assert.Single(view.audioLevel);
        Assert.True(Playing(view.audioLevel[0].instance));
    }

    [Fact]
    public void AnAudioPlayer_PlaysThroughTheViewOnItsObject_AndAddsOneWhenMissing()
    {
        var view = View<AudioView>();
        var player = _holder.AddComponent<TQ.AudioPlayer>();
        int id = player.PlayAudio("event:/Fx/short", (LuaTable?)null, false);
        int bound = player.PlayAudioBind("event:/Fx/short", null, false);
        Assert.Equal((1, 2, 1), (id, bound, view.audios[1].soundType));
        Assert.Same(view, player.audioView);
        player.StopAudioById(id);
        Assert.Equal(PlaybackState.STOPPED, view.audios[0].instance.getPlaybackState());

        var loose = new GameObject("loose").AddComponent<TQ.AudioPlayer>();
        Assert.Null(loose.GetComponent<AudioView>());
        int at = loose.PlayAudioAt("event:/Fx/short", new Vector3(4, 0, 0), null, false, 0, 7);
        var added = loose.GetComponent<AudioView>();
        Assert.NotNull(added);
        Assert.Same(added, loose.audioView);
        Assert.Equal((1, 7), (at, added!.audios[0].audioIdtrigger));
        Assert.True(Playing(added.audios[0].instance));

        var bare = new GameObject("bare").AddComponent<TQ.AudioPlayer>();
        Assert.Equal(1, bare.PlayAudio("event:/Fx/short", (LuaTable?)null, false));
        Assert.Single(bare.GetComponent<AudioView>()!.audios);
    }
}
