using System.Text;

namespace Engine.Tests.Audio;

/// <summary>A sine tone as a 16-bit mono WAV file, the fixture the audio tests play.</summary>
internal static class ToneWave
{
    public static byte[] Make(float seconds, int rate = 8000, float frequency = 440)
    {
        int samples = (int)(seconds * rate);
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream, Encoding.ASCII);
        w.Write("RIFF"u8); w.Write(36 + samples * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(samples * 2);
        for (int i = 0; i < samples; i++) w.Write((short)(MathF.Sin(2 * MathF.PI * frequency * i / rate) * 8000));
        w.Flush();
        return stream.ToArray();
    }
}
