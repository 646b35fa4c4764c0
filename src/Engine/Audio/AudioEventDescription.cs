using Engine.Assets;

namespace Engine.Audio;

/// <summary>
/// One event of the table: its sounds (one per value of <see cref="parameter"/>, the nearest value at or below the
/// parameter's, else the default sound), whether it loops, is heard in space or is a snapshot, and the bus it plays on.
/// </summary>
public sealed class AudioEventDescription
{
    internal AudioEventDescription(string path, AudioClip? sound, string? parameter, SortedList<float, AudioClip> variants,
        bool loop, bool is3D, bool isSnapshot, string bus, float fadeOut)
    {
        this.path = path;
        this.sound = sound;
        this.parameter = parameter;
        this.variants = variants;
        this.loop = loop;
        this.is3D = is3D;
        this.isSnapshot = isSnapshot;
        this.bus = bus;
        this.fadeOut = fadeOut;
    }

    public string path { get; }
    public AudioClip? sound { get; }
    public string? parameter { get; }
    internal SortedList<float, AudioClip> variants { get; }
    public bool loop { get; }
    public bool is3D { get; }
    public bool isSnapshot { get; }
    public string bus { get; }

    /// <summary>Seconds a stop that allows fading takes.</summary>
    public float fadeOut { get; }

    /// <summary>The sound played for that value of the selecting parameter.</summary>
    public AudioClip? SoundFor(float? value)
    {
        if (value is not { } v || variants.Count == 0) return sound ?? (variants.Count > 0 ? variants.Values[0] : null);
        AudioClip? best = null;
        for (int i = 0; i < variants.Count && variants.Keys[i] <= v; i++) best = variants.Values[i];
        return best ?? sound ?? variants.Values[0];
    }
}
