using System.Runtime.CompilerServices;
using Engine.Assets;

namespace Engine.UI;

/// <summary>A texture asset seen as UI pixels; 24-bit textures are widened to RGBA when their pixels change.</summary>
public sealed class TextureSource : IUiTexture
{
    static readonly ConditionalWeakTable<Texture2D, TextureSource> _sources = new();
    readonly Texture2D _texture;
    byte[] _rgba = [];
    int _convertedVersion = -1;

    TextureSource(Texture2D texture) => _texture = texture;

    public static TextureSource Of(Texture2D texture) => _sources.GetValue(texture, static t => new TextureSource(t));

    public int width => _texture.width;
    public int height => _texture.height;
    public int version => _texture.version;

    public ReadOnlySpan<byte> rgba
    {
        get
        {
            if (_texture.format == TextureFormat.RGBA32) return _texture.GetRawTextureData();
            if (_convertedVersion != _texture.version)
            {
                var src = _texture.GetRawTextureData();
                if (_rgba.Length != width * height * 4) _rgba = new byte[width * height * 4];
                for (int i = 0, j = 0; i + 2 < src.Length; i += 3, j += 4)
                {
                    _rgba[j] = src[i]; _rgba[j + 1] = src[i + 1]; _rgba[j + 2] = src[i + 2]; _rgba[j + 3] = 255;
                }
                _convertedVersion = _texture.version;
            }
            return _rgba;
        }
    }
}
