using Engine;
using TQ.Utility;

namespace TQ;

/// <summary>
/// Plays audio events by path and stops them by the id it handed out. The engine has no sound output yet, so a
/// played event is recorded and logged; ids still start, run and stop as a caller expects.
/// </summary>
public class AudioPlayer : Script
{
    static int _nextId;

    readonly Dictionary<int, string> _playing = new();

    /// <summary>The events playing now, by id.</summary>
    public IReadOnlyDictionary<int, string> playing => _playing;

    /// <summary>Starts the event and gives its id (never -1, which callers use for "none").</summary>
    public int PlayAudio(string eventPath, GameObject? parent = null, bool flag = false)
    {
        int id = ++_nextId;
        _playing[id] = eventPath;
        GameLog.Log($"audio: play \"{eventPath}\" (id {id})");
        return id;
    }

    /// <summary>Stops the event of that id; an id that is not playing changes nothing.</summary>
    public void StopAudioById(int id)
    {
        if (_playing.Remove(id, out var path)) GameLog.Log($"audio: stop \"{path}\" (id {id})");
    }
}
