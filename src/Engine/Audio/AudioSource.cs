using System.Numerics;
using Engine.Assets;

namespace Engine.Audio;

/// <summary>
/// Plays a clip: play, stop, pause, loop, volume, pitch, and a spatial blend between plain (0) and positioned (1)
/// sound that fades with the distance to the listener by its roll-off. Its play time advances on real time times the
/// pitch whether or not a sound device is there, so playback state reads the same in a silent run. A streaming source
/// reads its clip as music, a little at a time, instead of decoding it whole.
/// </summary>
public sealed class AudioSource : Behaviour
{
    float _volume = 1, _pitch = 1, _spatialBlend;

    public AudioSource() => World.Current.GetSystem<AudioSystem>().Add(this);

    // None while the world is being torn down, when stopping has nothing left to tell.
    static AudioSystem? Sound => World.HasCurrent ? World.Current.FindSystem<AudioSystem>() : null;

    public AudioClip? clip { get; set; }
    public bool loop { get; set; }
    public bool mute { get; set; }
    public bool streaming { get; set; }
    public AudioBus? outputBus { get; set; }
    public float volume { get => _volume; set => _volume = Math.Clamp(value, 0, 1); }
    public float pitch { get => _pitch; set => _pitch = Math.Max(0, value); }
    public float spatialBlend { get => _spatialBlend; set => _spatialBlend = Math.Clamp(value, 0, 1); }
    public AudioRolloffMode rolloffMode { get; set; } = AudioRolloffMode.Logarithmic;
    public float minDistance { get; set; } = 1;
    public float maxDistance { get; set; } = 500;

    public bool isPlaying { get; private set; }
    public bool isPaused { get; private set; }

    /// <summary>Seconds into the clip.</summary>
    public float time { get; set; }

    /// <summary>The clip's length in seconds (0 when there is no clip or its length cannot be read).</summary>
    public float length => clip is null ? 0 : ClipInfo.Length(clip);

    /// <summary>The gain heard now: volume, mute, bus and distance to the listener together.</summary>
    public float effectiveVolume
    {
        get
        {
            if (mute) return 0;
            float gain = volume * (outputBus?.effectiveVolume ?? 1);
            if (spatialBlend <= 0) return gain;
            var listener = World.Current.GetSystem<AudioSystem>().ActiveListener();
            float distance = listener is null ? 0 : Vector3.Distance(listener.transform.position, transform.position);
            return gain * (1 - spatialBlend + spatialBlend * Attenuation(distance));
        }
    }

    /// <summary>The roll-off's gain at <paramref name="distance"/> from the listener.</summary>
    public float Attenuation(float distance)
    {
        float min = MathF.Max(minDistance, 1e-4f), max = MathF.Max(maxDistance, min);
        if (distance <= min) return 1;
        return rolloffMode switch
        {
            AudioRolloffMode.Linear => max > min ? Math.Clamp(1 - (distance - min) / (max - min), 0, 1) : 0,
            _ => min / MathF.Min(distance, max),
        };
    }

    /// <summary>Starts the clip from the beginning (from where it was when paused: use <see cref="UnPause"/>).</summary>
    public void Play()
    {
        if (clip is null) { Log.Warning($"audio source {name}: no clip to play"); return; }
        time = 0;
        isPlaying = true;
        isPaused = false;
        Sound?.Started(this);
    }

    public void Stop()
    {
        isPlaying = isPaused = false;
        time = 0;
        Sound?.Stopped(this);
    }

    public void Pause()
    {
        if (!isPlaying) return;
        isPlaying = false;
        isPaused = true;
        Sound?.Paused(this, true);
    }

    public void UnPause()
    {
        if (!isPaused) return;
        isPaused = false;
        isPlaying = true;
        Sound?.Paused(this, false);
    }

    /// <summary>Moves the play time on; true when a looping clip wrapped back to its start.</summary>
    internal bool Advance(float seconds)
    {
        if (!isPlaying) return false;
        float len = length;
        time += seconds * pitch;
        if (len <= 0 || time < len) return false;
        if (loop)
        {
            time %= len;
            return true;
        }
        isPlaying = false;
        time = 0;
        return false;
    }
}
