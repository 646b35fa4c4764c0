namespace Engine.UI;

/// <summary>
/// Pixels a UI graphic draws with: RGBA bytes, rows from the top, and a version that grows when they change.
/// Mesh texture coordinates start at the bottom-left corner of the picture.
/// </summary>
public interface IUiTexture
{
    int width { get; }
    int height { get; }
    int version { get; }
    ReadOnlySpan<byte> rgba { get; }
}
