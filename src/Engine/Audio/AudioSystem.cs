using Raylib_cs;

namespace Engine.Audio;

/// <summary>
/// The world's sounds: after the late updates it moves every playing source's time on and, when there is a sound
/// device, sets its volume and pitch on the device and feeds streamed music. The device is opened on the first
/// play when there is a window and raylib finds an audio output; without one every source runs silent, said once
/// in the log. A source that is destroyed or deactivated stops.
/// </summary>
public sealed class AudioSystem : IDisposable
{
    readonly List<AudioSource> _sources = new();
    readonly Dictionary<AudioSource, Voice> _voices = new();
    readonly Dictionary<string, AudioBus> _buses = new(StringComparer.Ordinal);
    bool _deviceTried, _deviceOpen;

    internal readonly List<AudioListener> listeners = new();

    public AudioSystem() => World.Current.Hooks.AfterLateUpdate.Add(Update);

    /// <summary>Whether sound reaches a device; false in a silent run.</summary>
    public bool hasDevice => _deviceOpen;

    /// <summary>The bus of that path ("master", "master/music"), made on first use as a child of the path before its last "/".</summary>
    public AudioBus Bus(string path)
    {
        if (_buses.TryGetValue(path, out var bus)) return bus;
        int cut = path.LastIndexOf('/');
        var parent = cut > 0 ? Bus(path[..cut]) : null;
        return _buses[path] = new AudioBus(path, parent);
    }

    public bool TryGetBus(string path, out AudioBus bus) => _buses.TryGetValue(path, out bus!);

    internal void Add(AudioSource source) => _sources.Add(source);

    internal AudioListener? ActiveListener()
    {
        foreach (var l in listeners)
            if (l.isActiveAndEnabled) return l;
        return null;
    }

    void Update()
    {
        float dt = Time.unscaledDeltaTime;
        for (int i = _sources.Count - 1; i >= 0; i--)
        {
            var source = _sources[i];
            if (source.IsDestroyed)
            {
                Release(source);
                _sources.RemoveAt(i);
                continue;
            }
            if (!source.isPlaying) continue;
            if (!source.isActiveAndEnabled) { source.Stop(); continue; }
            bool wrapped = source.Advance(dt);
            if (_voices.TryGetValue(source, out var voice)) voice.Update(source, wrapped);
        }
        listeners.RemoveAll(static l => l.IsDestroyed);
    }

    internal void Started(AudioSource source)
    {
        if (!OpenDevice()) return;
        if (!_voices.TryGetValue(source, out var voice) || voice.clip != source.clip)
        {
            if (voice is not null) voice.Dispose();
            voice = Voice.Load(source);
            if (voice is null) { _voices.Remove(source); return; }
            _voices[source] = voice;
        }
        voice.Start(source);
    }

    internal void Stopped(AudioSource source)
    {
        if (_voices.TryGetValue(source, out var voice)) voice.Stop();
    }

    internal void Paused(AudioSource source, bool paused)
    {
        if (_voices.TryGetValue(source, out var voice)) voice.Pause(paused);
    }

    void Release(AudioSource source)
    {
        if (_voices.Remove(source, out var voice)) voice.Dispose();
    }

    bool OpenDevice()
    {
        if (_deviceTried) return _deviceOpen;
        _deviceTried = true;
        if (EngineLoop.Current?.Device.HasWindow == true && Environment.GetEnvironmentVariable("CLIENT_AUDIO") != "off")
        {
            try
            {
                Raylib.InitAudioDevice();
                _deviceOpen = Raylib.IsAudioDeviceReady();
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                _deviceOpen = false;
            }
        }
        if (!_deviceOpen) Log.Info("audio: no sound device; sounds run silent");
        return _deviceOpen;
    }

    public void Dispose()
    {
        foreach (var voice in _voices.Values) voice.Dispose();
        _voices.Clear();
        if (_deviceOpen) Raylib.CloseAudioDevice();
        _deviceOpen = false;
    }
}
