using NLua;

namespace TQ.FwGame;

/// <summary>The local player's audio view: it also owns the background music, one event at a time.</summary>
public class PlayerAudioView : AudioView
{
    public Action? actionBGMStopped;
    public string? bgm { get; private set; }
    public bool isBGMPlaying => bgm is not null;

    public virtual void InitAudio() => bgm = null;

    public void PlayBGMusic(string bgm, LuaTable? bgmParams)
    {
        if (this.bgm is not null) StopBGMusic();
        this.bgm = bgm;
    }

    /// <summary>Fades the music out; always true.</summary>
    public bool StopBGMusic()
    {
        KillBGMusic();
        return true;
    }

    public void KillBGMusic()
    {
        if (bgm is null) return;
        bgm = null;
        actionBGMStopped?.Invoke();
    }

    public void SetAudioBoundHeight(int id, float srcHeight) { }
}
