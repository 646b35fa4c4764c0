using Engine;
using Engine.Assets;
using TQ.FwGame;

namespace Game.Tests.Entities;

/// <summary>Asset load bodies on a model root's queue, over the entity fixture's bundles and resource manager.</summary>
public sealed class AssetLoadTaskTests : EntityFixture
{
    [Theory]
    [InlineData("models/door.prefab", true)]
    [InlineData("models/none.prefab", false)]
    public void AssetLoad_CompletesWithTheAsset_OrSilentlyWithout(string path, bool found)
    {
        var owner = new GameObject("ModelRoot");
        var scheduler = owner.AddComponent<TaskQueuedScheduler>();
        var load = new AssetLoadTask(path, owner);
        Asset? seen = null;
        bool done = false;
        scheduler.PushTask(load, null, body => { seen = ((AssetLoadTask)body!).asset; done = true; });
        for (int i = 0; i < 20 && !done; i++) Engine.Step();

        Assert.True(done);
        Assert.Equal(found, seen is Prefab);
        Assert.DoesNotContain(Logged.Entries, e => e.type == LogType.Error && e.text.Contains("AssetLoadTask"));
        EngineObject.DestroyNow(owner);
        Assert.True(load.request!.disposed);
        load.Destroy();
        Assert.Null(load.asset);
    }
}
