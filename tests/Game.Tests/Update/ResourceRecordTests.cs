using Engine;
using TQ.Mgr;
using TQ.Utility;

namespace Game.Tests.Update;

/// <summary>The resource updater's sorting of the server's patch list and its version record.</summary>
public sealed class ResourceRecordTests : IDisposable
{
    readonly TestEngine _engine = new();

    public void Dispose()
    {
        PVersion.Reset();
        _engine.Dispose();
    }

    static ResPatchInfo Patch(string buildVer, PatchType type = PatchType.Base, PatchUpdateType update = PatchUpdateType.Slience, int resVer = 1) =>
        new() { buildVer = buildVer, patchType = type, updateType = update, resVer = resVer };

    [Theory]
    [InlineData(new[] { PatchUpdateType.Slience, PatchUpdateType.Confirm, PatchUpdateType.Slience }, PatchUpdateType.Confirm)]
    [InlineData(new[] { PatchUpdateType.Force, PatchUpdateType.Confirm, PatchUpdateType.Slience }, PatchUpdateType.Force)]
    [InlineData(new[] { PatchUpdateType.Confirm, PatchUpdateType.Slience, PatchUpdateType.Force }, PatchUpdateType.Force)]
    [InlineData(new[] { PatchUpdateType.Slience, PatchUpdateType.Slience }, PatchUpdateType.Slience)]
    public void UpdateType_IsTheStrongestOfTheNewPatches(PatchUpdateType[] types, PatchUpdateType expected)
    {
        var updater = new ResourcesUpdater();
        updater.SortServerPatches(types.Select((t, i) => Patch("p" + i, update: t)).ToList());
        Assert.Equal(expected, updater.updateType);
        Assert.Equal(types.Length, updater.activePatchList.Count);
    }

    [Fact]
    public void ServerPatches_GoToTheListOfTheirType_RecordedOnesStayOut_AndARecordedPreloadIsToBeApplied()
    {
        var updater = new ResourcesUpdater();
        updater.UpdateResourcesVersion(Patch("old"), null, PatchType.Base);
        updater.UpdateResourcesVersion(Patch("pre", PatchType.Pre), null, PatchType.Pre);

        updater.SortServerPatches([Patch("old"), Patch("pre"), Patch("new"), Patch("ahead", PatchType.Pre), Patch("extra", PatchType.Ex), Patch("odd", (PatchType)7)]);

        Assert.Equal(["new"], updater.activePatchList.Select(p => p.buildVer));
        Assert.Equal(["pre"], updater.preloadedPatchList.Select(p => p.buildVer));
        Assert.Equal(["ahead"], updater.preloadPatchList.Select(p => p.buildVer));
        Assert.Equal(["extra"], updater.exPatchList.Select(p => p.buildVer));
    }

    [Fact]
    public void TwoPatchesOfOneResourceVersion_AreBothRecorded_SoNeitherIsFetchedAgain()
    {
        var updater = new ResourcesUpdater();
        updater.UpdateResourcesVersion(Patch("a", resVer: 5), new() { ["x.bundle"] = new("aa", 1), ["gone.bundle"] = new("bb", 2) }, PatchType.Base);
        updater.UpdateResourcesVersion(Patch("b", resVer: 5), new() { ["x.bundle"] = new("cc", 3), ["gone.bundle"] = new("", 0) }, PatchType.Base);

        Assert.Equal(["a", "b"], updater.resVer!.patchList.Select(p => p.buildVer));
        Assert.Equal(("cc", 3), (updater.resVer.patchFiles["x.bundle"].md5, updater.resVer.patchFiles["x.bundle"].size));
        Assert.False(updater.resVer.patchFiles.ContainsKey("gone.bundle"));
        Assert.Equal(5, PVersion.resVer);
        updater.SortServerPatches([Patch("a", resVer: 5), Patch("b", resVer: 5)]);
        Assert.Empty(updater.activePatchList);
    }
}
