using System.Numerics;
using Engine;
using TQ.Entites;
using TQ.Panel;

namespace Game.Tests.UI.InWorld;

/// <summary>Revive markers over players: shown by their depth (the matrix here answers a point's z as its depth) and ordered nearest last.</summary>
public sealed class ReviveMarkerTests : InWorldFixture
{
    readonly ReviveSkillPanel _panel;

    public ReviveMarkerTests()
    {
        UI.worldToUIMatrix = DepthMatrix;
        _panel = new GameObject("revive panel").AddComponent<ReviveSkillPanel>();
    }

    ReviveTargetItem Marker()
    {
        var go = new GameObject("marker");
        go.transform.SetParent(_panel.transform, false);
        return go.AddComponent<ReviveTargetItem>();
    }

    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(0.6f, true)]
    [InlineData(49.9f, true)]
    [InlineData(50f, false)]
    [InlineData(-5f, false)]
    public void AMarker_IsShownBetweenItsNearAndFarDepth(float depth, bool shown)
    {
        var marker = Marker();
        marker.offset = Vector3.Zero;
        marker.Init(Actor<EntityPlayer>(new Vector3(2 * depth, depth, depth), id: 7));
        Engine.Step();
        Assert.Equal(shown ? Vector3.One : Vector3.Zero, marker.transform.localScale);
        Assert.Equal(depth, marker.distance, 3);
        Assert.Equal("7", marker.gameObject.name);
        if (shown) Assert.True(Vector3.Distance(new Vector3(2, 1, 1), marker.transform.position) < 1e-4f);
    }

    [Fact]
    public void TheNearerMarker_BecomesTheLaterChild_SoItIsDrawnOnTop()
    {
        var near = Marker();
        var far = Marker();
        near.Init(Actor<EntityPlayer>(new Vector3(0, 0, 10), id: 2));
        far.Init(Actor<EntityPlayer>(new Vector3(0, 0, 20), id: 3));
        Engine.Step(2);
        Assert.Equal((0, 1), (far.transform.GetSiblingIndex(), near.transform.GetSiblingIndex()));
    }

    [Fact]
    public void InitAgain_WithTheSameOrAnotherPlayer_KeepsTheMarkerInTheListOnce()
    {
        var marker = Marker();
        var (a, b) = (Actor<EntityPlayer>(new Vector3(0, 0, 10), id: 2), Actor<EntityPlayer>(new Vector3(0, 0, 12), id: 3));
        Assert.True(marker.Init(a));
        Assert.False(marker.Init(a));
        Assert.True(marker.Init(b));
        Assert.Equal([marker], _panel.targetList);
        Assert.Equal("3", marker.gameObject.name);
        EngineObject.Destroy(marker.gameObject);
        Engine.Step();
        Assert.Empty(_panel.targetList!);
    }

    [Fact]
    public void AnInvisibleMarker_KeepsItsPlace_AndIsScaledToZero()
    {
        var marker = Marker();
        var player = Actor<EntityPlayer>(new Vector3(0, 0, 10), id: 2);
        marker.Init(player);
        var placed = marker.transform.position;
        marker.visible = false;
        player.positionAgent!.position = new Vector3(5, 0, 10);
        Engine.Step();
        Assert.Equal(Vector3.Zero, marker.transform.localScale);
        Assert.Equal(placed, marker.transform.position);
    }
}
