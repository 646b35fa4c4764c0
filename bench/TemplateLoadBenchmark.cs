using System.Numerics;
using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Assets;
using Framework;

namespace Bench;

/// <summary>
/// A template of 100 or 1,000 objects loaded from its closed bundle through the loader and instantiated; the
/// baseline reads the same JSON from a file, parses it and creates the same objects, components and field values
/// by hand, in the same run. Both sides destroy what they made.
/// </summary>
[MemoryDiagnoser]
public class TemplateLoadBenchmark
{
    const string TemplatePath = "bench/army.prefab";
    const string BundleName = "bench/army.prefab.bundle";

    /// <summary>A saved-field component of the kind templates carry: numbers, a flag, a text, a vector and a colour.</summary>
    public sealed class Soldier : Script
    {
        public float speed;
        public int level;
        public bool veteran;
        public string title = "";
        public Vector3 home;
        public Color tint;
    }

    [Params(100, 1000)]
    public int Objects;

    string _root = "";
    string _jsonFile = "";
    EngineLoop? _loop;

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "template-bench-" + Guid.NewGuid().ToString("N"));
        _loop = BenchEngine.Create(_root);
        ComponentTypes.Register(typeof(Soldier));
        var json = TemplateJson(Objects);
        _jsonFile = Path.Combine(_root, "army.json");
        File.WriteAllBytes(_jsonFile, json);
        var bundles = Path.Combine(_root, "package", BundleManager.BundlesFolder);
        var bundleFile = Path.Combine(bundles, BundleName);
        Directory.CreateDirectory(Path.GetDirectoryName(bundleFile)!);
        File.WriteAllBytes(bundleFile, BundleFile.Write(BundleName, [new BundleEntry("army", nameof(Prefab), json)], "army"));
        var manifest = new BundleManifest([new BundleInfo(BundleName, new string('0', 32), [])]);
        File.WriteAllBytes(Path.Combine(bundles, "bundles"),
            BundleFile.Write("bundles", [new BundleEntry(BundleManifest.AssetName, nameof(BundleManifest), manifest.ToJson())]));
        ResourceManager.bundleExt = ".bundle";
        ResourceManager.Init("bundles");
        if (LoadAndInstantiateFromBundle() != ReadJsonAndCreateObjects())
            throw new InvalidOperationException("the two sides build different trees");
        // "Cold" is the bundle, not the code: both sides run for a while first, so that a short job on a busy
        // machine measures them after the runtime has finished optimising their methods.
        var warm = System.Diagnostics.Stopwatch.StartNew();
        while (warm.Elapsed < TimeSpan.FromSeconds(4))
        {
            LoadAndInstantiateFromBundle();
            ReadJsonAndCreateObjects();
        }
    }

    /// <summary>A root, groups of a parent and four soldiers, and up to four more soldiers: <paramref name="objects"/> objects in all.</summary>
    static byte[] TemplateJson(int objects)
    {
        int groups = (objects - 1) / 5;
        object Soldier(string name, int g, int i) => new
        {
            name,
            transform = new { position = new[] { i, g, 0f } },
            components = new[]
            {
                new { type = nameof(TemplateLoadBenchmark.Soldier), fields = new
                {
                    speed = 1.5f + i, level = g, veteran = i % 2 == 0, title = $"soldier {g}.{i}",
                    home = new[] { g, 0f, i }, tint = new[] { 1f, 0.5f, 0.25f, 1f },
                } },
            },
        };
        var children = new List<object>();
        for (int g = 0; g < groups; g++)
            children.Add(new { name = $"group{g}", children = Enumerable.Range(0, 4).Select(i => Soldier($"soldier{g}_{i}", g, i)).ToArray() });
        for (int i = 0; i < objects - 1 - 5 * groups; i++) children.Add(Soldier($"extra{i}", groups, i));
        return Encoding.UTF8.GetBytes(JsonSerializer.Serialize(new { root = new { name = "Army", children } }));
    }

    [Benchmark]
    public int LoadAndInstantiateFromBundle()
    {
        var army = ResourceManager.Instantiate(TemplatePath) ?? throw new InvalidOperationException("the template did not instantiate");
        int count = CountTree(army.transform);
        EngineObject.DestroyNow(army);
        ResourceManager.ClearMemory();
        return count;
    }

    [Benchmark(Baseline = true)]
    public int ReadJsonAndCreateObjects()
    {
        using var json = JsonDocument.Parse(File.ReadAllBytes(_jsonFile));
        var army = Create(json.RootElement.GetProperty("root"), null);
        int count = CountTree(army.transform);
        EngineObject.DestroyNow(army);
        return count;
    }

    static GameObject Create(JsonElement e, Transform? parent)
    {
        var go = new GameObject(e.GetProperty("name").GetString()!);
        if (parent is not null) go.transform.SetParent(parent, false);
        if (e.TryGetProperty("transform", out var t) && t.TryGetProperty("position", out var p))
            go.transform.localPosition = new Vector3(p[0].GetSingle(), p[1].GetSingle(), p[2].GetSingle());
        if (e.TryGetProperty("components", out var components))
            foreach (var c in components.EnumerateArray())
            {
                var f = c.GetProperty("fields");
                var s = go.AddComponent<Soldier>();
                s.speed = f.GetProperty("speed").GetSingle();
                s.level = f.GetProperty("level").GetInt32();
                s.veteran = f.GetProperty("veteran").GetBoolean();
                s.title = f.GetProperty("title").GetString()!;
                var h = f.GetProperty("home");
                s.home = new Vector3(h[0].GetSingle(), h[1].GetSingle(), h[2].GetSingle());
                var c4 = f.GetProperty("tint");
                s.tint = new Color(c4[0].GetSingle(), c4[1].GetSingle(), c4[2].GetSingle(), c4[3].GetSingle());
            }
        if (e.TryGetProperty("children", out var children))
            foreach (var child in children.EnumerateArray()) Create(child, go.transform);
        return go;
    }

    static int CountTree(Transform t)
    {
        int n = 1;
        for (int i = 0; i < t.childCount; i++) n += CountTree(t.GetChild(i));
        return n;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        ResourceManager.ForceClearAll();
        _loop?.Dispose();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }
}
