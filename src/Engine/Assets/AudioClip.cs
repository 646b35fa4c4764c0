using System.Buffers.Binary;

namespace Engine.Assets;

/// <summary>An encoded sound file (WAV, OGG, MP3); the audio layer decodes it. WAV headers are read for the length.</summary>
public sealed class AudioClip : Asset
{
    public AudioClip(string name, byte[] bytes, string format) : base(name)
    {
        this.bytes = bytes;
        this.format = format.TrimStart('.').ToLowerInvariant();
        if (this.format == "wav") ReadWaveHeader();
    }

    public byte[] bytes { get; }

    /// <summary>The file type: "wav", "ogg" or "mp3".</summary>
    public string format { get; }

    public int frequency { get; private set; }
    public int channels { get; private set; }
    public int samples { get; private set; }
    public float length => frequency > 0 ? (float)samples / frequency : 0f;

    void ReadWaveHeader()
    {
        var b = bytes.AsSpan();
        if (b.Length < 12 || !b[..4].SequenceEqual("RIFF"u8) || !b.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new AssetLoadException($"audio clip {name} is not a WAV file");
        int bitsPerSample = 0;
        for (int pos = 12; pos + 8 <= b.Length;)
        {
            var id = b.Slice(pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(b.Slice(pos + 4, 4));
            if (size < 0 || pos + 8 + (long)size > b.Length) size = b.Length - pos - 8;
            if (id.SequenceEqual("fmt "u8) && size >= 16)
            {
                channels = BinaryPrimitives.ReadInt16LittleEndian(b.Slice(pos + 10, 2));
                frequency = BinaryPrimitives.ReadInt32LittleEndian(b.Slice(pos + 12, 4));
                bitsPerSample = BinaryPrimitives.ReadInt16LittleEndian(b.Slice(pos + 22, 2));
            }
            else if (id.SequenceEqual("data"u8) && channels > 0 && bitsPerSample >= 8)
                samples = size / (channels * (bitsPerSample / 8));
            pos += 8 + size + (size & 1);
        }
        if (frequency <= 0) throw new AssetLoadException($"audio clip {name} has no WAV format chunk");
    }
}
