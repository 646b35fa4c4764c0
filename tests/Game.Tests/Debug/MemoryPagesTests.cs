using System.Numerics;
using Engine;
using Engine.Assets;
using Framework;
using static Framework.DebugObjectProfilerPanel;

namespace Game.Tests.Debug;

/// <summary>The object and memory pages of the profiler tab: snapshots, their differences, duplicates and sizes.</summary>
public sealed class MemoryPagesTests : IDisposable
{
    readonly DebugToolFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>An engine object of a kind nothing else in the world has.</summary>
    sealed class Probe(string name) : EngineObject(name);

    static Material Mat(string name) => new("shader/a", name);
    static AnimationClip Clip(string name, float length = 1.5f) => new(name, length, false, [], []);

    // Each type as "Type count size: name/desc count size; …".
    static string[] Figures(TimeSample s) =>
        s.typeSamples.Select(t => $"{t.type.Name} {t.count} {t.size}: " + string.Join("; ", t.samples.Select(r => $"{r.name}/{r.desc} {r.count} {r.size}"))).ToArray();

    [Fact]
    public void ObjectPage_FirstSnapshotComparesAsItself_TwoEqualOnesDifferByNothing()
    {
        var page = new DebugObjectProfilerPanel();
        List<EngineObject> objects = [Mat("m"), Mat("m"), Clip("c")];
        var first = page.TakeSample(objects);
        Assert.Same(first, page.shown);
        // One name and description make one row of two.
        Assert.Contains("Material 2 1024: m/shader/a 2 1024", Figures(first));
        page.TakeSample(objects);
        var diff = page.shown!;
        Assert.Equal((0, 0L, 0), (diff.count, diff.size, diff.typeSamples.Count));
    }

    [Fact]
    public void ObjectPage_Difference_ShowsVanishedTypesNegated_NewTypesWhole_AndRowsWhoseSizeAlone_Changed()
    {
        var page = new DebugObjectProfilerPanel();
        var small = new Texture2D(2, 2, name: "grows");
        var mesh = new Mesh("keep") { vertices = new Vector3[3] };
        var earlier = page.TakeSample([Clip("gone"), mesh, small]);
        // Same name and description ("RGBA32 2x2" both) but a new size: the same count, more bytes.
        var bigger = new Texture2D(2, 2, mipChain: true, name: "grows");
        page.TakeSample([mesh, bigger, Mat("new1"), Mat("new2")]);
        var diff = Figures(page.shown!);
        Assert.Equal([
            "Material 2 1024: new1/shader/a 1 512; new2/shader/a 1 512",
            "Texture2D 0 5: grows/RGBA32 2x2 0 5",
            "AnimationClip -1 0: gone/1.50s -1 0"], diff);
        // The earlier snapshot itself keeps its positive figures.
        page.compare = false;
        page.selected = earlier;
        Assert.Contains("AnimationClip 1 0: gone/1.50s 1 0", Figures(page.shown!));
    }

    public static TheoryData<string, Func<EngineObject>, string> Descriptions => new()
    {
        { "clip", () => Clip("c", 1.5f), "1.50s" },
        { "material", () => Mat("m"), "shader/a" },
        { "mesh", () => new Mesh { vertices = new Vector3[24] }, "24vs" },
        { "texture", () => new Texture2D(256, 256), "RGBA32 256x256" },
        { "RGB texture", () => new Texture2D(4, 8, TextureFormat.RGB24), "RGB24 4x8" },
        { "scene object", () => new GameObject("g"), "" },
    };

    [Theory]
    [MemberData(nameof(Descriptions))]
    public void ObjectPage_DescribesEachKind(string kind, Func<EngineObject> make, string desc) => Assert.True(desc == GetObjectDesc(make()), kind);

    [Fact]
    public void ObjectPage_CompareSave_AddsCompareToTheName_AndWritesEveryRow()
    {
        var page = new DebugObjectProfilerPanel();
        page.TakeSample([]);
        page.TakeSample(Enumerable.Range(0, 8).Select(i => (EngineObject)Mat("m" + i)).ToList());
        page.SaveTimeSample(page.shown!, true);
        var file = Assert.Single(Directory.GetFiles(App.persistentDataPath + "/DebugTool/", "ObjectProfiler_*"));
        Assert.Matches(@"/ObjectProfiler_\d{8}_\d{6}_Compare\.md$", file);
        var text = File.ReadAllText(file);
        Assert.StartsWith("### Total:8 Objects (4.00 KB) at ", text);
        Assert.Contains("\n----\n * 8 Material (4.00 KB)\n\n| Name | Desc | Count | Size |\n| - | - | - | - |\n| m", text);
        Assert.Equal(8, text.Split('\n').Count(l => l.StartsWith("| m") && l.EndsWith(" | shader/a | 1 | 512 Bytes |")));
    }

    [Fact]
    public void ObjectPage_SnapshotOfTheWorld_FindsALiveTextureThroughTheRegistry()
    {
        var page = new DebugObjectProfilerPanel();
        var tex = new Texture2D(16, 16, name: "through the registry");
        var sample = page.TakeSample();
        Assert.Contains(sample.typeSamples.Single(t => t.type == typeof(Texture2D)).samples, s => s.name == tex.name && s.size == 1024);
        GC.KeepAlive(tex);
    }

    [Fact]
    public void MemoryPage_MarksAllButTheFirstOfEqualObjects_Shows300Rows_AndCountsAll()
    {
        var page = new DebugMemoryProfilerPanel<Probe>("Probe");
        _f.tool.AddPanel("Profiler/Memory/Probe", page);
        var keep = new List<Probe> { new("dup"), new("dup"), new("dup") };
        for (int i = 0; i < 397; i++) keep.Add(new Probe("p" + i.ToString("D3")));
        page.TakeSample();
        Assert.Equal(400, page.samples.Count);
        Assert.Equal((2, 2 * Engine.Diagnostics.RuntimeMemory.ObjectSize), (page.duplicateCount, page.duplicateSampleSize));
        Assert.Equal([false, true, true], page.samples.Where(s => s.Name == "dup").Select(s => s.Highlight));

        _f.ClickIcon();
        foreach (var tab in new[] { "Profiler", "Memory", "Probe" })
        {
            _f.Step();
            _f.ClickLabel("<b>" + tab + "</b>");
        }
        _f.Step();
        Assert.Equal(DebugMemoryProfilerPanel<Probe>.MaxRows, _f.labels.Count(l => l.text is "Probe" or "<color=yellow>Probe</color>"));
        Assert.Equal(2, _f.labels.Count(l => l.text == "<color=yellow>dup</color>"));
        Assert.Contains(_f.labels, l => l.text.StartsWith("<b>400 Probes (25.00 KB) obtained at ", StringComparison.Ordinal)
            && l.text.EndsWith(", while 2 Probes (128 Bytes) might be duplicated.</b>", StringComparison.Ordinal));
        GC.KeepAlive(keep);
    }

    [Theory]
    [InlineData(1023L, "1023 Bytes")]
    [InlineData(1024L, "1.00 KB")]
    [InlineData(1572864L, "1.50 MB")]
    [InlineData(3221225472L, "3.00 GB")]
    public void MemoryPage_SizeText(long size, string text) => Assert.Equal(text, DebugMemoryProfilerPanel<Probe>.GetSizeString(size));
}
