namespace TQ.Render.Pipeline;

public enum TonemapMode { ACES = 0, Neutral = 1, None = 2 }

/// <summary>The sample count of camera colour targets; this engine draws with one sample whatever is asked.</summary>
public enum MsaaQuality { Disabled = 1, _2x = 2, _4x = 4, _8x = 8 }

public enum DepthBufferBits { _0 = 0, _24 = 24, _32 = 32 }

public enum ShadowmapBufferBits { _0 = 0, _16 = 16, _24 = 24, _32 = 32 }

public enum ShadowResolution { _256 = 256, _512 = 512, _1024 = 1024, _2048 = 2048, _4096 = 4096 }

public enum LightRenderingMode { Disabled = 0, PerVertex = 2, PerPixel = 1 }

public enum SSAOType { Disabled = 0, LearnOpengl = 1, HBAO = 2 }

public enum AASetting { Disabled = 0, FXAA = 1, SMAA = 2 }

public enum AntialiasingQuality { Low = 0, Medium = 1, High = 2 }
