using System.Buffers.Binary;
using System.Globalization;
using System.Text;

namespace LevelMaker;

/// <summary>
/// The demo map's configuration: a 257 x 257 height grid that is flat at -0.01 (the height query's 0.01 lift puts
/// the flat ground at 0, level with the map's ground model) with a gentle hill about 4 high round
/// <see cref="HillX"/>, <see cref="HillZ"/>; its height texture for the terrain shader; the colour map of the
/// footstep materials (grass on the hill, stone on its top, nothing elsewhere); rocks and trees round the hill;
/// and the terrain template with its material.
/// </summary>
public static class DemoMapContent
{
    public const int Grid = 257;
    public const float HillX = 40, HillZ = 40, HillRadius = 14, HillHeight = 4, Flat = -0.01f;
    /// <summary>The height range the terrain shader maps the texture's red channel onto.</summary>
    public const float HeightMin = 0, HeightMax = 4.1f;
    public const int ColourMapSize = 128;
    public const int Objects = 30;

    public static float Height(float x, float z)
    {
        float d = MathF.Sqrt((x - HillX) * (x - HillX) + (z - HillZ) * (z - HillZ));
        if (d >= HillRadius) return Flat;
        return MathF.Max(Flat, HillHeight * 0.5f * (1 + MathF.Cos(MathF.PI * d / HillRadius)));
    }

    public static IEnumerable<(string path, byte[] bytes)> Files()
    {
        yield return ("level/demo/demo_heights.bytes", Heights());
        yield return ("level/demo/demo_height.png", Png.Rgb(Grid, Grid, (x, z) =>
        {
            byte v = (byte)Math.Clamp(MathF.Round((Height(x, z) - HeightMin) / (HeightMax - HeightMin) * 255), 0, 255);
            return (v, v, v);
        }));
        // Rows from the top of the picture are the map's rows from max z down to min z.
        yield return ("level/demo/demo_colormap.png", Png.Rgb(ColourMapSize, ColourMapSize, (px, row) =>
        {
            float x = (px + 0.5f) * 256f / ColourMapSize, z = (ColourMapSize - 1 - row + 0.5f) * 256f / ColourMapSize;
            float h = Height(x, z);
            return h > 3 ? ((byte)255, (byte)0, (byte)0) : h > 0 ? ((byte)0, (byte)255, (byte)0) : ((byte)0, (byte)0, (byte)0);
        }));
        yield return ("level/demo/demo_map.asset", Text(Record()));
        yield return ("Art/NewSceneRes/common/mapTerrain.prefab", Text("""
            { "root": { "name": "mapTerrain", "layer": 8, "components": [
              { "type": "MeshFilter" }, { "type": "MeshRenderer", "fields": { "shadowCastingMode": "Off" } }, { "type": "TerrainAutoBuild", "fields": { "gridSize": 257 } } ] } }

            """));
        yield return ("Art/NewSceneRes/demo/Materials/demo_terrain.mat", Text("""
            { "shader": "ZR/Terrain", "colors": { "_Color": [0.36, 0.45, 0.3, 1], "_HillColor": [0.5, 0.55, 0.32, 1] } }

            """));
        yield return ("Art/NewSceneRes/demo/Materials/rock.mat", Text(Material("0.5, 0.48, 0.46")));
        yield return ("Art/NewSceneRes/demo/Materials/room.mat", Text(Material("0.92, 0.9, 0.86")));
        yield return ("Art/NewSceneRes/demo/Materials/room_prop.mat", Text(Material("0.85, 0.08, 0.08")));
        yield return ("Art/NewSceneRes/demo/Textures/room_floor_light.png", RoomFloorLight());
        yield return ("Art/NewSceneRes/demo/Textures/room_wall_light.png", RoomWallLight());
        yield return ("Art/NewSceneRes/demo/Materials/trunk.mat", Text(Material("0.4, 0.28, 0.18")));
        yield return ("Art/NewSceneRes/demo/Materials/leaves.mat", Text(Material("0.16, 0.42, 0.14")));
        yield return ("Art/NewSceneRes/demo/props/rock.prefab", Text("""
            { "root": { "name": "rock", "transform": { "scale": [0.9, 0.6, 0.8] },
              "components": [ { "type": "Primitive", "fields": { "shape": "Sphere", "material": { "asset": "Art/NewSceneRes/demo:rock" } } } ] } }

            """));
        yield return ("Art/NewSceneRes/demo/props/tree.prefab", Text("""
            { "root": { "name": "tree", "children": [
              { "name": "trunk", "transform": { "position": [0, 0.8, 0], "scale": [0.3, 1.6, 0.3] },
                "components": [ { "type": "Primitive", "fields": { "shape": "Cube", "material": { "asset": "Art/NewSceneRes/demo:trunk" } } } ] },
              { "name": "crown", "transform": { "position": [0, 2.2, 0], "scale": [1.6, 1.8, 1.6] },
                "components": [ { "type": "Primitive", "fields": { "shape": "Sphere", "material": { "asset": "Art/NewSceneRes/demo:leaves" } } } ] } ] } }

            """));
    }

    /// <summary>The lit room's floor: a warm lamp glow round its middle, dimmer toward the walls.</summary>
    static byte[] RoomFloorLight() => Png.Rgb(64, 64, (x, y) =>
    {
        double dx = (x - 31.5) / 32, dy = (y - 31.5) / 32;
        double light = Math.Clamp(1.25 - Math.Sqrt(dx * dx + dy * dy) * 0.9, 0.2, 1);
        return ((byte)(255 * light), (byte)(255 * light * 0.62), (byte)(255 * light * 0.25));
    });

    /// <summary>The lit room's walls: cold light, brightest at the top.</summary>
    static byte[] RoomWallLight() => Png.Rgb(64, 64, (x, y) =>
    {
        double light = Math.Clamp(1 - y / 80.0, 0.2, 1);
        return ((byte)(255 * light * 0.25), (byte)(255 * light * 0.55), (byte)(255 * light));
    });

    static byte[] Heights()
    {
        var bytes = new byte[Grid * Grid * sizeof(float)];
        for (int z = 0; z < Grid; z++)
            for (int x = 0; x < Grid; x++)
                BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan((x + z * Grid) * sizeof(float)), Height(x, z));
        return bytes;
    }

    /// <summary>The record: the shader's height range and the map objects, trees and rocks in two rings round the hill, each standing on the ground.</summary>
    static string Record()
    {
        var s = new StringBuilder();
        s.Append("{ \"type\": \"MapCfgData\", \"data\": {\n");
        s.Append($"  \"heightParams\": {{ \"X\": {N(HeightMin)}, \"Y\": {N(HeightMax)}, \"Z\": 0, \"W\": 0 }},\n");
        s.Append("  \"mapConfig\": [\n");
        for (int i = 0; i < Objects; i++)
        {
            bool tree = i % 3 != 0;
            float ring = i % 2 == 0 ? 9 : 15, angle = i * 2 * MathF.PI / Objects;
            float x = HillX + ring * MathF.Cos(angle), z = HillZ + ring * MathF.Sin(angle);
            float y = MathF.Max(0, Height(x, z));
            float yaw = i * 37 % 360 * MathF.PI / 360;
            s.Append($"    {{ \"name\": \"{(tree ? "tree" : "rock")}{i}\", \"objPath\": \"props\", \"prefabPath\": \"Art/NewSceneRes/demo/props/{(tree ? "tree" : "rock")}.prefab\",\n");
            s.Append($"      \"pos\": {{ \"X\": {N(x)}, \"Y\": {N(y)}, \"Z\": {N(z)} }}, \"rotation\": {{ \"X\": 0, \"Y\": {N(MathF.Sin(yaw))}, \"Z\": 0, \"W\": {N(MathF.Cos(yaw))} }},\n");
            s.Append($"      \"scale\": {{ \"X\": 1, \"Y\": 1, \"Z\": 1 }} }}{(i < Objects - 1 ? "," : "")}\n");
        }
        s.Append("  ]\n} }\n");
        return s.ToString();
    }

    static string Material(string rgb) => $$"""
        { "shader": "ZR/Standard/SimplePBR", "colors": { "_Color": [{{rgb}}, 1] }, "floats": { "_Smoothness": 0.1 } }

        """;

    static byte[] Text(string s) => new UTF8Encoding(false).GetBytes(s.Replace("\r\n", "\n"));

    static string N(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
