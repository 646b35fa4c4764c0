using System.Runtime.InteropServices;
using Engine.Assets;
using Raylib_cs;

namespace Engine.Audio;

/// <summary>
/// A source's sound on the device: a decoded raylib sound, or for a streaming source raylib music read from the
/// clip's bytes, which stay pinned while the music lives because raylib reads them as it plays.
/// </summary>
internal sealed unsafe class Voice : IDisposable
{
    Sound _sound;
    Music _music;
    GCHandle _pinned;
    readonly bool _streamed;

    Voice(AudioClip clip, bool streamed)
    {
        this.clip = clip;
        _streamed = streamed;
    }

    public AudioClip clip { get; }

    /// <summary>The voice for the source's clip, or null (logged) when the device cannot decode it.</summary>
    public static Voice? Load(AudioSource source)
    {
        var clip = source.clip!;
        var voice = new Voice(clip, source.streaming);
        var type = "." + clip.format;
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type + "\0");
        fixed (byte* t = typeBytes)
        {
            if (source.streaming)
            {
                voice._pinned = GCHandle.Alloc(clip.bytes, GCHandleType.Pinned);
                voice._music = Raylib.LoadMusicStreamFromMemory((sbyte*)t, (byte*)voice._pinned.AddrOfPinnedObject(), clip.bytes.Length);
                if (Raylib.IsMusicValid(voice._music)) return voice;
            }
            else
            {
                fixed (byte* data = clip.bytes)
                {
                    var wave = Raylib.LoadWaveFromMemory((sbyte*)t, data, clip.bytes.Length);
                    voice._sound = Raylib.LoadSoundFromWave(wave);
                    Raylib.UnloadWave(wave);
                }
                if (Raylib.IsSoundValid(voice._sound)) return voice;
            }
        }
        Log.Warning($"audio: clip {clip.name} ({clip.format}) cannot be decoded; it plays silent");
        voice.Dispose();
        return null;
    }

    public void Start(AudioSource source)
    {
        Apply(source);
        if (_streamed) { Raylib.StopMusicStream(_music); Raylib.PlayMusicStream(_music); }
        else Raylib.PlaySound(_sound);
    }

    public void Update(AudioSource source, bool wrapped)
    {
        Apply(source);
        if (_streamed)
        {
            if (wrapped) Raylib.SeekMusicStream(_music, source.time);
            Raylib.UpdateMusicStream(_music);
        }
        else if (wrapped) Raylib.PlaySound(_sound);
    }

    void Apply(AudioSource source)
    {
        float volume = source.effectiveVolume;
        if (_streamed) { Raylib.SetMusicVolume(_music, volume); Raylib.SetMusicPitch(_music, source.pitch); }
        else { Raylib.SetSoundVolume(_sound, volume); Raylib.SetSoundPitch(_sound, source.pitch); }
    }

    public void Pause(bool paused)
    {
        if (_streamed) { if (paused) Raylib.PauseMusicStream(_music); else Raylib.ResumeMusicStream(_music); }
        else if (paused) Raylib.PauseSound(_sound);
        else Raylib.ResumeSound(_sound);
    }

    public void Stop()
    {
        if (_streamed) Raylib.StopMusicStream(_music);
        else Raylib.StopSound(_sound);
    }

    public void Dispose()
    {
        if (_streamed)
        {
            if (Raylib.IsMusicValid(_music)) Raylib.UnloadMusicStream(_music);
            if (_pinned.IsAllocated) _pinned.Free();
        }
        else if (Raylib.IsSoundValid(_sound)) Raylib.UnloadSound(_sound);
    }
}
