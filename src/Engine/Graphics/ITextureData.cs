namespace Engine.Graphics;

/// <summary>CPU pixels (rows bottom-up, 8 bits a channel) the GPU layer uploads; <see cref="version"/> grows when they change.</summary>
public interface ITextureData
{
    string name { get; }
    int version { get; }
    int width { get; }
    int height { get; }
    /// <summary>3 for RGB, 4 for RGBA.</summary>
    int bytesPerPixel { get; }
    byte[] GetRawTextureData();
}
