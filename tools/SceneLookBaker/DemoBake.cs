using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Graphics;
using TQ.Render.Scene;

namespace SceneLookBaker;

/// <summary>
/// The demo map's baked scene look, from a fixed seed: 500 props in three categories (rocks, boulders and
/// alpha-tested bushes) scattered in front of the spawn as a scene of renderers that the game's bake turns into
/// categories, and the grass cells of a 60 × 60 patch from the grid's corner. Props: per category a built-in mesh,
/// a material and, per instance, its local-to-world matrix, light-map scale-offset, wind offset sin(0.1 × x) and
/// bounding sphere. Grass: one row per cell with grass,
/// [x, z, id, px, py, pz, pw, r, g, b, a, ax, ay, az, aw].
/// </summary>
public static class DemoBake
{
    public const string PropsPath = "data/scene/demo_props.json", GrassPath = "data/scene/demo_grass.json";
    public const int GrassPatch = 60;

    const string Shader = "ZR/InstancedProp";

    sealed record Category(string mesh, string name, float[] color, string[] keywords, int count, float minScale, float maxScale, bool sphere);

    static readonly Category[] Categories =
    [
        new("Cube", "rock", [0.6f, 0.36f, 0.22f, 1], [], 220, 0.3f, 0.8f, false),
        new("Sphere", "boulder", [0.55f, 0.4f, 0.3f, 1], [], 140, 0.5f, 1.2f, true),
        new("Cube", "bush", [0.25f, 0.5f, 0.18f, 1], ["ALPHA_TEST_ON"], 140, 0.4f, 0.9f, false),
    ];

    public static IEnumerable<(string path, string text)> Files()
    {
        yield return (PropsPath, Props());
        yield return (GrassPath, Grass());
    }

    static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>
    /// The props as a scene sees them: a headless engine, one renderer per prop under one root (one material per
    /// category, shared by its props), baked by the instanced-prop system's own bake into its categories.
    /// </summary>
    static string Props()
    {
        var root = Path.Combine(Path.GetTempPath(), "scene-look-bake", Guid.NewGuid().ToString("N"));
        using var loop = new EngineLoop(new EngineOptions
        {
            PersistentDataPath = Path.Combine(root, "data"),
            StreamingAssetsPath = Path.Combine(root, "package"),
            TemporaryCachePath = Path.Combine(root, "cache"),
            ManualClock = true,
        });
        try
        {
            var scene = new GameObject("demo props").transform;
            var random = new System.Random(20261231);
            foreach (var cat in Categories)
            {
                var material = new Material(Shader, cat.name);
                material.SetColor("_Color", new Color(cat.color[0], cat.color[1], cat.color[2], cat.color[3]));
                foreach (var k in cat.keywords) material.EnableKeyword(k);
                var mesh = BuiltInMesh.Find(cat.mesh)!;
                for (int i = 0; i < cat.count; i++)
                {
                    // Keep the walk course (x -4..4, z -2..8) clear: the props stand in a band beyond it and to its sides.
                    float x, z;
                    do
                    {
                        x = -16 + (float)random.NextDouble() * 32;
                        z = -4 + (float)random.NextDouble() * 30;
                    } while (MathF.Abs(x) < 5 && z < 9);
                    float scale = cat.minScale + (float)random.NextDouble() * (cat.maxScale - cat.minScale);
                    float yaw = (float)random.NextDouble() * 360;
                    var prop = new GameObject($"{cat.name} {i}");
                    prop.transform.SetParent(scene, false);
                    prop.transform.position = new Vector3(x, scale * 0.5f, z);
                    prop.transform.eulerAngles = new Vector3(0, yaw, 0);
                    prop.transform.localScale = new Vector3(scale);
                    prop.AddComponent<MeshFilter>().sharedMesh = mesh;
                    prop.AddComponent<MeshRenderer>().sharedMaterial = material;
                }
            }
            var system = new GameObject("instanced props").AddComponent<InstanceObjSystem>();
            system.root = scene;
            system.shader = Shader;
            system.SaveAllInstancObjs();
            return system.info!.ToJson();
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    static string Grass()
    {
        var random = new System.Random(1231);
        var rows = new List<string>();
        for (int x = 0; x < GrassPatch; x++)
            for (int z = 0; z < GrassPatch; z++)
            {
                if (random.NextDouble() > 0.7) continue;
                float px = x + 0.2f + (float)random.NextDouble() * 0.6f, pz = z + 0.2f + (float)random.NextDouble() * 0.6f;
                float shade = 0.75f + (float)random.NextDouble() * 0.25f;
                float height = 0.45f + (float)random.NextDouble() * 0.35f;
                rows.Add($"[{x},{z},1,{F(px)},0,{F(pz)},{F((float)random.NextDouble())},{F(0.3f * shade)},{F(0.85f * shade)},{F(0.2f * shade)},1,0.3,{F(height)},0,0]");
            }
        return "{ \"cells\": [\n" + string.Join(",\n", rows) + "\n] }\n";
    }
}
