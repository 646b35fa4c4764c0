using Engine.Assets;

namespace TQ.SceneLoad;

/// <summary>A map's height texture with its scale and offset; its red channel is the height of a grid point.</summary>
public sealed class HeightMapData : ScriptableAsset
{
    public Texture2D? heightMap;
    public float heightScale = 4.1f;
    public float heightOffset;

    /// <summary>
    /// The height at a grid point: the red channel of the single texel at column <paramref name="coordX"/> + 2 and
    /// row <paramref name="coordY"/>, times the scale, plus the offset. The two-column shift is what stored maps were
    /// made against and is kept; outside the texture its clamped edge applies.
    /// </summary>
    public float GetHeight(int coordX, int coordY)
    {
        if (heightMap is null) return heightOffset;
        return heightMap.GetPixel(coordX + 2, coordY).r * heightScale + heightOffset;
    }
}
