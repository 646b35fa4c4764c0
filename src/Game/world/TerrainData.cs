using System.Numerics;
using Engine;
using Engine.Assets;

namespace TQ.SceneLoad;

/// <summary>What the dynamic terrain draws a map's ground with: sizes, the material and its tiling, heights and the ambient texture.</summary>
public sealed class TerrainData : ScriptableAsset
{
    public Vector2Int mapSize = new(256, 256);
    public Vector2Int bloackSize = new(48, 48);
    public Vector2Int viewSize = new(32, 32);
    public Material? mat;
    public Vector4[] mainTex_STs = [];
    public HeightMapData? heightMapData;
    public Texture2D? lightMap;
}
