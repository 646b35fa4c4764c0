using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Assets;
using Framework;

namespace Bench;

/// <summary>
/// A template of 500 objects loaded from its bundle through the loader and instantiated, each time from a
/// closed bundle; the baseline reads the same bundle file and parses the template's JSON, in the same run.
/// </summary>
[MemoryDiagnoser]
public class TemplateLoadBenchmark
{
    const string TemplatePath = "bench/army.prefab";
    const string BundleName = "bench/army.prefab.bundle";

    string _root = "";
    string _bundleFile = "";
    EngineLoop? _loop;

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "template-bench-" + Guid.NewGuid().ToString("N"));
        _loop = new EngineLoop(new EngineOptions
        {
            PersistentDataPath = Path.Combine(_root, "data"),
            StreamingAssetsPath = Path.Combine(_root, "package"),
            TemporaryCachePath = Path.Combine(_root, "cache"),
            ManualClock = true,
        });
        var bundles = Path.Combine(_root, "package", BundleManager.BundlesFolder);
        _bundleFile = Path.Combine(bundles, BundleName);
        Directory.CreateDirectory(Path.GetDirectoryName(_bundleFile)!);
        File.WriteAllBytes(_bundleFile, BundleFile.Write(BundleName, [new BundleEntry("army", nameof(Prefab), TemplateJson())], "army"));
        var manifest = new BundleManifest([new BundleInfo(BundleName, new string('0', 32), [])]);
        File.WriteAllBytes(Path.Combine(bundles, "bundles"),
            BundleFile.Write("bundles", [new BundleEntry(BundleManifest.AssetName, nameof(BundleManifest), manifest.ToJson())]));
        ResourceManager.bundleExt = ".bundle";
        ResourceManager.Init("bundles");
    }

    /// <summary>A root with 99 groups of a parent and four leaves, and four more leaves: 500 objects.</summary>
    static byte[] TemplateJson()
    {
        var children = new List<object>();
        for (int g = 0; g < 99; g++)
        {
            var leaves = Enumerable.Range(0, 4).Select(i => new { name = $"leaf{g}_{i}", transform = new { position = new[] { i, g, 0f } } }).ToArray();
            children.Add(new { name = $"group{g}", children = leaves });
        }
        for (int i = 0; i < 4; i++) children.Add(new { name = $"extra{i}" });
        return Encoding.UTF8.GetBytes(JsonSerializer.Serialize(new { root = new { name = "Army", children } }));
    }

    [Benchmark]
    public int LoadAndInstantiateFromBundle()
    {
        var army = ResourceManager.Instantiate(TemplatePath) ?? throw new InvalidOperationException("the template did not instantiate");
        int count = army.transform.childCount;
        EngineObject.DestroyNow(army);
        ResourceManager.ClearMemory();
        return count;
    }

    [Benchmark(Baseline = true)]
    public int ReadBundleAndParseJson()
    {
        var bytes = File.ReadAllBytes(_bundleFile);
        var contents = BundleFile.Read(bytes, _bundleFile);
        using var json = JsonDocument.Parse(contents.PayloadCopy(contents.Entries[0]));
        return json.RootElement.GetProperty("root").GetProperty("children").GetArrayLength();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        ResourceManager.ForceClearAll();
        _loop?.Dispose();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }
}
