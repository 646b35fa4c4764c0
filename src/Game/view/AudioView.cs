using Engine;
using NLua;
using TQ.Core;

namespace TQ.FwGame;

/// <summary>
/// An entity's sounds: events at a point or bound to a node, footsteps, injured and level-up sounds. This form hands
/// out event ids and keeps no sound; the audio events come with the entity audio view.
/// </summary>
public class AudioView : UIPage
{
    int _lastId;

    public int PlayAudioAt(string audio, float x, float y, float z, LuaTable? audioParams, bool loop, int cd, int triggerId, int soundtype) => ++_lastId;

    /// <summary>The form with named event parameters (a footstep's "Surface"); the event is named, never a file.</summary>
    public int PlayAudioAt(string audio, float x, float y, float z, IReadOnlyDictionary<string, float>? audioParams, bool loop, int cd) => ++_lastId;

    public int PlayAudioBind(string audio, Transform? node, LuaTable? audioParams, bool loop, int soundtype) => ++_lastId;

    public void PlayerMoving(string audio) { }

    public void PlayerWalk(string audio, Transform? node, bool loop, float cd, LuaTable? audioParams) { }

    public void StopAllMusic() { }

    public void StoppingInjuredAudio() { }

    public void PlayingInjuredAudio(string audio, Transform? node) { }

    public void IsPlayUpLevel(string audio, Transform? node) { }

    public void StopAudio(int id) { }
}
