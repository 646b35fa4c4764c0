using System.Numerics;
using System.Text.Json;
using Engine.Assets;

namespace Engine.Audio;

/// <summary>
/// The world's sound events: a table read from JSON (event path → its sound, or its sounds by the value of one
/// parameter, "loop", "3d", "snapshot", "bus", "fadeOut") whose events are played through instances on the engine's
/// sources and buses. Each frame it moves attached instances, runs fades and destroys released instances that stopped.
/// Without a sound device the instances run their time silently.
/// </summary>
public sealed class AudioEvents
{
    public const string DefaultBus = "bus:/";
    public const float DefaultFadeOut = 0.2f;

    readonly Dictionary<string, AudioEventDescription> _events = new(StringComparer.Ordinal);
    readonly List<EventVoice> _voices = new();

    public AudioEvents() => World.Current.Hooks.AfterLateUpdate.Add(Update);

    public static AudioEvents current => World.Current.GetSystem<AudioEvents>();

    public int count => _events.Count;

    /// <summary>The instances alive now (started or not, released or not).</summary>
    public int liveInstances => _voices.Count;

    /// <summary>
    /// Adds the events of a table; <paramref name="sound"/> gives the clip of a file name (none: the event is kept
    /// without that sound and the name is logged). A table that cannot be read adds nothing; gives the events added.
    /// </summary>
    public int Load(string json, Func<string, AudioClip?> sound, string source)
    {
        int added = 0;
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the table is not a JSON object");
            foreach (var e in doc.RootElement.EnumerateObject())
            {
                if (e.Value.ValueKind != JsonValueKind.Object) { Log.Warning($"audio events {source}: \"{e.Name}\" is not an object"); continue; }
                _events[e.Name] = Read(e.Name, e.Value, sound, source);
                added++;
            }
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException)
        {
            Log.Error($"audio events {source}: cannot be read: {ex.Message}");
        }
        return added;
    }

    static AudioEventDescription Read(string path, JsonElement e, Func<string, AudioClip?> sound, string source)
    {
        AudioClip? Clip(string file)
        {
            var clip = sound(file);
            if (clip is null) Log.Warning($"audio events {source}: \"{path}\" names the missing sound \"{file}\"");
            return clip;
        }
        bool Flag(string name) => e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.True;
        var variants = new SortedList<float, AudioClip>();
        if (e.TryGetProperty("sounds", out var sounds) && sounds.ValueKind == JsonValueKind.Object)
            foreach (var s in sounds.EnumerateObject())
                if (float.TryParse(s.Name, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var at)
                    && s.Value.GetString() is { } file && Clip(file) is { } clip)
                    variants[at] = clip;
        var single = e.TryGetProperty("sound", out var one) && one.GetString() is { } f ? Clip(f) : null;
        return new AudioEventDescription(path, single,
            e.TryGetProperty("parameter", out var p) ? p.GetString() : null, variants,
            Flag("loop"), Flag("3d"), Flag("snapshot"),
            e.TryGetProperty("bus", out var b) && b.GetString() is { Length: > 0 } bus ? bus : DefaultBus,
            e.TryGetProperty("fadeOut", out var fo) && fo.ValueKind == JsonValueKind.Number ? MathF.Max(0, fo.GetSingle()) : DefaultFadeOut);
    }

    /// <summary>An event that plays one sound once, at no point, on the default bus.</summary>
    public void AddSound(string path, AudioClip clip) =>
        _events[path] = new AudioEventDescription(path, clip, null, new SortedList<float, AudioClip>(), false, false, false, DefaultBus, DefaultFadeOut);

    public bool TryGetEvent(string path, out AudioEventDescription description) => _events.TryGetValue(path, out description!);

    /// <summary>The event of that path; <see cref="EventNotFoundException"/> when the table has none.</summary>
    public AudioEventDescription GetEvent(string path) =>
        _events.TryGetValue(path, out var d) ? d : throw new EventNotFoundException(path);

    /// <summary>A new, not yet started instance of the event; <see cref="EventNotFoundException"/> when the table has none.</summary>
    public EventInstance CreateInstance(string path)
    {
        var voice = new EventVoice(this, GetEvent(path));
        _voices.Add(voice);
        return new EventInstance(voice);
    }

    /// <summary>Plays the event once at that point; the instance goes when it ends.</summary>
    public void PlayOneShot(string path, Vector3 position)
    {
        var instance = CreateInstance(path);
        instance.set3DAttributes(position);
        instance.start();
        instance.release();
    }

    /// <summary>The bus of that path (the engine's bus of the same name).</summary>
    public AudioBus Bus(string path) => World.Current.GetSystem<AudioSystem>().Bus(path);

    void Update()
    {
        float dt = Time.unscaledDeltaTime;
        for (int i = _voices.Count - 1; i >= 0; i--)
            if (!_voices[i].Update(dt)) _voices.RemoveAt(i);
    }
}
