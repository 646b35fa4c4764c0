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
/// bank holds is logged and still gets an id, which plays nothing. The table forms (Lua's) play through the audio
/// view on the player's object, which is added when missing, and answer the view's ids.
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

    AudioView? _audioView;

    /// <summary>The audio view the table forms play through: the cached one while it lives, else the one on this object, else a new one added to it.</summary>
    public AudioView audioView
    {
        get
        {
            if (_audioView.IsAlive()) return _audioView!;
            return _audioView = GetComponent<AudioView>() ?? gameObject.AddComponent<AudioView>();
        }
    }

    /// <summary>The view while this object lives; a destroyed object gets none, so the calls give -1.</summary>
    AudioView? View => IsDestroyed || gameObject.IsDestroyed ? null : audioView;

    /// <summary>The event at this object's place through its audio view (no cooldown, trigger 0, type 0).</summary>
    public int PlayAudio(string audio, LuaTable? audioParams, bool loop)
    {
        var at = transform.position;
        return View?.PlayAudioAt(audio, at.X, at.Y, at.Z, audioParams, loop, 0, 0, 0) ?? -1;
    }

    /// <summary>The event at <paramref name="position"/> with a cooldown in whole seconds and a trigger id (type 0).</summary>
    public int PlayAudioAt(string audio, Vector3 position, LuaTable? audioParams, bool loop, int cd, int triggerId) =>
        View?.PlayAudioAt(audio, position.X, position.Y, position.Z, audioParams, loop, cd, triggerId, 0) ?? -1;

    /// <summary>The event bound to this object's transform through its audio view (type 1).</summary>
    public int PlayAudioBind(string audio, LuaTable? audioParams, bool loop) => View?.PlayAudioBind(audio, transform, audioParams, loop, 1) ?? -1;

    /// <summary>
    /// Stops the event of that id: one this player started by event path (the boot screen's form) stops here; any
    /// other id goes to the audio view when there is one.
    /// </summary>
    public void StopAudioById(int id)
    {
        if (_playing.Remove(id, out var path))
        {
            Release(id);
            GameLog.Log($"audio: stop \"{path}\" (id {id})");
            return;
        }
        if (_audioView.IsAlive() || GetComponent<AudioView>() is not null) audioView.StopAudio(id);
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
