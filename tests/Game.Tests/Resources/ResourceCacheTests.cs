using Engine;
using Engine.Assets;
using TQ.Mgr;

namespace Game.Tests.Resources;

public class ResourceCacheTests : RequestFixture
{
    static TextAsset Text(string name) => new(name, [1, 2, 3]);

    /// <summary>A 1024 × 1024 texture counts 4 MB against the UI budget.</summary>
    static Texture2D FourMegabytes(string name) => new(1024, 1024, name: name);

    [Theory]
    [InlineData("ui/icon.bundle", "", "icon@ui/icon.bundle")]
    [InlineData("ui/icon.bundle", null, "icon@ui/icon.bundle")]
    [InlineData("level/town/town.scene", "", "town@level/town/town.scene")]
    [InlineData("ui/icon.bundle", "sword", "sword@ui/icon.bundle")]
    public void CacheKey_IsAssetNameAtBundlePath(string bundlePath, string? assetName, string key)
    {
        Assert.Equal(key, ResourceCache.GetCacheKey(bundlePath, assetName));
    }

    [Theory]
    [InlineData("icon@gui/atlas/common.bundle", true)]
    [InlineData("hit@effect/prefabs/ui/hit.bundle", true)]
    [InlineData("icon@GUI/atlas/common.bundle", false)]
    [InlineData("stone@textures.bundle", false)]
    public void Insert_PutsUiKeysInTheUiTables(string key, bool ui)
    {
        var cache = new ResourceCache(10);
        cache.Insert(key, Text("a"));
        Assert.Equal(ui ? (0, 1) : (1, 0), (cache.mainCount, cache.uiMainCount));
    }

    [Fact]
    public void Insert_OfACachedKey_KeepsTheFirstData()
    {
        var cache = new ResourceCache(10);
        var first = Text("first");
        var item = cache.Insert("a@data.bundle", first);
        Assert.Same(item, cache.Insert("a@data.bundle", Text("second")));
        Assert.Same(first, cache.LookUp("a@data.bundle")!.data);
        Assert.Null(cache.LookUp("b@data.bundle"));
    }

    [Fact]
    public void OtherFree_OverTheLimit_KeepsTheMostRecentlyTouchedHalfStrongly()
    {
        var cache = new ResourceCache(10);
        var keys = Enumerable.Range(0, 11).Select(i => $"a{i}@data.bundle").ToArray();
        var assets = keys.Select(k => Text(k)).ToArray();
        for (int i = 0; i < keys.Length; i++)
        {
            cache.Insert(keys[i], assets[i]);
            Engine.Step();
        }
        cache.LookUp(keys[0]);

        Assert.True(cache.TryOtherFree());
        Assert.Equal((5, 6), (cache.mainCount, cache.weakCount));
        Assert.False(cache.TryOtherFree());

        // keys 0 (touched last) and 7..10 stay; the others are weak and revive while their asset lives.
        var revived = cache.LookUp(keys[3])!;
        Assert.Same(assets[3], revived.data);
        Assert.Equal((6, 5), (cache.mainCount, cache.weakCount));
    }

    [Fact]
    public void WeakEntryOfADestroyedAsset_IsDroppedByTheLookupThatFindsIt()
    {
        var cache = new ResourceCache(0);
        var asset = Text("gone");
        cache.Insert("gone@data.bundle", asset);
        Engine.Step();
        cache.Insert("kept@data.bundle", Text("kept"));
        Assert.True(cache.TryOtherFree());
        Assert.Equal(1, cache.weakCount);

        EngineObject.DestroyNow(asset);
        Assert.Null(cache.LookUp("gone@data.bundle"));
        Assert.Equal(0, cache.weakCount);
    }

    [Fact]
    public void FreeWeakCache_DropsOnlyTheDeadEntries()
    {
        var cache = new ResourceCache(10);
        var dead = Text("dead");
        var alive = Text("alive");
        cache.Insert("dead@data.bundle", dead);
        cache.Insert("alive@gui/a.bundle", alive);
        cache.Clear();
        Assert.Equal((0, 0, 1, 1), (cache.mainCount, cache.uiMainCount, cache.weakCount, cache.uiWeakCount));

        EngineObject.DestroyNow(dead);
        cache.TryFreeWeakCache();
        Assert.Equal((0, 1), (cache.weakCount, cache.uiWeakCount));
        Assert.Same(alive, cache.LookUp("alive@gui/a.bundle")!.data);
    }

    [Fact]
    public void UiBudget_CountsTexturesAndTheUiPassKeepsTheRecentHalfWithinIt()
    {
        var cache = new ResourceCache(100);
        cache.Insert("label@gui/prefabs/label.bundle", Text("label"));
        for (int i = 0; i < 12; i++)
        {
            Engine.Step();
            cache.Insert($"t{i}@gui/atlas/a.bundle", FourMegabytes($"t{i}"));
        }
        Assert.Equal(48, cache.uiMemory, 6);

        Assert.True(cache.TryUIFree());
        Assert.Equal((6, 7), (cache.uiMainCount, cache.uiWeakCount));
        Assert.Equal(24, cache.uiMemory, 6);
        Assert.NotNull(cache.LookUp("label@gui/prefabs/label.bundle"));
        Assert.False(cache.TryUIFree());
    }

    [Fact]
    public void TryFree_SkipsTheUiPassWhenTheOtherPassFreedSomething()
    {
        var cache = new ResourceCache(1);
        for (int i = 0; i < 11; i++) cache.Insert($"t{i}@gui/atlas/a.bundle", FourMegabytes($"t{i}"));
        cache.Insert("a@data.bundle", Text("a"));
        cache.Insert("b@data.bundle", Text("b"));

        cache.TryFree();
        Assert.Equal((1, 1), (cache.mainCount, cache.weakCount));
        Assert.Equal(11, cache.uiMainCount);

        cache.TryFree();
        Assert.Equal(5, cache.uiMainCount);
        Engine.Step(5);
    }

    [Fact]
    public void Clear_DemotesEverythingAndTheUiBudgetCountsNothingHeld()
    {
        var cache = new ResourceCache(10);
        var texture = FourMegabytes("t");
        cache.Insert("t@gui/atlas/a.bundle", texture);
        cache.Clear();
        Assert.Equal(0, cache.uiMemory);
        Assert.False(cache.TryUIFree());
        Assert.Same(texture, cache.LookUp("t@gui/atlas/a.bundle")!.data);
        Assert.Equal(4, cache.uiMemory, 6);
    }

    [Fact]
    public void Requests_AreFetchableUntilTheFrameInWhichTheyComplete()
    {
        var cache = new ResourceCache(10);
        var request = new AssetRequest(new BundleRequest(BundleContent.BundlePath("absent.bundle")), "a");
        cache.AddRequest("a@absent.bundle", request);
        Assert.Same(request, cache.FetchRequest("a@absent.bundle"));
        request.Start();
        for (int i = 0; i < 10 && !request.isDone; i++) Engine.Step();
        Assert.True(request.isDone);
        Assert.Null(cache.FetchRequest("a@absent.bundle"));
    }

    [Fact]
    public void AddRequest_OfADoneRequest_IsRefusedWithALog()
    {
        using var log = new CapturedLog();
        var cache = new ResourceCache(10);
        var done = AssetRequest.GetEmptyAssetRequest(Text("a"));
        cache.AddRequest("a@x.bundle", done);
        Assert.Null(cache.FetchRequest("a@x.bundle"));
        Assert.True(log.Has(LogType.Error, "Caching a Request already Done is Not Allowed : "));
    }

    [Fact]
    public void DebugPrintCache_ListsTheUiTablesAndTheLiveWeakEntriesMatchingTheFilter()
    {
        var cache = new ResourceCache(10);
        var weak = Text("old");
        cache.Insert("old@gui/atlas/a.bundle", weak);
        cache.Insert("other@gui/atlas/b.bundle", Text("other"));
        cache.Clear();
        cache.Insert("icon@gui/atlas/a.bundle", Text("icon"));

        var text = cache.DebugPrintCache("atlas/a");
        Assert.StartsWith("uiMainCache all 1\nicon ", text);
        Assert.Contains("-----------------------------------------\nuiWeakCache all 2\nold@gui/atlas/a.bundle ", text);
        Assert.DoesNotContain("other@", text);
    }
}
