using System.Numerics;

namespace Engine.Audio;

/// <summary>
/// A handle on one playing (or ready) event. The empty handle (<c>default</c>) reads as stopped and ignores every
/// call, as does a handle whose instance the table has destroyed. <see cref="release"/> lets the instance be
/// destroyed once it has stopped; the handle keeps answering its state until then.
/// </summary>
public readonly struct EventInstance
{
    readonly EventVoice? _voice;

    internal EventInstance(EventVoice voice) => _voice = voice;

    public bool isValid => _voice is { destroyed: false };

    public AudioEventDescription? description => _voice?.description;

    public PlaybackState getPlaybackState() => _voice?.State() ?? PlaybackState.STOPPED;

    public void start() => _voice?.Start();

    public void stop(StopMode mode) => _voice?.Stop(mode);

    public void release() => _voice?.Release();

    public void setParameterByName(string name, float value) => _voice?.SetParameter(name, value);

    public float? getParameterByName(string name) => _voice?.GetParameter(name);

    public void set3DAttributes(Vector3 position) => _voice?.Place(position);

    /// <summary>The sound follows that object (its position each frame) until it is destroyed.</summary>
    public void attachTo(GameObject target) => _voice?.Attach(target);

    /// <summary>The engine source that sounds it (for tests and tools); none for the empty handle.</summary>
    public AudioSource? source => _voice?.source;

    public bool Is(EventInstance other) => ReferenceEquals(_voice, other._voice);
}
