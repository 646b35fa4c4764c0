using System.Globalization;
using System.Numerics;
using System.Text;

namespace SceneLookBaker;

/// <summary>
/// The demo map's baked scene look, from a fixed seed: 500 props in three categories (rocks, boulders and
/// alpha-tested bushes) scattered in front of the spawn, and the grass cells of a 60 × 60 patch from the grid's
/// corner. Props: per category a built-in mesh, a material and, per instance, its local-to-world matrix, light-map
/// scale-offset, wind offset sin(0.1 × x) and bounding sphere. Grass: one row per cell with grass,
/// [x, z, id, px, py, pz, pw, r, g, b, a, ax, ay, az, aw].
/// </summary>
public static class DemoBake
{
    public const string PropsPath = "data/scene/demo_props.json", GrassPath = "data/scene/demo_grass.json";
    public const int GrassPatch = 60;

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

    static string Props()
    {
        var random = new Random(20261231);
        var sb = new StringBuilder("{ \"objDatas\": [\n");
        for (int c = 0; c < Categories.Length; c++)
        {
            var cat = Categories[c];
            var matrices = new List<string>();
            var uvs = new List<string>();
            var winds = new List<string>();
            var bounds = new List<string>();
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
                float yaw = (float)random.NextDouble() * MathF.Tau;
                var position = new Vector3(x, scale * 0.5f, z);
                var m = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(position);
                matrices.Add("[" + string.Join(",", new[] { m.M11, m.M12, m.M13, m.M14, m.M21, m.M22, m.M23, m.M24, m.M31, m.M32, m.M33, m.M34, m.M41, m.M42, m.M43, m.M44 }.Select(F)) + "]");
                uvs.Add("[1,1,0,0]");
                winds.Add(F(MathF.Sin(0.1f * x)));
                float radius = cat.sphere ? scale * 0.5f : scale * 0.5f * MathF.Sqrt(3);
                bounds.Add($"[{F(x)},{F(position.Y)},{F(z)},{F(radius)}]");
            }
            sb.Append($"  {{ \"mesh\": \"{cat.mesh}\", \"material\": {{ \"shader\": \"ZR/InstancedProp\", \"name\": \"{cat.name}\", ");
            sb.Append($"\"color\": [{string.Join(",", cat.color.Select(F))}], \"keywords\": [{string.Join(",", cat.keywords.Select(k => $"\"{k}\""))}] }},\n");
            sb.Append($"    \"objMatrix\": [{string.Join(",", matrices)}],\n");
            sb.Append($"    \"objLightmapUV\": [{string.Join(",", uvs)}],\n");
            sb.Append($"    \"objWind\": [{string.Join(",", winds)}],\n");
            sb.Append($"    \"objWorldBounds\": [{string.Join(",", bounds)}] }}");
            sb.Append(c + 1 < Categories.Length ? ",\n" : "\n");
        }
        return sb.Append("] }\n").ToString();
    }

    static string Grass()
    {
        var random = new Random(1231);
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
