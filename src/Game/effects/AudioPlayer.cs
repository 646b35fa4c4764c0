using Engine;
using Engine.Audio;
using System.Numerics;
using NLua;
using TQ.FwGame;
using TQ.Utility;

namespace TQ;

/// <summary>
/// Plays audio events of the loaded <see cref="AudioBanks"/> by path and stops them by the id it handed out. Each
/// playing event has an audio source on a child object of the player (at the parent's position and heard in space
/// when a parent is given); a finished event leaves <see cref="playing"/> and its source is reused. An event no
/// bank holds is logged and still gets an id, which plays nothing. Inside an entity (a skill effect's sound), the
/// table forms below play through the entity's audio view instead, and stopping by id goes to that view; without
/// one they give -1 and do nothing.
/// </summary>
public class AudioPlayer : Script
{
    /// <summary>Clips longer than this (music) are streamed rather than decoded whole.</summary>
    public const float StreamAboveSeconds = 10;

    static int _nextId;

    readonly Dictionary<int, string> _playing = new();
    readonly Dictionary<int, AudioSource> _sources = new();
    readonly Stack<AudioSource> _idle = new();
    readonly List<int> _finished = new();

    /// <summary>The events playing now, by id.</summary>
    public IReadOnlyDictionary<int, string> playing => _playing;

    /// <summary>The source playing the event of that id, if it has one.</summary>
    public AudioSource? SourceOf(int id) => _sources.GetValueOrDefault(id);

    /// <summary>Starts the event and gives its id (never -1, which callers use for "none").</summary>
    public int PlayAudio(string eventPath, GameObject? parent = null, bool flag = false)
    {
        int id = ++_nextId;
        _playing[id] = eventPath;
        var clip = AudioBanks.current.Find(eventPath);
        if (clip is null)
        {
            GameLog.LogWarning("EventNotFoundException " + eventPath);
            return id;
        }
        var source = _idle.Count > 0 ? _idle.Pop() : new GameObject("AudioEvent").AddComponent<AudioSource>();
        source.transform.SetParent(transform, false);
        source.gameObject.name = "AudioEvent " + id;
        source.gameObject.SetActive(true);
        source.clip = clip;
        source.streaming = source.length > StreamAboveSeconds;
        source.spatialBlend = parent.IsAlive() ? 1 : 0;
        if (parent.IsAlive()) source.transform.position = parent.transform.position;
        source.Play();
        _sources[id] = source;
        GameLog.Log($"audio: play \"{eventPath}\" (id {id})");
        return id;
    }

    AudioView? _view;

    /// <summary>The audio view of the entity this player sits in, if any.</summary>
    AudioView? View
    {
        get
        {
            if (!_view.IsAlive()) _view = gameObject.GetComponentInParent<AudioView>();
            return _view;
        }
    }

    /// <summary>The event at this player's place through the entity's audio view (no cooldown, trigger 0, type 0).</summary>
    public int PlayAudio(string audio, LuaTable? audioParams, bool loop)
    {
        var at = transform.position;
        return View?.PlayAudioAt(audio, at.X, at.Y, at.Z, audioParams, loop, 0, 0, 0) ?? -1;
    }

    public int PlayAudioAt(string audio, Vector3 position, LuaTable? audioParams, bool loop, int cd, int triggerId) =>
        View?.PlayAudioAt(audio, position.X, position.Y, position.Z, audioParams, loop, cd, triggerId, 0) ?? -1;

    /// <summary>The event bound to this player's object through the entity's audio view (type 1).</summary>
    public int PlayAudioBind(string audio, LuaTable? audioParams, bool loop) => View?.PlayAudioBind(audio, transform, audioParams, loop, 1) ?? -1;

    /// <summary>Stops the event of that id (through the entity's audio view inside an entity); an id that is not playing changes nothing.</summary>
    public void StopAudioById(int id)
    {
        if (View is { } view)
        {
            view.StopAudio(id);
            return;
        }
        if (!_playing.Remove(id, out var path)) return;
        Release(id);
        GameLog.Log($"audio: stop \"{path}\" (id {id})");
    }

    protected override void OnUpdate()
    {
        _finished.Clear();
        foreach (var (id, source) in _sources)
            if (!source.IsAlive() || !source.isPlaying) _finished.Add(id);
        foreach (var id in _finished)
        {
            _playing.Remove(id);
            Release(id);
        }
    }

    void Release(int id)
    {
        if (!_sources.Remove(id, out var source) || !source.IsAlive()) return;
        source.Stop();
        source.gameObject.SetActive(false);
        _idle.Push(source);
    }
}
