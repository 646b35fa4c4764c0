using Engine;

namespace TQ.Render;

public enum BloomQuality { Cheap = 0, High = 1 }

public enum BloomScreenBlendMode { Screen = 0, Add = 1 }

public enum HDRBloomMode { Auto = 0, On = 1, Off = 2 }

/// <summary>The camera's bloom image effect settings that the quality switches change at run time.</summary>
public class Bloom : Script
{
    public BloomQuality quality = BloomQuality.High;
    public BloomScreenBlendMode screenBlendMode = BloomScreenBlendMode.Add;
    public HDRBloomMode hdr = HDRBloomMode.Auto;
    public int bloomBlurIterations = 2;
}
