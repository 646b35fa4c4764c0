using Engine;
using Engine.Audio;
using NLua;
using TQ.Core;
using TQ.Utility;
using TQ.Entites;

namespace TQ.FwGame;

/// <summary>
/// The local player's audio view: the background music (one event at a time; it repeats unless the player listens
/// for its end, which is then told once) and the "height" parameter of height-bound sounds, re-sent only when the
/// player's height has moved more than <see cref="HeightStep"/> from the last value sent.
/// </summary>
public class PlayerAudioView : AudioView
{
    public const float HeightStep = 2.0f;
    public const string HeightParameter = "height";

    public EventInstance bgMusic;
    public string? curPath;
    public PlaybackState bgmPlaybackState = PlaybackState.STOPPED;
    public Action? actionBGMStopped;

    public bool isBGMPlaying => bgmPlaybackState is not (PlaybackState.STOPPED or PlaybackState.STOPPING);

    public void PlayBGMusic(string bgm, LuaTable? bgmParams)
    {
        if (bgm != curPath)
        {
            StopBGMusic();
            try
            {
                bgMusic = AudioEvents.current.CreateInstance(bgm);
                bgMusic.start();
            }
            catch (EventNotFoundException)
            {
                GameLog.LogError(EventNotFound + bgm);
            }
            curPath = bgm;
            bgmPlaybackState = bgMusic.getPlaybackState();
        }
        SetParams(bgMusic, bgmParams);
    }

    /// <summary>Fades the music out; true always.</summary>
    public bool StopBGMusic()
    {
        EndMusic(StopMode.ALLOWFADEOUT);
        return true;
    }

    public void KillBGMusic() => EndMusic(StopMode.IMMEDIATE);

    void EndMusic(StopMode mode)
    {
        bgMusic.stop(mode);
        bgMusic.release();
        bgMusic = default;
        curPath = null;
        bgmPlaybackState = PlaybackState.STOPPED;
    }

    /// <summary>Binds the entry's sound to the player's height, unless its event is heard in space or is a snapshot.</summary>
    public void SetAudioBoundHeight(int id, float srcHeight)
    {
        AudioData? entry = null;
        for (int i = audios.Count - 1; i >= 0 && entry is null; i--)
            if (audios[i].audioId == id) entry = audios[i];
        if (entry is null) return;
        if (!AudioEvents.current.TryGetEvent(entry.key, out var description))
        {
            GameLog.LogError(EventNotFound + entry.key);
            return;
        }
        if (description.is3D || description.isSnapshot) return;
        entry.boundHeight = true;
        entry.height = srcHeight;
    }

    protected override void OnUpdate()
    {
        AudioStep(Time.deltaTime);
        MusicCheck();
        if (EntityMainPlayer.p is { } player && player.IsAlive()) StepHeight(player.GetClientPos().Y);
    }

    void MusicCheck()
    {
        bgmPlaybackState = bgMusic.getPlaybackState();
        if (isBGMPlaying) return;
        if (actionBGMStopped is null)
        {
            bgMusic.start();
            return;
        }
        if (curPath is null) return;
        bgMusic.release();
        bgMusic = default;
        curPath = null;
        actionBGMStopped();
    }

    /// <summary>The height step for the main player standing at height <paramref name="y"/>.</summary>
    internal void StepHeight(float y)
    {
        foreach (var entry in audios)
        {
            if (!entry.boundHeight) continue;
            float offset = y - entry.height;
            if (MathF.Abs(offset - entry.curHeightOffset) <= HeightStep) continue;
            entry.curHeightOffset = offset;
            entry.instance.setParameterByName(HeightParameter, offset);
        }
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        KillBGMusic();
    }
}
