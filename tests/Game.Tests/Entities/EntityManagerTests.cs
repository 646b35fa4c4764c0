using Engine;
using Engine.Graphics;
using TQ.Entites;

namespace Game.Tests.Entities;

/// <summary>The entity manager: kinds mapped from the proxy, templates loaded once, classes from the allow-listed configuration.</summary>
public sealed class EntityManagerTests : EntityFixture
{
    [Theory]
    [InlineData("Player", "isMainPlayer = true", "MainPlayer", typeof(Entity))]
    [InlineData("Player", "isMainPlayer = false", "Player", typeof(Entity))]
    [InlineData("Creation", "creationType = 0", "Creation", typeof(EntityPortal))]
    [InlineData("Creation", "creationType = 12", "Creation12", typeof(EntityTerraceItem))]
    public void CreateEntity_MapsTheKindFromTheProxy_ToItsTemplateAndClass(string kind, string fields, string template, Type type)
    {
        var entity = Create<Entity>(kind, "id = 40, " + fields);
        Assert.IsType(type, entity);
        Assert.True(Pool.HasPrefabPool($"adapter/actors/{template}.prefab"));
        Assert.Same(Pool.group, entity.transform.parent);
        Assert.Equal(template == "MainPlayer", Manager.mainCamera is not null);
        if (template == "MainPlayer")
        {
            Assert.Same(entity.transform.Find("MainCamera/MainCamera")!.GetComponent<Camera>(), Manager.mainCamera);
            Assert.NotNull(entity.transform.Find("PlayerBody")!.GetComponent<Engine.Audio.AudioListener>());
        }
    }

    [Fact]
    public void TwoEntitiesOfAKind_LoadTheTemplateOnce_AndAreFreshCopies()
    {
        var first = Create<Entity>("Player", "id = 1", "a");
        var second = Create<Entity>("Player", "id = 2", "b");
        Assert.NotSame(first.gameObject, second.gameObject);
        Assert.Single(Pool.prefabPools);
        Assert.Equal(0, Pool.GetPrefabPool("adapter/actors/Player.prefab")!.totalCount);
    }

    [Fact]
    public void CreateLocalEntity_UsesTheNameUnmapped()
    {
        Create<Entity>("Creation", "id = 1");
        Lua("local a = newActor({ id = 2, isMainPlayer = true }) AppFacade.entityManager:CreateLocalEntity('Player', a) local_actor = a");
        Assert.IsType<Entity>(Lua("return local_actor.entity"));
        Assert.False(Pool.HasPrefabPool("adapter/actors/MainPlayer.prefab"));
    }

    [Fact]
    public void TemplateCarryingTheConfiguredClass_IsNotGivenASecond()
    {
        var door = Create<EntityDoor>("Carried", "id = 1");
        Assert.Single(door.GetComponents<EntityDoor>());
    }

    [Theory]
    [InlineData("NotAnEntity", "names \"LuaManager\", which is no entity class")]
    [InlineData("Nothing", "names \"NoSuchClass\", which is no entity class")]
    [InlineData("Unlisted", "kind \"Unlisted\" has no entity class")]
    [InlineData("Missing", "Load dropItem failed! Missing")]
    public void KindWithoutAnEntityClassOrTemplate_IsRefusedWithALogLine(string kind, string logged)
    {
        Lua($"refused = newActor({{ id = 1 }}) AppFacade.entityManager:CreateEntity('{kind}', refused)");
        Assert.True(Logged.Has(LogType.Error, logged), string.Join("\n", Logged.Texts(LogType.Error)));
        Assert.Null(Lua("return refused.entity"));
        Engine.Step();
        Assert.Equal(0, Pool.group.childCount);
        Assert.IsType<Entity>(Create<Entity>("Player", "id = 2"));
    }

    [Fact]
    public void EmptyKindOrNoProxy_DoesNothing()
    {
        int before = Logged.Entries.Count;
        Lua("AppFacade.entityManager:CreateEntity('', newActor()) AppFacade.entityManager:CreateEntity('Player', nil)");
        Assert.Equal(before, Logged.Entries.Count);
        Assert.Empty(Pool.prefabPools);
    }
}
