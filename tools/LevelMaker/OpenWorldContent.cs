using System.Globalization;
using System.Text;

namespace LevelMaker;

/// <summary>
/// The sample's open map "demo_open": a 256 × 256 map of trees, rocks and bushes streamed around the player by a
/// block-grid loader (40 pooled instances per kind), the dynamic terrain with its height and ambient pictures, a
/// house whose roof (the object group "house1_roof") fades out while the player is inside, and a windmill.
/// </summary>
public static class OpenWorldContent
{
    public const string Folder = "level/demo_open";
    public const string Bundle = "level/demo_open";
    public const int MapSize = 256, Cell = 16, Pool = 60, Placements = 2000;
    public const int Tree = 1, Rock = 2, Bush = 3, Roof = 4;
    public static readonly (float x, float z) House = (150, 150);
    public const float HouseHalf = 6, RoofHeight = 5;
    public static readonly (float x, float z) Mill = (96, 172);
    public static readonly int[] RoofIds = [1, 2];

    static readonly (int kind, string name, float sx, float sy, float sz, string rgb)[] Kinds =
    [
        (Tree, "tree", 1.4f, 5, 1.4f, "0.12, 0.38, 0.14"),
        (Rock, "rock", 1.8f, 0.9f, 1.5f, "0.45, 0.44, 0.47"),
        (Bush, "bush", 1.5f, 1.1f, 1.5f, "0.42, 0.62, 0.2"),
    ];

    public static IEnumerable<(string path, byte[] bytes)> Files()
    {
        yield return ($"{Folder}/demo_open.scene", Text(Scene()));
        yield return ($"{Folder}/map.asset", Text(Map()));
        yield return ($"{Folder}/loader.asset", Text("""
            { "type": "SceneLoadHungry", "data": { "m_MaxCreateCount": 5, "m_MinCreateCount": 2, "m_MaxRefreshTime": 0.2, "m_MaxDestroyTime": 1, "m_Asyn": true } }

            """));
        yield return ($"{Folder}/detector.asset", Text("""{ "type": "SceneDectectorPos", "data": { } }""" + "\n"));
        yield return ($"{Folder}/terrain.asset", Text("""
            { "type": "DynamicTerrainController", "data": { "blockWidth": 48, "blockHeight": 48, "viewWidth": 32, "viewHight": 32 } }

            """));
        yield return ($"{Folder}/terraindata.asset", Text($$"""
            { "type": "TerrainData", "data": { "mapSize": [256, 256], "bloackSize": [48, 48], "viewSize": [32, 32],
              "mat": { "asset": "{{Bundle}}:ground" }, "mainTex_STs": [[0.25, 0.25, 0, 0]],
              "heightMapData": { "asset": "{{Bundle}}:heightmap" }, "lightMap": { "asset": "{{Bundle}}:ambient" } } }

            """));
        yield return ($"{Folder}/heightmap.asset", Text($$"""
            { "type": "HeightMapData", "data": { "heightMap": { "asset": "{{Bundle}}:height" }, "heightScale": 4.1, "heightOffset": 0 } }

            """));
        yield return ($"{Folder}/height.png", Png.Rgb(MapSize, MapSize, (x, y) => { var h = (byte)(255 * Height(x, y)); return (h, h, h); }));
        yield return ($"{Folder}/ambient.png", Png.Rgb(MapSize, MapSize, Ambient));
        yield return ($"{Folder}/ground.mat", Text("""{ "shader": "ZR/Terrain/Dynamic" }""" + "\n"));
        foreach (var k in Kinds) yield return ($"{Folder}/{k.name}.mat", Text(Material(k.rgb)));
        yield return ($"{Folder}/roof.mat", Text(Material("0.62, 0.18, 0.12")));
        yield return ($"{Folder}/wall.mat", Text(Material("0.86, 0.8, 0.66")));
        yield return ($"{Folder}/mill.mat", Text(Material("0.55, 0.4, 0.28")));
        yield return ($"{Folder}/spin.anim", Text(Spin()));
    }

    /// <summary>Gentle hills: the height picture's value, 0 to 0.25 of the height scale.</summary>
    public static double Height(int x, int y) => 0.12 + 0.1 * Math.Sin(x / 23.0) * Math.Cos(y / 31.0);

    static (byte, byte, byte) Ambient(int x, int y)
    {
        double meadow = 0.5 + 0.5 * Math.Sin(x / 17.0 + Math.Cos(y / 13.0));
        return ((byte)(70 + 50 * meadow), (byte)(140 + 40 * meadow), (byte)(60 + 20 * meadow));
    }

    static byte[] Text(string s) => new UTF8Encoding(false).GetBytes(s.Replace("\r\n", "\n"));

    static string N(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    static string Material(string rgb) => $$"""
        { "shader": "ZR/Standard/SimplePBR", "colors": { "_Color": [{{rgb}}, 1] }, "floats": { "_Smoothness": 0.1 } }

        """;

    /// <summary>One placement: kind, id, position (x, z) and the turn about y.</summary>
    public static IEnumerable<(int kind, int id, double x, double z, double turn)> Props()
    {
        uint seed = 12345;
        double Next() => (seed = seed * 1664525 + 1013904223) / 4294967296.0;
        int made = 0;
        while (made < Placements)
        {
            double x = 4 + Next() * (MapSize - 8), z = 4 + Next() * (MapSize - 8);
            int kind = 1 + (int)(Next() * 3);
            double turn = Math.Round(Next() * 360);
            if (Math.Abs(x - House.x) < HouseHalf + 4 && Math.Abs(z - House.z) < HouseHalf + 4) continue;
            if (Math.Abs(x - Mill.x) < 6 && Math.Abs(z - Mill.z) < 6) continue;
            yield return (kind, 1000 + made, Math.Round(x, 2), Math.Round(z, 2), turn);
            made++;
        }
    }

    static IEnumerable<(int id, double x, double z)> RoofPieces() =>
        [(RoofIds[0], House.x, House.z - HouseHalf / 2), (RoofIds[1], House.x, House.z + HouseHalf / 2)];

    static string Map()
    {
        var infos = new List<string>();
        foreach (var (kind, id, x, z, turn) in Props())
        {
            var k = Kinds[kind - 1];
            infos.Add($$"""{ "groupId": {{kind}}, "objectId": {{id}}, "boundsCenter": [{{N(x)}}, 0, {{N(z)}}], "position": [{{N(x)}}, {{N(k.sy / 2)}}, {{N(z)}}], "rotation": [0, {{N(turn)}}, 0], "scale": [1, 1, 1] }""");
        }
        foreach (var (id, x, z) in RoofPieces())
            infos.Add($$"""{ "groupId": {{Roof}}, "objectId": {{id}}, "boundsCenter": [{{N(x)}}, 0, {{N(z)}}], "position": [{{N(x)}}, {{N(RoofHeight)}}, {{N(z)}}], "rotation": [0, 0, 0], "scale": [1, 1, 1] }""");
        return $$"""
            { "type": "SceneObjectsMap", "data": { "mapOffset": [0, 0], "mapSize": [{{MapSize}}, {{MapSize}}], "cellSize": [{{Cell}}, {{Cell}}], "viewCellSize": [3, 3],
              "BlockMap": [ { "infoList": [
            {{string.Join(",\n", infos)}}
              ] } ] } }

            """;
    }

    static string Spin()
    {
        // A quarter turn a second about the blades' z axis, as quaternions (x, y, z, w).
        var keys = new List<string>();
        for (int i = 0; i <= 4; i++)
        {
            double half = i * Math.PI / 4;
            keys.Add($"0, 0, {N(Math.Sin(half))}, {N(Math.Cos(half))}");
        }
        return $$"""
            { "length": 4, "loop": true,
              "curves": [ { "path": "blades", "property": "rotation", "interpolation": "linear", "times": [0, 1, 2, 3, 4],
                "values": [{{string.Join(",  ", keys)}}] } ] }

            """;
    }

    static string Scene()
    {
        var o = new StringBuilder();
        int id = 100;
        int Next() => id++;
        void Piece(string name, double x, double y, double z, double sx, double sy, double sz, string material, bool active = true,
            string extra = "", string children = "")
        {
            int go = Next(), t = Next(), r = Next(), p = Next();
            o.Append($$"""
                ,
                  { "id": {{go}}, "name": "{{name}}"{{(active ? "" : ", \"active\": false")}}, "transform": { "id": {{t}}, "position": [{{N(x)}}, {{N(y)}}, {{N(z)}}] },
                    "components": [ { "id": {{r}}, "type": "MeshRenderer" },
                      { "id": {{p}}, "type": "DungeonPiece", "fields": { "size": [{{N(sx)}}, {{N(sy)}}, {{N(sz)}}], "material": { "asset": "{{Bundle}}:{{material}}" } } }{{extra}} ]{{children}} }
                """);
        }
        // The pools: each kind's instances wait inactive far away until the loader places them. They hold enough for
        // two neighbourhoods at once, the one left (its props shown until they are disposed) and one reached in a jump,
        // as when the streaming catches up with a player that ran ahead of it.
        var pools = new List<string>();
        foreach (var k in Kinds.Append((Roof, "roof", 13.2f, 0.4f, 6.6f, "")))
        {
            int count = k.Item1 == Roof ? RoofIds.Length : Pool;
            var refs = new List<string>();
            for (int i = 0; i < count; i++)
            {
                refs.Add($$"""{ "ref": {{id}} }""");
                Piece($"{k.Item2}_{i}", 10000, 10000, 10000, k.Item3, k.Item4, k.Item5, k.Item2, active: false);
            }
            pools.Add($$"""{ "groupId": {{k.Item1}}, "list": [{{string.Join(", ", refs)}}] }""");
        }
        // The house: four walls with a door on the south side; one wall carries a stored light-map setting.
        double hx = House.x, hz = House.z, h = HouseHalf;
        Piece("house north wall", hx, 2.4, hz + h, 2 * h, 4.8, 0.4, "wall");
        Piece("house east wall", hx + h, 2.4, hz, 0.4, 4.8, 2 * h, "wall", extra: $$"""
            , { "id": {{Next()}}, "type": "CopyLightmapSetting", "fields": { "lightmapIndex": 0, "lightmapScaleOffset": [0.5, 0.5, 0.5, 0] } }
            """);
        Piece("house west wall", hx - h, 2.4, hz, 0.4, 4.8, 2 * h, "wall");
        Piece("house south wall left", hx - h * 0.65, 2.4, hz - h, h * 0.7, 4.8, 0.4, "wall");
        Piece("house south wall right", hx + h * 0.65, 2.4, hz - h, h * 0.7, 4.8, 0.4, "wall");
        // The windmill: a tower whose clip player turns the blades, slowed to a fifth.
        int bladesGo = Next(), bladesT = Next();
        var blades = new StringBuilder();
        foreach (var (n, sx, sy) in new[] { ("blade a", 9.0, 0.7), ("blade b", 0.7, 9.0) })
            blades.Append($$"""
                { "id": {{Next()}}, "name": "{{n}}", "transform": { "id": {{Next()}} },
                  "components": [ { "id": {{Next()}}, "type": "MeshRenderer" },
                    { "id": {{Next()}}, "type": "DungeonPiece", "fields": { "size": [{{N(sx)}}, {{N(sy)}}, 0.2], "material": { "asset": "{{Bundle}}:mill" } } } ] },
                """);
        Piece("windmill", Mill.x, 4, Mill.z, 2.4, 8, 2.4, "mill", extra: $$"""
            , { "id": {{Next()}}, "type": "Animation", "fields": { "_clip": { "asset": "{{Bundle}}:spin" }, "_playAutomatically": true } },
                  { "id": {{Next()}}, "type": "SceneObjectAnimationControl", "fields": { "speed": 0.2 } }
            """, children: $$"""
            ,
                "children": [ { "id": {{bladesGo}}, "name": "blades", "transform": { "id": {{bladesT}}, "position": [0, 3, -1.4] },
                  "children": [ {{blades.ToString().TrimEnd().TrimEnd(',')}} ] } ]
            """);
        var roofGroup = string.Join(", ", RoofPieces().Select(r => $$"""{ "id": {{r.id}}, "postion": [{{N(r.x)}}, 0, {{N(r.z)}}] }"""));
        return $$"""
            { "objects": [
              { "id": 1, "name": "Main Camera", "tag": "MainCamera",
                "transform": { "id": 2, "position": [40, 24, 20], "rotation": [50, 0, 0] },
                "components": [ { "id": 3, "type": "Camera", "fields": { "clearFlags": "SolidColor", "backgroundColor": [0.62, 0.72, 0.84, 1], "farClipPlane": 300 } } ] },
              { "id": 4, "name": "GlobalGenerator",
                "components": [ { "id": 5, "type": "GlobalGenerator" } ] },
              { "id": 6, "name": "sun", "transform": { "id": 7, "rotation": [50, -30, 0] },
                "components": [ { "id": 8, "type": "Light" } ] },
              { "id": 9, "name": "walk ground", "transform": { "id": 10, "position": [128, -0.1, 128], "scale": [256, 0.2, 256] },
                "components": [ { "id": 11, "type": "BoxCollider" }, { "id": 22, "type": "DynamicTerrainBridge" }, { "id": 23, "type": "SceneTerrainWaterPainter" } ] },
              { "id": 12, "name": "SceneObjectGroupManager", "components": [ { "id": 13, "type": "SceneObjectGroupManager" } ] },
              { "id": 14, "name": "SceneLoader",
                "components": [ { "id": 15, "type": "Example", "fields": {
                  "data": { "asset": "{{Bundle}}:map" }, "terriainData": { "asset": "{{Bundle}}:terraindata" },
                  "m_Controller": { "asset": "{{Bundle}}:loader" }, "detector": { "asset": "{{Bundle}}:detector" },
                  "teriain": { "asset": "{{Bundle}}:terrain" },
                  "objectPoolMap": [
                    {{string.Join(",\n        ", pools)}}
                  ] } } ] },
              { "id": 16, "name": "house1_roof", "components": [ { "id": 17, "type": "SceneObjectGroup", "fields": {
                "groupKey": "house1_roof", "sceneObjectIDList": [ {{roofGroup}} ] } } ] },
              { "id": 18, "name": "house inside", "transform": { "id": 19, "position": [{{N(hx)}}, 0, {{N(hz)}}] },
                "components": [
                  { "id": 20, "type": "SceneArea", "fields": { "points": [[{{N(-h)}}, {{N(-h)}}], [{{N(-h)}}, {{N(h)}}], [{{N(h)}}, {{N(h)}}], [{{N(h)}}, {{N(-h)}}]] } },
                  { "id": 21, "type": "SceneFadeEvent", "fields": { "referenceObjectGroupKey": "house1_roof", "FadeSpeed": 1, "srcBlendMode": 5, "dstBlendMode": 10, "RenderQueue": 3000 } } ] }{{o}}
            ] }

            """;
    }
}
