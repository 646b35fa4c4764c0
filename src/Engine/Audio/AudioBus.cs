namespace Engine.Audio;

/// <summary>A named volume and mute bus that sources send to; a bus may send on to a parent bus, whose volume and mute apply too.</summary>
public sealed class AudioBus
{
    float _volume = 1;

    internal AudioBus(string path, AudioBus? parent)
    {
        this.path = path;
        this.parent = parent;
    }

    public string path { get; }
    public AudioBus? parent { get; }
    public bool mute { get; set; }
    public float volume { get => _volume; set => _volume = Math.Clamp(value, 0, 1); }

    /// <summary>The gain the bus and its parents give: zero when any of them is muted.</summary>
    public float effectiveVolume
    {
        get
        {
            float gain = 1;
            for (var bus = this; bus is not null; bus = bus.parent)
            {
                if (bus.mute) return 0;
                gain *= bus.volume;
            }
            return gain;
        }
    }
}
