using System.Numerics;
using Engine;
using Engine.Audio;
using TQ.Core;
using TQ.Utility;

namespace TQ.Mgr;

/// <summary>
/// The manager of sounds and music for Lua: mutes and sets the volume of the sound layer's buses by name, plays a
/// bank event once at the world origin, and declares the settings messages without handling them, so the other
/// listeners still receive them.
/// </summary>
public class AudioManager : UIPage
{
    public static bool musicMute;
    public static bool soundMute;
    public static float audioVolume = 1;

    public readonly string[] msgList = ["MSG_SETTING_INITIALIZED", "backGroundMusic", "gameSoundEffect", "characterVoice"];

    public override string[]? messages => msgList;

    public override void OnMessage(IMessage message) => message.handled = false;

    static AudioSystem Sound => World.Current.GetSystem<AudioSystem>();

    public void MuteAudio(bool isMute, string bus) => Sound.Bus(bus).mute = isMute;

    public void SetAudioVolume(float volume, string bus) => Sound.Bus(bus).volume = volume;

    /// <summary>Plays the event once at the world origin on a source of its own, which is destroyed when the sound ends.</summary>
    public void PlayOneShot(string audioEvent)
    {
        var clip = AudioBanks.current.Find(audioEvent);
        if (clip is null)
        {
            GameLog.LogWarning("EventNotFoundException " + audioEvent);
            return;
        }
        var source = new GameObject("OneShot " + audioEvent).AddComponent<AudioSource>();
        source.transform.position = Vector3.Zero;
        source.clip = clip;
        source.Play();
        Destroy(source.gameObject, source.length + 0.1f);
    }
}
