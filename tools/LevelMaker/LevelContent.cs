using System.Globalization;
using System.Text;

namespace LevelMaker;

/// <summary>
/// The sample's level files, as content/assets paths and bytes: the streamed map "demo_streamed" (a streamer over
/// 3 × 3 tiles of 60 × 60, tile (1, 1) always loaded), its tile scenes "demo_tile_{x}_{z}", and the procedural
/// dungeon "dg1" (two rooms, the first light-mapped, the 11 corridor tiles and the level scene with its loader),
/// and the open map of <see cref="OpenWorldContent"/>.
/// </summary>
public static class LevelContent
{
    public const int Tiles = 3;
    public const int TileWidth = 60;
    public const int RoadSize = 3;
    public static readonly string[] RoadTypes =
        ["N3E3", "N3S3", "N3S3E3", "N3S3W3", "N3S3W3E3", "N3W3", "N3W3E3", "S3E3", "S3W3", "S3W3E3", "W3E3"];

    public static IEnumerable<(string path, byte[] bytes)> Files()
    {
        foreach (var file in DemoMapContent.Files()) yield return file;
        yield return ("level/demo_streamed/demo_streamed.scene", Text(StreamedMap()));
        for (int x = 0; x < Tiles; x++)
            for (int z = 0; z < Tiles; z++)
            {
                yield return ($"level/demo_tile_{x}_{z}/demo_tile_{x}_{z}.scene", Text(TileScene(x, z)));
                yield return ($"level/demo_tile_{x}_{z}/tile.mat", Text(Material(TileColour(x, z))));
            }
        yield return ("level/dg1/dg1.scene", Text(DungeonScene()));
        yield return ("procedural/dg1/floor.mat", Text(Material("0.5, 0.47, 0.42")));
        yield return ("procedural/dg1/wall.mat", Text(Material("0.36, 0.33, 0.38")));
        yield return ("procedural/dg1/room.mat", Text(Material("0.9, 0.88, 0.82")));
        yield return ("procedural/dg1/room/dg1_room_0.prefab", Text(Room(0, 3, 3, lightMapped: true)));
        yield return ("procedural/dg1/room/dg1_room_1.prefab", Text(Room(1, 4, 3, lightMapped: false)));
        yield return ("procedural/dg1/lightmap/dg1_room_0_light.png", LightMap());
        foreach (var type in RoadTypes) yield return ($"procedural/dg1/road/dg1_{type}.prefab", Text(Road(type)));
        foreach (var file in OpenWorldContent.Files()) yield return file;
    }

    public static int PosId(int x, int z) => (x << 12) | (z & 0xfff);

    static byte[] Text(string s) => new UTF8Encoding(false).GetBytes(s.Replace("\r\n", "\n"));

    static string N(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    static string Material(string rgb) => $$"""
        { "shader": "ZR/Standard/SimplePBR", "colors": { "_Color": [{{rgb}}, 1] }, "floats": { "_Smoothness": 0.1 } }

        """;

    static string TileColour(int x, int z) => (x + z) % 2 == 0 ? "0.42, 0.52, 0.36" : "0.55, 0.5, 0.38";

    static string StreamedMap()
    {
        var tiles = new List<string>();
        for (int x = 0; x < Tiles; x++)
            for (int z = 0; z < Tiles; z++)
            {
                double x0 = x * TileWidth, x1 = x0 + TileWidth, z0 = z * TileWidth, z1 = z0 + TileWidth;
                int type = x == 1 && z == 1 ? 1 : 2;
                tiles.Add($$"""
                          { "id": {{PosId(x, z)}}, "sceneType": {{type}}, "posX": {{x}}, "posY": 0, "posZ": {{z}},
                            "minX": {{N(x0)}}, "maxX": {{N(x1)}}, "minZ": {{N(z0)}}, "maxZ": {{N(z1)}},
                            "TopLeft": [{{N(x0)}}, 0, {{N(z1)}}], "TopRight": [{{N(x1)}}, 0, {{N(z1)}}],
                            "BottomLeft": [{{N(x0)}}, 0, {{N(z0)}}], "BottomRight": [{{N(x1)}}, 0, {{N(z0)}}],
                            "LoadDistance": 70, "UnLoadDistance": 100, "sceneName": "demo_tile_{{x}}_{{z}}" }
                    """);
            }
        return $$"""
            { "objects": [
              { "id": 1, "name": "Main Camera", "tag": "MainCamera",
                "transform": { "id": 2, "position": [30, 45, -5], "rotation": [55, 0, 0] },
                "components": [ { "id": 3, "type": "Camera", "fields": { "clearFlags": "SolidColor", "backgroundColor": [0.62, 0.6, 0.66, 1], "farClipPlane": 500 } } ] },
              { "id": 4, "name": "GlobalGenerator",
                "components": [ { "id": 5, "type": "GlobalGenerator" } ] },
              { "id": 6, "name": "sun", "transform": { "id": 7, "rotation": [50, -30, 0] },
                "components": [ { "id": 8, "type": "Light" } ] },
              { "id": 9, "name": "walk ground", "transform": { "id": 10, "position": [90, -0.1, 90], "scale": [{{Tiles * TileWidth}}, 0.2, {{Tiles * TileWidth}}] },
                "components": [ { "id": 11, "type": "BoxCollider" } ] },
              { "id": 12, "name": "Streamer",
                "components": [
                  { "id": 13, "type": "SceneCollection", "fields": { "sectionID": 0, "areaID": 0, "xSize": {{TileWidth}}, "ySize": 0, "zSize": {{TileWidth}}, "sceneData": [
            {{string.Join(",\n", tiles)}}
                    ] } },
                  { "id": 14, "type": "Streamer", "fields": { "sceneCollection": { "ref": 13 }, "positionCheckTime": 0.1, "UseDistance": true } } ] }
            ] }

            """;
    }

    static string TileScene(int x, int z)
    {
        double cx = x * TileWidth + TileWidth / 2.0, cz = z * TileWidth + TileWidth / 2.0;
        var props = new StringBuilder();
        int id = 10;
        // A few pillars per tile, placed by its cell so that each tile looks different.
        for (int i = 0; i < 4; i++)
        {
            double px = cx + ((x * 7 + i * 13 + z * 3) % 40) - 20, pz = cz + ((z * 11 + i * 17 + x * 5) % 40) - 20;
            props.Append($$"""
                ,
                    { "id": {{id}}, "name": "pillar {{i}}", "transform": { "id": {{id + 1}}, "position": [{{N(px - cx)}}, 1.5, {{N(pz - cz)}}] },
                      "components": [ { "id": {{id + 2}}, "type": "MeshRenderer" },
                        { "id": {{id + 3}}, "type": "DungeonPiece", "fields": { "size": [1.5, 3, 1.5], "material": { "asset": "level/demo_tile_{{x}}_{{z}}:tile" } } } ] }
                """);
            id += 4;
        }
        return $$"""
            { "objects": [
              { "id": 1, "name": "demo_tile_{{x}}_{{z}}", "transform": { "id": 2, "position": [{{N(cx)}}, 0, {{N(cz)}}] },
                "components": [ { "id": 3, "type": "SceneSplitInfo", "fields": { "id": {{PosId(x, z)}}, "sectionID": 0, "areaID": 0 } } ],
                "children": [
                  { "id": 4, "name": "ground",
                    "components": [ { "id": 5, "type": "MeshRenderer" },
                      { "id": 6, "type": "DungeonPiece", "fields": { "size": [{{TileWidth - 0.5}}, 0, {{TileWidth - 0.5}}], "material": { "asset": "level/demo_tile_{{x}}_{{z}}:tile" } } } ] }{{props}}
                ] }
            ] }

            """;
    }

    static string DungeonScene() => """
        { "objects": [
          { "id": 1, "name": "Main Camera", "tag": "MainCamera",
            "transform": { "id": 2, "position": [30, 75, 28], "rotation": [90, 0, 0] },
            "components": [ { "id": 3, "type": "Camera", "fields": { "clearFlags": "SolidColor", "backgroundColor": [0.12, 0.11, 0.14, 1], "farClipPlane": 300 } } ] },
          { "id": 4, "name": "GlobalGenerator",
            "components": [ { "id": 5, "type": "GlobalGenerator" } ] },
          { "id": 6, "name": "sun", "transform": { "id": 7, "rotation": [60, -30, 0] },
            "components": [ { "id": 8, "type": "Light" } ] },
          { "id": 9, "name": "DungeonLoader" }
        ] }

        """;

    /// <summary>Walls along one side of a rectangle of cells, with a gap at the door cell (1-based; -1 none).</summary>
    static IEnumerable<(double x, double z, double sx, double sz)> SideWalls(int cells, int door, double fixedAt, bool alongX, double start)
    {
        for (int i = 0; i < cells; i++)
        {
            if (i + 1 == door) continue;
            double along = start + (i + 0.5) * RoadSize;
            yield return alongX ? (along, fixedAt, RoadSize, 0.3) : (fixedAt, along, 0.3, RoadSize);
        }
    }

    static string Room(int index, int width, int height, bool lightMapped)
    {
        double w = width * RoadSize, h = height * RoadSize;
        const int door = 2;
        var walls = new List<(double x, double z, double sx, double sz)>();
        walls.AddRange(SideWalls(width, door, -h / 2, true, -w / 2));
        walls.AddRange(SideWalls(width, door, h / 2, true, -w / 2));
        walls.AddRange(SideWalls(height, door, -w / 2, false, -h / 2));
        walls.AddRange(SideWalls(height, door, w / 2, false, -h / 2));
        var children = new StringBuilder();
        var infos = new List<string>();
        int id = 20;
        string floorMaterial = lightMapped ? "procedural/dg1:room" : "procedural/dg1:floor";
        children.Append($$"""
                { "id": 10, "name": "floor",
                  "components": [ { "id": 11, "type": "MeshRenderer" },
                    { "id": 12, "type": "DungeonPiece", "fields": { "size": [{{N(w)}}, 0, {{N(h)}}], "material": { "asset": "{{floorMaterial}}" } } } ] }
            """);
        if (lightMapped) infos.Add("""{ "renderer": { "ref": 11 }, "lightmapIndex": 0, "lightmapOffsetScale": [1, 1, 0, 0] }""");
        foreach (var (x, z, sx, sz) in walls)
        {
            children.Append($$"""
                ,
                    { "id": {{id}}, "name": "wall", "transform": { "id": {{id + 1}}, "position": [{{N(x)}}, 1, {{N(z)}}] },
                      "components": [ { "id": {{id + 2}}, "type": "MeshRenderer" },
                        { "id": {{id + 3}}, "type": "DungeonPiece", "fields": { "size": [{{N(sx)}}, 2, {{N(sz)}}], "material": { "asset": "procedural/dg1:wall" } } } ] }
                """);
            id += 4;
        }
        var lightMaps = lightMapped
            ? """ "lightMapFars": ["Procedural/dg1/lightmap/dg1_room_0_light.png"], "lightMapNears": [], "rendererInfos": [ """ + string.Join(", ", infos) + " ],"
            : "";
        return $$"""
            { "root": { "id": 1, "name": "dg1_room_{{index}}",
              "components": [ { "id": 2, "type": "RoomInfo", "fields": {
                "width": {{width}}, "height": {{height}}, "southX": {{door}}, "northX": {{door}}, "westZ": {{door}}, "eastZ": {{door}},{{lightMaps}}
                "isBaked": [] } } ],
              "children": [
            {{children}}
              ] } }

            """;
    }

    static string Road(string type)
    {
        double half = RoadSize / 2.0;
        var sides = new List<(double x, double z, double sx, double sz)>();
        if (!type.Contains("N3")) sides.Add((0, half, RoadSize, 0.3));
        if (!type.Contains("S3")) sides.Add((0, -half, RoadSize, 0.3));
        if (!type.Contains("W3")) sides.Add((-half, 0, 0.3, RoadSize));
        if (!type.Contains("E3")) sides.Add((half, 0, 0.3, RoadSize));
        var walls = new StringBuilder();
        int id = 10;
        foreach (var (x, z, sx, sz) in sides)
        {
            walls.Append($$"""
                ,
                    { "id": {{id}}, "name": "wall", "transform": { "id": {{id + 1}}, "position": [{{N(x)}}, 1, {{N(z)}}] },
                      "components": [ { "id": {{id + 2}}, "type": "MeshRenderer" },
                        { "id": {{id + 3}}, "type": "DungeonPiece", "fields": { "size": [{{N(sx)}}, 2, {{N(sz)}}], "material": { "asset": "procedural/dg1:wall" } } } ] }
                """);
            id += 4;
        }
        return $$"""
            { "root": { "id": 1, "name": "dg1_{{type}}",
              "children": [
                { "id": 2, "name": "floor",
                  "components": [ { "id": 3, "type": "MeshRenderer" },
                    { "id": 4, "type": "DungeonPiece", "fields": { "size": [{{RoadSize}}, 0, {{RoadSize}}], "material": { "asset": "procedural/dg1:floor" } } } ] }{{walls}}
              ] } }

            """;
    }

    /// <summary>The first room's baked light: bright in the middle, darker toward the walls, warm in one corner.</summary>
    static byte[] LightMap() => Png.Rgb(64, 64, (x, y) =>
    {
        double dx = (x - 31.5) / 32, dy = (y - 31.5) / 32;
        double light = Math.Clamp(1.1 - Math.Sqrt(dx * dx + dy * dy) * 0.8, 0.15, 1);
        double warm = Math.Clamp(1 - Math.Sqrt((x - 8) * (x - 8) + (y - 8) * (y - 8)) / 30, 0, 1);
        return ((byte)Math.Clamp(255 * (light * 0.6 + warm * 0.4), 0, 255), (byte)(255 * light * 0.75), (byte)(255 * light * (0.5 - warm * 0.2)));
    });
}
