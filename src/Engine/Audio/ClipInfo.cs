using System.Buffers.Binary;
using Engine.Assets;

namespace Engine.Audio;

/// <summary>The length of a clip in seconds, read from its file without decoding it: the WAV header, or an OGG stream's last granule position over its Vorbis sample rate.</summary>
internal static class ClipInfo
{
    public static float Length(AudioClip clip)
    {
        if (clip.length > 0) return clip.length;
        return clip.format == "ogg" ? OggLength(clip.bytes) : 0;
    }

    static float OggLength(ReadOnlySpan<byte> b)
    {
        int rateAt = b.IndexOf("\u0001vorbis"u8);
        if (rateAt < 0 || rateAt + 16 > b.Length) return 0;
        int rate = BinaryPrimitives.ReadInt32LittleEndian(b.Slice(rateAt + 12, 4));
        if (rate <= 0) return 0;
        int last = b.LastIndexOf("OggS"u8);
        if (last < 0 || last + 14 > b.Length) return 0;
        long granule = BinaryPrimitives.ReadInt64LittleEndian(b.Slice(last + 6, 8));
        return granule > 0 ? (float)((double)granule / rate) : 0;
    }
}
