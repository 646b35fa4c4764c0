namespace Game.util;

/// <summary>A colour with one byte per channel.</summary>
public readonly record struct Color32(byte r, byte g, byte b, byte a);
