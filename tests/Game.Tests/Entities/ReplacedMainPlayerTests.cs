using Engine;
using TQ;
using TQ.Entites;
using TQ.Mgr;

namespace Game.Tests.Entities;

/// <summary>
/// A script makes a second local player while routines of the sample's shape still drive the first: the first is
/// destroyed and, once the host sweeps it from Lua's object table, released. What the scripts hold of it reads as nil
/// (its object at once, its members and calls once released), so no routine raises and the scene's clean-up on the
/// held entity runs through.
/// </summary>
public sealed class ReplacedMainPlayerTests : ActorFixture
{
    public ReplacedMainPlayerTests()
    {
        Lua("""
            EntityConfig.entityTypes.MainPlayer = "EntityMainPlayer"
            function Actor:checkMoveState() return true end
            """);
        App.AddManager(typeof(GameManager), null);
        App.AddManager(typeof(InputManager), null);
    }

    public override void Dispose()
    {
        EntityMainPlayer.p = null;
        base.Dispose();
    }

    /// <summary>Sweeps every slot of Lua's object table, as the host's own sweep does over its frames.</summary>
    void SweepDestroyed()
    {
        int sweeps = Host.lua!.objects.count / Host.collectDetroyedObjectsPerFrame + 1;
        for (int i = 0; i < sweeps; i++) Host.CollectDestroyedObjects();
    }

    [Fact]
    public void ASecondMainPlayer_LeavesTheFirstReadingAsNil_AndTheRoutinesOnItCarryOn()
    {
        var first = Create<EntityMainPlayer>("Player", "id = 1, isMainPlayer = true", "first");
        Lua("""
            player = first.entity
            frames, lost, stepsEnded, walkEnded = 0, 0, false, false
            -- The sample's three shapes of routine on its player: every frame with no check, while its object lives, while it moves.
            routine.start(function()
              while true do
                if player:GetClientPos() == nil then lost = lost + 1 end
                frames = frames + 1
                coroutine.yield()
              end
            end)
            routine.start(function()
              while player.gameObject do
                player:SetAgentPosition(Vector4(1, 0, 1, 0))
                coroutine.yield()
              end
              stepsEnded = true
            end)
            routine.start(function()
              while player:Moving() ~= nil do coroutine.yield() end
              walkEnded = true
            end)
            """);
        Engine.Step(3);

        var second = Create<EntityMainPlayer>("Player", "id = 2, isMainPlayer = true", "second");
        Engine.Step(2);
        Assert.False(first.IsAlive());
        // Torn down: it reads as nil already, before any sweep.
        Assert.Equal(true, Lua("return player.gameObject == nil and first.entity.positionAgent == nil and player:GetClientPos() == nil"));
        Assert.Equal(true, Lua("return stepsEnded"));

        SweepDestroyed();
        long before = Convert.ToInt64(Lua("return frames"));
        Engine.Step(5);

        Assert.Equal(before + 5, Convert.ToInt64(Lua("return frames")));
        Assert.True(Convert.ToInt64(Lua("return lost")) >= 5);
        Assert.Equal(true, Lua("return walkEnded"));
        Assert.Equal(true, Lua("return player.id == nil and player:GetEntityState() == nil and player:GetCurrentPosition() == nil"));
        // The scene's clean-up, as the sample's leave step does it on every actor it placed.
        Assert.Equal(true, Lua("""
            for _, a in ipairs({ first, second }) do
              if a.entity then a.entity:OnDestroyEntity() end
              a.entity = nil
            end
            return true
            """));
        Assert.Empty(Logged.Texts(LogType.Exception));
        Assert.DoesNotContain(Logged.Texts(LogType.Warning), w => w.Contains("bound call failed"));
        Assert.False(second.IsAlive());
    }
}
