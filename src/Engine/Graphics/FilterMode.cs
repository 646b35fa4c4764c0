namespace Engine.Graphics;

/// <summary>How a render texture is sampled between texels.</summary>
public enum FilterMode { Point = 0, Bilinear = 1, Trilinear = 2 }
