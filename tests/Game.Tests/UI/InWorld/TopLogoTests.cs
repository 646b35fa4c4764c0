using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Graphics;
using Engine.Rendering;
using TQ.Entites;
using TQ.Panel;

namespace Game.Tests.UI.InWorld;

/// <summary>Binding head labels to entities: what <c>Init</c> answers, keeps and registers, per kind, and teardown.</summary>
public sealed class TopLogoTests : InWorldFixture
{
    [Fact]
    public void InitTwiceWithOneEntity_AnswersFalse_RegistersOnce_AndKeepsTheScriptsOffset()
    {
        LocalPlayer(new Vector3(0, 0, 5));
        var monster = Actor<EntityMonster>(new Vector3(2, 0, 10), "topLogoOffset = 2.5");
        var label = Label<MonsterTopLogo>();
        Assert.True(label.Init(monster, false));
        Assert.Equal(new Vector3(0, 2.5f, 0), label.offset);
        label.offset = new Vector3(0, 7, 0);
        Assert.False(label.Init(monster, false));
        Assert.Equal(new Vector3(0, 7, 0), label.offset);
        Assert.Single(Registered, label);
    }

    [Theory]
    [InlineData("topLogoOffset = 1.5", 1.5f)]
    [InlineData("", 0f)]
    [InlineData("topLogoOffset = 'high'", 0f)]
    public void TheOffset_IsTheProxysTopLogoOffset_AndZeroWithoutIt(string proxy, float height)
    {
        LocalPlayer(Vector3.Zero);
        var monster = Actor<EntityMonster>(new Vector3(1, 0, 8), proxy);
        var label = Label<MonsterTopLogo>();
        label.Init(monster, false);
        Engine.Step();
        Assert.Equal(new Vector3(1, height, 8), label.transform.position);
    }

    [Fact]
    public void AnAvatarLabelOnAMonster_FollowsIt_WhileItsEntityReadsNone()
    {
        LocalPlayer(Vector3.Zero);
        var monster = Actor<EntityMonster>(new Vector3(3, 0, 12), "topLogoOffset = 2");
        var label = Label<AvatarTopLogo>();
        Assert.True(label.Init(monster, true));
        Assert.Null(label.entity);
        Assert.Null(label.entityAvatar);
        Assert.True(label.topMost);
        monster.positionAgent!.position = new Vector3(4, 0, 14);
        Engine.Step();
        Assert.Equal(new Vector3(4, 2, 14), label.transform.position);
        Assert.Contains(label, Registered);
    }

    [Fact]
    public void AnNpcLabel_TakesTheModelCameraScale_EvenWhenInitAnswersFalse()
    {
        var npc = Actor<EntityMonster>(new Vector3(0, 0, 6));
        var label = Label<NpcTopLogo>();
        Assert.True(label.Init(npc, false));
        Assert.Same(npc, label.entityMonster);
        label.transform.localScale = Vector3.One;
        Assert.False(label.Init(npc, false));
        Assert.Equal(new Vector3(10.6f), label.transform.localScale);
    }

    [Fact]
    public void AnNpcLabel_TakesTheLocalPlayersLabelScale_EachTimeItsRendererBecomesVisible()
    {
        LocalPlayer(Vector3.Zero);
        var npc = Actor<EntityMonster>(new Vector3(0, 0, 6));
        var label = Label<NpcTopLogo>();
        var body = new GameObject("Name");
        body.transform.SetParent(label.transform, false);
        body.AddComponent<MeshFilter>().sharedMesh = BuiltInMesh.Quad;
        var drawn = body.AddComponent<MeshRenderer>();
        drawn.sharedMaterial = new Material(BuiltInShaders.UnlitName);
        label.Init(npc, false);

        // First drawn with nothing recorded: the placement's depth scale stays.
        Engine.Step();
        Assert.Equal(new Vector3(6), label.transform.localScale);

        TopLogoDepthSort.instance!.MainPlayerLocal = new Vector3(3);
        Engine.Step(2);
        Assert.Equal(new Vector3(6), label.transform.localScale);   // drawn in the frame before: not "became visible"

        drawn.enabled = false;
        Engine.Step();
        drawn.enabled = true;
        Engine.Step();
        Assert.Equal(new Vector3(3), label.transform.localScale);
    }

    [Fact]
    public void TheLocalPlayersAvatarLabel_RecordsItsScale_OtherPlayersLabelsDoNot()
    {
        var me = LocalPlayer(Vector3.Zero);
        var other = Actor<EntityPlayer>(new Vector3(2, 0, 6), id: 2);
        var mine = Label<AvatarTopLogo>();
        var theirs = Label<AvatarTopLogo>();
        mine.Init(me, true);
        theirs.Init(other, false);
        theirs.transform.localScale = new Vector3(9);
        theirs.SetLocalScale();
        Assert.Equal(Vector3.Zero, TopLogoDepthSort.instance!.MainPlayerLocal);
        mine.transform.localScale = new Vector3(4);
        mine.SetLocalScale();
        Assert.Equal(new Vector3(4), TopLogoDepthSort.instance.MainPlayerLocal);
    }

    [Fact]
    public void DestroyingANeverInitialisedLabel_RemovesNothing_AndRaisesNothing()
    {
        LocalPlayer(Vector3.Zero);
        var kept = Label<MonsterTopLogo>();
        kept.Init(Actor<EntityMonster>(new Vector3(0, 0, 9)), false);
        var idle = Label<NpcTopLogo>();
        EngineObject.Destroy(idle.gameObject);
        Engine.Step(2);
        Assert.Equal([kept], Registered);
    }

    [Fact]
    public void ABoneToHold_IsTheEntitysBone_AndAMissingOneFallsBackToTheAgent()
    {
        LocalPlayer(Vector3.Zero);
        var monster = Actor<EntityMonster>(new Vector3(0, 0, 9));
        var label = Label<MonsterTopLogo>();
        label.SetTopLogoHoldPosition("HP_head1");
        Assert.Null(label.holdTransform);   // no entity yet: nothing changes
        label.Init(monster, false);
        label.holdTransform = new GameObject("other").transform;
        label.SetTopLogoHoldPosition("HP_head1");
        Assert.Null(label.holdTransform);
    }

    [Fact]
    public void TheZTestOffMaterial_IsLeftEmptyWhileItDoesNotLoad()
    {
        Assert.Null(TopLogo.toplogoZTestOffMaterial);
        Assert.Contains(Log.Entries, e => e.text.Contains(TopLogo.ZTestOffMaterialPath, StringComparison.Ordinal));
        Assert.Null(TopLogo.toplogoZTestOffMaterial);
    }
}
