using System.Numerics;
using Engine;
using TQ.Entites;
using TQ.Panel;

namespace Game.Tests.UI.InWorld;

/// <summary>The registry's late placement: following, facing, scaling by depth and hiding by the distance to the local player.</summary>
public sealed class TopLogoPlacementTests : InWorldFixture
{
    MonsterTopLogo Placed(Vector3 at, out EntityMonster monster)
    {
        monster = Actor<EntityMonster>(at);
        var label = Label<MonsterTopLogo>();
        label.Init(monster, false);
        return label;
    }

    [Theory]
    [InlineData(100f, true, true)]
    [InlineData(100f, false, false)]
    [InlineData(30f, false, false)]
    [InlineData(29.9f, false, true)]
    [InlineData(0.5f, true, false)]
    [InlineData(0.6f, true, true)]
    public void ALabel_IsShownByItsDistanceToTheLocalPlayer(float distance, bool visibleInFar, bool shown)
    {
        LocalPlayer(new Vector3(0, 0, 10));
        var label = Placed(new Vector3(0, 0, 10), out var monster);
        label.visibleInFar = visibleInFar;
        monster.positionAgent!.position = new Vector3(distance, 0, 10);
        Engine.Step();
        Assert.Equal(shown, label.gameObject.activeSelf);
        if (!shown) return;
        Engine.Step();   // a label switched off and on again is placed as usual
        Assert.Equal(new Vector3(distance, 0, 10), label.transform.position);
    }

    [Theory]
    [InlineData(5f)]
    [InlineData(10f)]
    [InlineData(20f)]
    public void TheLocalScale_IsTheDepthInFrontOfTheCamera_AndTheLabelFacesIt(float depth)
    {
        World.transform.eulerAngles = new Vector3(0, 30, 0);
        LocalPlayer(Vector3.Zero);
        var along = World.transform.forward * depth + World.transform.right * 2;
        var label = Placed(along, out _);
        Engine.Step();
        Assert.Equal(depth, label.transform.localScale.X, 3);
        Assert.Equal(depth, label.transform.localScale.Z, 3);
        Assert.True(Vector3.Distance(World.transform.eulerAngles, label.transform.eulerAngles) < 1e-3f, $"{label.transform.eulerAngles}");
    }

    [Fact]
    public void ADestroyedBone_GivesWayToTheAgentNextFrame_AndADestroyedAgentLeavesTheLabelWhereItWas()
    {
        LocalPlayer(Vector3.Zero);
        var label = Placed(new Vector3(1, 0, 8), out var monster);
        var bone = new GameObject("bone").transform;
        bone.position = new Vector3(1, 3, 8);
        label.holdTransform = bone;
        Engine.Step();
        Assert.Equal(bone.position, label.transform.position);
        EngineObject.DestroyNow(bone.gameObject);
        Engine.Step();
        Assert.Equal(new Vector3(1, 0, 8), label.transform.position);
        monster.positionAgent!.position = new Vector3(1, 0, 12);
        EngineObject.DestroyNow(monster.positionAgent.gameObject);
        Engine.Step();
        Assert.Equal(new Vector3(1, 0, 8), label.transform.position);
        Assert.True(label.gameObject.activeSelf);
    }

    [Fact]
    public void AnInvisibleLabel_IsNeitherMovedNorSwitchedOff()
    {
        var player = LocalPlayer(Vector3.Zero);
        var label = Placed(new Vector3(2, 0, 8), out var monster);
        Engine.Step();
        label.visible = false;
        monster.positionAgent!.position = player.positionAgent!.position + new Vector3(0.1f, 0, 0);
        Engine.Step();
        Assert.Equal(new Vector3(2, 0, 8), label.transform.position);
        Assert.True(label.gameObject.activeSelf);
    }

    [Fact]
    public void WithoutALocalPlayer_NothingMoves()
    {
        var label = Placed(new Vector3(2, 0, 8), out var monster);
        var before = label.transform.position;
        monster.positionAgent!.position = new Vector3(5, 0, 5);
        Engine.Step(2);
        Assert.Equal(before, label.transform.position);
        label.UpdateToplogoPosition();
        Assert.Equal(before, label.transform.position);
    }

    [Fact]
    public void TheRegistry_KeepsRegistrationOrder_AndNeverSortsDespiteItsName()
    {
        LocalPlayer(Vector3.Zero);
        var labels = new[] { 30f, 10f, 20f }.Select(z => Placed(new Vector3(0, 0, z), out _)).ToArray();
        Engine.Step(3);
        Assert.Equal(labels, Registered);
        Assert.Equal(nameof(TopLogoDepthSort), TopLogoDepthSort.instance!.GetType().Name);
        labels[1].Unregister();
        Assert.Equal([labels[0], labels[2]], Registered);
        Assert.Same(UI.ui3DRoot!.gameObject, TopLogoDepthSort.instance.gameObject);
    }

    [Fact]
    public void TheDelayedReset_EndsInTheFrameItStarts()
    {
        var routine = UI.StartRoutine(TopLogoDepthSort.DelayReSetTopLogo(5));
        Assert.True(routine.IsDone);
    }

    [Theory]
    [InlineData(10f, 0.1f, 0.3f, 2f, 3f)]
    [InlineData(4f, 0f, 0.5f, 1f, 2f)]
    public void TheScalerAdjustment_GrowsAndLiftsWithTheDepth(float depth, float scaleBy, float offsetBy, float scale, float lift)
    {
        var label = Placed(new Vector3(0, 0, depth), out _);
        UI.worldToUIMatrix = DepthMatrix;
        label.topLogoPosition = new Vector3(0, 0, depth);
        label.scaleByDistance = scaleBy;
        label.offsetByDistance = offsetBy;
        label.SetTopScaleAndOffset();
        Assert.Equal(new Vector3(scale), label.scalerTransform!.localScale);
        Assert.Equal(new Vector3(0, lift, 0), label.scalerTransform.localPosition);
    }
}
