using System.Numerics;
using Engine;
using Engine.Audio;
using TQ.Core;
using TQ.FwGame;
using TQ.Utility;

namespace TQ.Mgr;

/// <summary>
/// The manager of sounds and music for Lua: mutes and sets the volume of the sound layer's buses by name, plays a
/// bank event once at the world origin, and declares the settings messages without handling them, so the other
/// listeners still receive them. Buses are named as the event table names them ("bus:/Music").
/// </summary>
public class AudioManager : UIPage
{
    public static bool musicMute;
    public static bool soundMute;
    public static float audioVolume = 1;

    public readonly string[] msgList = ["MSG_SETTING_INITIALIZED", "backGroundMusic", "gameSoundEffect", "characterVoice"];

    public override string[]? messages => msgList;

    public override void OnMessage(IMessage message) => message.handled = false;

    static AudioEvents Events => AudioEvents.current;

    public void MuteAudio(bool isMute, string bus) => Events.Bus(bus).mute = isMute;

    public void SetAudioVolume(float volume, string bus) => Events.Bus(bus).volume = volume;

    /// <summary>Plays the event once at the world origin; an unknown event is logged.</summary>
    public void PlayOneShot(string audioEvent)
    {
        try
        {
            Events.PlayOneShot(audioEvent, Vector3.Zero);
        }
        catch (EventNotFoundException)
        {
            GameLog.LogError(AudioView.EventNotFound + audioEvent);
        }
    }
}
