using System.Text;
using Engine;
using Engine.Assets;
using Framework;

namespace Game.Tests.Resources;

/// <summary>Bundles of one text each under a hand-made manifest, for lookups and dependency graphs the builder cannot make.</summary>
public sealed class BundleLoadingTests : LoaderFixture
{
    void Graph(params (string name, string[] dependencies, bool onDisk)[] bundles)
    {
        foreach (var (name, _, onDisk) in bundles)
        {
            if (!onDisk) continue;
            var file = Path.Combine(BundleFolder, name);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, BundleFile.Write(name, [new BundleEntry("note", nameof(TextAsset), Encoding.UTF8.GetBytes(name))]));
        }
        var manifest = new BundleManifest(bundles.Select(b => new BundleInfo(b.name, new string('0', 32), b.dependencies)));
        File.WriteAllBytes(Path.Combine(BundleFolder, "graph"),
            BundleFile.Write("graph", [new BundleEntry(BundleManifest.AssetName, nameof(BundleManifest), manifest.ToJson())]));
        ResourceManager.Init("graph");
    }

    [Theory]
    [InlineData("UI/Common/Btn.png", "ui/common.bundle")]
    [InlineData("ui/common.bundle", "ui/common.bundle")]
    [InlineData("ui/common/a/b.asset:btn", "ui/common.bundle")]
    [InlineData("ui/common/x.png", "ui/common.bundle")]
    [InlineData("ui/other/x.png", "ui.bundle")]
    [InlineData("plain/x.txt", "plain")]
    [InlineData("plainer.txt", "plainer.txt")]
    [InlineData("Nowhere/At/All.png", "nowhere/at/all.png")]
    public void FindBundle_TakesTheLongestEnclosingBundle_OrThePathItself(string path, string bundle)
    {
        Graph(("ui/common.bundle", [], false), ("ui.bundle", [], false), ("plain", [], false));
        using var log = new CapturedLog();
        Assert.Equal(bundle, BundleManager.FindBundle(path));
        bool known = bundle.EndsWith(".bundle") || bundle == "plain";
        Assert.Equal(known ? 0 : 1, log.Texts(LogType.Warning).Count(t => t == "没找到Bundle：" + path.ToLowerInvariant()));
    }

    [Theory]
    [InlineData("ui/common/btn.png", "ui/common.bundle", "btn")]
    [InlineData("ui/common.bundle:Icon", "ui/common.bundle", "Icon")]
    [InlineData("ui/common/a.b/c", "ui/common.bundle", "c")]
    public void FindBundle_SplitsTheAssetName(string path, string bundle, string asset)
    {
        Graph(("ui/common.bundle", [], false));
        Assert.Equal(bundle, BundleManager.FindBundle(path, out var name));
        Assert.Equal(asset, name);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SharedDependency_LoadsOnce_CountedByEachHolder(bool fromFileAsync)
    {
        BundleTask.loadFromFileAsync = fromFileAsync;
        Graph(("a.bundle", ["b.bundle", "c.bundle"], true), ("b.bundle", ["c.bundle"], true), ("c.bundle", [], true));
        using var a = ResourceManager.LoadBundleAsync("a.bundle");
        Frames(10);
        Assert.True(a.isDone && !a.isError, a.error);
        Assert.Equal(3, BundleTaskOf("c.bundle")!.refCount);
        Assert.Equal(2, BundleTaskOf("b.bundle")!.refCount);
        Assert.Equal(3, BundleManager.taskes.Count);
        Assert.Equal("a.bundle", ((BundleTask)a.task!).bundle!.name);
    }

    [Fact]
    public void Cycle_InTheManifest_EndsInsteadOfRecursing()
    {
        Graph(("a.bundle", ["b.bundle"], true), ("b.bundle", ["a.bundle"], true));
        using var a = ResourceManager.LoadBundle("a.bundle");
        Assert.False(a.isError);
        Assert.Empty(BundleTaskOf("b.bundle")!.dependiences ?? []);
        Assert.Equal(2, BundleTaskOf("b.bundle")!.refCount);
    }

    [Fact]
    public void LastHandleGone_UnloadsTheBundleAtTheNextSweep_AndItsDependenciesAfterIt()
    {
        Graph(("a.bundle", ["b.bundle", "c.bundle"], true), ("b.bundle", ["c.bundle"], true), ("c.bundle", [], true));
        var a = ResourceManager.LoadBundle("a.bundle");
        var opened = new[] { "a.bundle", "b.bundle", "c.bundle" }.Select(n => BundleTaskOf(n)!.bundle!).ToArray();
        a.Dispose();
        Frames(1, 2f);
        Assert.Null(BundleTaskOf("a.bundle"));
        Assert.True(opened[0].IsDestroyed);
        Frames(1, 2f);
        Frames(1, 2f);
        Assert.Empty(BundleManager.taskes);
        Assert.All(opened, b => Assert.True(b.IsDestroyed));
        Assert.Empty(Bundle.GetAllLoaded());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void FailedDependency_FailsItsDependents_WithBothNames(bool async)
    {
        Graph(("a.bundle", ["c.bundle"], true), ("c.bundle", [], false));
        using var a = async ? ResourceManager.LoadBundleAsync("a.bundle") : ResourceManager.LoadBundle("a.bundle");
        if (async) Frames(5);
        Assert.Equal("file not exist, path:c.bundle, path:a.bundle", a.error);
        Assert.Null(Bundle.Find("a.bundle"));
    }

    [Theory]
    [InlineData(false, "../outside.bundle")]
    [InlineData(true, "../outside.bundle")]
    [InlineData(false, "/etc/passwd")]
    public void ARefusedDependencyName_IsLeftOut_AndItsDependentLoadsWithTheRest(bool async, string refused)
    {
        using var log = new CapturedLog();
        Graph(("a.bundle", [refused, "c.bundle"], true), ("c.bundle", [], true));
        using var a = async ? ResourceManager.LoadBundleAsync("a.bundle") : ResourceManager.LoadBundle("a.bundle");
        if (async) Frames(5);
        Assert.True(a.isDone && !a.isError, a.error);
        Assert.NotNull(Bundle.Find("c.bundle"));
        Assert.True(log.Has(LogType.Error, $"names the dependency {refused}, which is refused"));
    }

    [Theory]
    [InlineData("../outside.bundle")]
    [InlineData("a\0b.bundle")]
    public void BundleNameLeadingOutOfTheBundleFolder_IsRefused(string name)
    {
        using var log = new CapturedLog();
        Assert.Null(BundleManager.DefaultBundlePath(name));
        using var request = ResourceManager.LoadBundle(name);
        Assert.StartsWith("file not exist", request.error);
        Assert.True(log.Has(LogType.Error, "leads out of the bundle folder"));
    }
}
