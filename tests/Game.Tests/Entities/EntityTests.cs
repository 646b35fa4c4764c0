using System.Numerics;
using Engine;
using TQ.Entites;

namespace Game.Tests.Entities;

/// <summary>The entity's binding to its proxy and server table, its triggers, placement and layer masks.</summary>
public sealed class EntityTests : EntityFixture
{
    [Theory]
    [InlineData("id = 1024", "1024")]
    [InlineData("id = 1024, isMainPlayer = false", "1024")]
    [InlineData("", "0")]
    public void Creation_NamesTheObjectAfterTheId(string fields, string name)
    {
        var entity = Create<Entity>("Player", fields);
        Assert.Equal(name, entity.gameObject.name);
        Assert.Same(entity.transform.GetChild(0), entity.positionAgent);
        Assert.Equal("positionRoot", entity.positionRoot!.name);
    }

    [Fact]
    public void CallServerFunc_CallsTheServerFunctionWithTheArrayOnly()
    {
        Lua("""
            server = { got = {} }
            function server.f(...) server.got = { n = select("#", ...), ... } end
            """);
        var entity = Create<Entity>("Player", "id = 1, server = server");

        entity.CallServerFunc("f", [1, 2]);
        Assert.Equal("2 1 2", Lua("return server.got.n .. ' ' .. server.got[1] .. ' ' .. server.got[2]"));
        Lua("actor.entity:CallServerFunc('f', { 3, 'x', true })");
        Assert.Equal("3 3 x true", Lua("return server.got.n .. ' ' .. server.got[1] .. ' ' .. server.got[2] .. ' ' .. tostring(server.got[3])"));

        entity.CallServerFunc("missing", [1]);
        Assert.True(Logged.Has(LogType.Warning, "Entity call unknown server func missing"));
    }

    [Fact]
    public void CallServerFunc_WithoutAServerTable_DoesNothingSilently()
    {
        var entity = Create<Entity>("Player", "id = 1");
        int before = Logged.Entries.Count;
        entity.CallServerFunc("f", [1, 2]);
        Assert.Equal(before, Logged.Entries.Count);
    }

    [Fact]
    public void CreateTriggerView_Twice_GivesTheSameTriggerWithoutInitialisingAgain()
    {
        var entity = Create<Entity>("Player", "id = 8");
        var first = entity.CreateTriggerView(3)!;
        Assert.Equal(("Trigger", 23, 8L, 3), (first.name, first.gameObject.layer, first.entityId, first.triggerType));
        var second = entity.CreateTriggerView(5);
        Assert.Same(first, second);
        Assert.Equal(3, second!.triggerType);
    }

    [Fact]
    public void SetAgentPosition_TakesTheYawOnly_AndLookAtTurnsAboutTheUpAxis()
    {
        var entity = Create<Entity>("Player", "id = 1");
        entity.positionAgent!.eulerAngles = new Vector3(30, 10, 40);
        entity.SetAgentPosition(new Vector4(1, 2, 3, 90));
        Assert.Equal(new Vector3(1, 2, 3), entity.positionAgent.position);
        Assert.True(Rotations.Angle(Rotations.Euler(0, 90, 0), entity.positionAgent.rotation) < 0.01f);

        entity.SetAgentLookAt(new Vector4(1, 50, 10, 0));
        Assert.True(Rotations.Angle(Rotations.Euler(0, 0, 0), entity.positionAgent.rotation) < 0.01f);
    }

    [Fact]
    public void LayerMasks_NameTheMovementLayers()
    {
        var entity = Create<Entity>("Player", "id = 1");
        static int Mask(params int[] layers) => layers.Aggregate(0, (m, l) => m | 1 << l);
        Assert.Equal(Mask(0, 4, 10, 16, 18, 30), entity.GetMoveColliderLayer());
        Assert.Equal(Mask(0, 4, 10, 16, 18, 29, 30), entity.GetMoveSkillLayer());
        Assert.Equal(Mask(29, 30), entity.GetNotMoveWall());
        Assert.Equal(Mask(0, 4, 10, 16), entity.GetMapHeightColliderLayer());
    }

    [Fact]
    public void Inherit_RebindsTheActorToTheNewProxy_AndRenamesIt()
    {
        Lua("function Actor:onModelLoaded(e) record(self, 'onModelLoaded', e == self.entity) end");
        var entity = Create<Entity>("Player", "id = 1, isMainPlayer = true");
        Assert.Equal("MainPlayer", entity.gameObject.name);
        Lua("heir = newActor({ id = 77, isMainPlayer = true }) actor.entity:OnInheritEntity(heir)");
        Assert.Equal(77, entity.id);
        Assert.Equal("77", entity.gameObject.name);
        Assert.Equal(true, Lua("return heir.entity == actor.entity and heir.calls[1].name == 'onModelLoaded' and heir.calls[1][1]"));
    }
}
