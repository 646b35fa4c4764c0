using System.Buffers.Binary;
using System.Numerics;
using System.Text.Json.Serialization;
using Engine;
using Engine.Assets;

namespace TQ.Render;

/// <summary>
/// A map's configuration: the height texture and its parameters for the terrain shader, the terrain materials, the
/// decorative map objects and the terrain height grid of 257 x 257 posts one unit apart (post (x, z) is element
/// x + z * 257). The record and its objects are stored as JSON; the texture, the materials and the heights (a file
/// of little-endian 32-bit floats in post order) are separate assets joined to it by <see cref="Join"/>.
/// </summary>
public sealed class MapCfgData
{
    public const int GridSize = 257;

    /// <summary>One decorative map object; <see cref="distance"/> is written by the map manager.</summary>
    public sealed class MapConfig
    {
        public string name = "";
        public Vector3 pos;
        public Quaternion rotation = Quaternion.Identity;
        public Vector3 scale = Vector3.One;
        /// <summary>The path below the map's "root" that the object hangs under.</summary>
        public string objPath = "";
        public string prefabPath = "";
        [JsonIgnore] public float distance;
    }

    public struct MapHeightInfo
    {
        public byte type;
        public float height;
    }

    [JsonIgnore] public Texture2D? heightMap;
    [JsonIgnore] public List<Material> materials = new();
    public Vector4 heightParams = new(0, 4.1f, 0, 0);
    public List<MapConfig> mapConfig = new();
    [JsonIgnore] public MapHeightInfo[] terrainHeight = [];

    /// <summary>
    /// The record with its assets joined: heights whose file is not exactly 257 x 257 floats, or holds a value that
    /// is not finite, are refused with a log line and leave the record without a grid.
    /// </summary>
    public static MapCfgData Join(MapCfgData record, Texture2D? heightMap, TextAsset? heights, IEnumerable<Material?>? materials)
    {
        record.heightMap = heightMap;
        record.materials = materials?.OfType<Material>().ToList() ?? new();
        record.terrainHeight = heights is null ? [] : ReadHeights(heights.bytes, heights.name);
        return record;
    }

    public static MapHeightInfo[] ReadHeights(ReadOnlySpan<byte> data, string source)
    {
        const int posts = GridSize * GridSize;
        if (data.Length != posts * sizeof(float))
        {
            Log.Error($"map heights {source}: {data.Length} bytes, not the {posts * sizeof(float)} of a {GridSize} x {GridSize} grid; no grid");
            return [];
        }
        var grid = new MapHeightInfo[posts];
        for (int i = 0; i < posts; i++)
        {
            float h = BinaryPrimitives.ReadSingleLittleEndian(data.Slice(i * sizeof(float)));
            if (!float.IsFinite(h))
            {
                Log.Error($"map heights {source}: post {i % GridSize},{i / GridSize} is not a finite height; no grid");
                return [];
            }
            grid[i].height = h;
        }
        return grid;
    }
}
