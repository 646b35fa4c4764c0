namespace Engine.Graphics;

/// <summary>The depth textures a camera asks the pipeline for.</summary>
[Flags]
public enum DepthTextureMode
{
    None = 0,
    Depth = 1,
    DepthNormals = 2,
    MotionVectors = 4,
}
