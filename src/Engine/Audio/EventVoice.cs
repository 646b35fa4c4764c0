using System.Numerics;

namespace Engine.Audio;

/// <summary>The state behind an <see cref="EventInstance"/>: the source that sounds it, its parameters, fade and attachment.</summary>
internal sealed class EventVoice
{
    readonly AudioEvents _owner;
    readonly Dictionary<string, float> _parameters = new(StringComparer.Ordinal);
    Transform? _attached;
    bool _started, _stopping, _released;
    float _fadeLeft;

    public EventVoice(AudioEvents owner, AudioEventDescription description)
    {
        _owner = owner;
        this.description = description;
        var go = new GameObject("AudioEvent " + description.path);
        source = go.AddComponent<AudioSource>();
        source.loop = description.loop;
        source.spatialBlend = description.is3D ? 1 : 0;
        source.outputBus = owner.Bus(description.bus);
    }

    public AudioEventDescription description { get; }
    public AudioSource source { get; }
    public bool destroyed { get; private set; }

    public PlaybackState State()
    {
        if (destroyed || !_started) return PlaybackState.STOPPED;
        if (_stopping) return PlaybackState.STOPPING;
        return source.IsAlive() && source.isPlaying ? PlaybackState.PLAYING : PlaybackState.STOPPED;
    }

    public void Start()
    {
        if (destroyed || !source.IsAlive()) return;
        float? pick = description.parameter is { } p && _parameters.TryGetValue(p, out var v) ? v : null;
        var clip = description.SoundFor(pick);
        if (clip is null) return;
        source.clip = clip;
        source.volume = 1;
        source.Play();
        (_started, _stopping) = (true, false);
    }

    public void Stop(StopMode mode)
    {
        if (destroyed || State() is PlaybackState.STOPPED or PlaybackState.STOPPING) return;
        if (mode == StopMode.ALLOWFADEOUT && description.fadeOut > 0)
        {
            (_stopping, _fadeLeft) = (true, description.fadeOut);
            return;
        }
        StopNow();
    }

    void StopNow()
    {
        (_started, _stopping) = (false, false);
        if (source.IsAlive()) source.Stop();
    }

    public void Release() => _released = true;

    public void SetParameter(string name, float value)
    {
        if (!destroyed) _parameters[name] = value;
    }

    public float? GetParameter(string name) => _parameters.TryGetValue(name, out var v) ? v : null;

    public void Place(Vector3 position)
    {
        if (!destroyed && source.IsAlive()) source.transform.position = position;
    }

    public void Attach(GameObject target)
    {
        if (destroyed || !target.IsAlive()) return;
        _attached = target.transform;
        Place(_attached.position);
    }

    /// <summary>One frame: follow the attachment, run the fade; gives false once the instance is destroyed.</summary>
    public bool Update(float dt)
    {
        if (!source.IsAlive()) destroyed = true;
        if (destroyed) return false;
        if (_attached is not null)
        {
            if (_attached.IsAlive()) source.transform.position = _attached.position;
            else _attached = null;
        }
        if (_stopping)
        {
            _fadeLeft -= dt;
            if (_fadeLeft <= 0) StopNow();
            else source.volume = _fadeLeft / description.fadeOut;
        }
        if (!_released || State() != PlaybackState.STOPPED) return true;
        destroyed = true;
        EngineObject.Destroy(source.gameObject);
        return false;
    }
}
