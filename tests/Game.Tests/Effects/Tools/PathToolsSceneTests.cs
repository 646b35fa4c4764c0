using Engine;
using Framework;

namespace Game.Tests.Effects.Tools;

/// <summary>The tools the developers' path scene carries in a development build, as the scene is opened.</summary>
public sealed class PathToolsSceneTests() : ToolFixture(640, 360, developmentBuild: true)
{
    [Fact]
    public void TheRingTool_MakesOneCopyOutOnItsRing_RemovesItAfterFiveSeconds_AndTheTestRunMakesANewOne()
    {
        PathsDemo.Register();
        Assert.NotNull(Scenes.Load(PathsDemo.SceneName));
        Step(5);
        var ring = GameObject.Find("circle create")!.transform;
        Assert.Equal(1, ring.childCount);
        var copy = ring.GetChild(0);
        Assert.True(copy.gameObject.activeSelf);
        Assert.InRange(copy.localPosition.Length(), 1f, 2f);

        Step(50);
        Assert.Equal(0, ring.childCount);

        GameObject.Find("export info")!.GetComponent<ExportInfoToPerfab>()!.startTestAction!();
        Step(2);
        Assert.Equal(1, ring.childCount);
    }
}
