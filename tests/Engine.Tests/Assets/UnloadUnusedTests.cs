using System.Runtime.CompilerServices;
using Engine.Assets;

namespace Engine.Tests.Assets;

public sealed class UnloadUnusedTests : IDisposable
{
    readonly TestEngine _engine = new();
    readonly ContentFixture _content;

    public UnloadUnusedTests()
    {
        _content = new ContentFixture(_engine)
            .Text("data/a.txt", "a").Text("data/b.txt", "b").Text("data/c.txt", "c");
        _content.Build();
    }

    public void Dispose() => _engine.Dispose();

    [MethodImpl(MethodImplOptions.NoInlining)]
    static void LoadAndDrop(Bundle bundle, string name) => Assert.NotNull(bundle.LoadAsset<TextAsset>(name));

    [Fact]
    public void ReleasesOnlyWhatNothingReferences_OverFrames()
    {
        var bundle = _content.Open("data.bundle");
        var heldByCode = bundle.LoadAsset<TextAsset>("a")!;
        var heldByScene = new GameObject("Scene holder").AddComponent<AssetField>();
        heldByScene.asset = bundle.LoadAsset<TextAsset>("b");
        LoadAndDrop(bundle, "c");

        IReadOnlyList<string>? announced = null;
        LoadedAssets.Unloaded += OnUnloaded;
        try
        {
            var op = LoadedAssets.UnloadUnused();
            Assert.False(op.isDone);
            var frames = 0;
            while (!op.isDone) { Assert.InRange(op.progress, 0f, 1f); _engine.Step(); frames++; }
            Assert.True(frames >= 2);
            Assert.Equal(["data.bundle:c"], op.unloaded);
            Assert.Equal(op.unloaded, announced);
        }
        finally { LoadedAssets.Unloaded -= OnUnloaded; }
        Assert.Equal(2, LoadedAssets.count);
        Assert.Equal("a", heldByCode.text);
        Assert.Equal("b", ((TextAsset)heldByScene.asset!).text);
        void OnUnloaded(IReadOnlyList<string> paths) => announced = paths;
    }

    [Fact]
    public void UnloadingOneAsset_FreesItAtOnce_AnnouncesItOnce_AndTheBundleLoadsItAfresh()
    {
        var bundle = _content.Open("data.bundle");
        var asset = bundle.LoadAsset<TextAsset>("a")!;
        var other = bundle.LoadAsset<TextAsset>("b")!;
        var announced = new List<string>();
        LoadedAssets.Unloaded += OnUnloaded;
        try
        {
            LoadedAssets.Unload(asset);
            LoadedAssets.Unload(asset);
            LoadedAssets.Unload(null);
            Assert.Equal(["data.bundle:a"], announced);
            Assert.False(asset.IsAlive());
            Assert.True(other.IsAlive());
            // Forgotten at once: a later sweep does not report it a second time.
            var sweep = LoadedAssets.UnloadUnused();
            sweep.Finish();
            Assert.DoesNotContain("data.bundle:a", sweep.unloaded);
        }
        finally { LoadedAssets.Unloaded -= OnUnloaded; }
        var again = bundle.LoadAsset<TextAsset>("a")!;
        Assert.NotSame(asset, again);
        Assert.Equal("a", again.text);
        void OnUnloaded(IReadOnlyList<string> paths) => announced.AddRange(paths);
    }

    [Fact]
    public void DestroyedAssets_AreForgotten_AndFinishNowRunsEveryStep()
    {
        var bundle = _content.Open("data.bundle");
        var asset = bundle.LoadAsset<TextAsset>("a")!;
        bundle.Unload(true);
        Assert.False(asset.IsAlive());
        var op = LoadedAssets.UnloadUnused();
        op.Finish();
        Assert.True(op.isDone);
        Assert.Contains("data.bundle:a", op.unloaded);
    }
}

/// <summary>A component that keeps an asset the way scene objects do.</summary>
public sealed class AssetField : Script
{
    public Asset? asset;
}
