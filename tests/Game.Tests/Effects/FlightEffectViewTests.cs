/*
 * Plays effects through Lua and checks what the flight tables set on the components of the
 * resulting effect. Actor puts an entity with a skeleton into a Lua global, Play lets the global
 * caster play an effect and fetches it back by key, and the test then reads the component on a
 * named child. A test must therefore create caster before its first Play, and it gives each effect
 * a fresh key.
 */
using System.Numerics;
using Engine;
using Game.Tests.Entities;
using TQ;
using TQ.Entites;

namespace Game.Tests.Effects;

/// <summary>What the effect view does with the flight tables of an effect's Lua data.</summary>
public sealed class FlightEffectViewTests : EntityFixture
{
    /// <summary>
    /// The bones are attached before OnSkeletonLoaded, so the model view receives a complete
    /// hierarchy.
    /// </summary>
    EntityClientEntity Actor(string global, Vector3 at, params string[] bones)
    {
        // The id is the length of the name: caster, monster and plainone get 6, 7 and 8. Two names
        // of equal length would share an id.
        var e = Create<EntityClientEntity>("ClientEntity", $"id = {global.Length}", global);
        e.positionAgent!.position = at;
        var skeleton = new GameObject("Skeleton").transform;
        skeleton.SetParent(e.modelView!.transform, false);
        foreach (var name in bones) new GameObject(name).transform.SetParent(skeleton, false);
        e.modelView.OnSkeletonLoaded(skeleton);
        return e;
    }

    /// <summary>
    /// The tables text is pasted in as raw Lua after a comma. Lua accepts a trailing comma, so an
    /// empty string gives an effect without flight tables.
    /// </summary>
    Transform Play(string key, string tables)
    {
        Lua($$"""caster.entity:PlayEffect("{{key}}", { effect = "skill_flights", path = "skill_flights", duration = 5, {{tables}} })""");
        return ((EntityClientEntity)LuaGlobal("caster")).GetEffectByKey(key)!;
    }

    object LuaGlobal(string name) => Lua($"return {name}.entity")!;

    [Fact]
    public void BezierInfo_AimsAtTheEntitysPositionAgent_ElseAtThePoint_AndStartsTheFlight()
    {
        Actor("caster", Vector3.Zero);
        var monster = Actor("monster", new Vector3(0, 0, 6));
        var fx = Play("a", "bezierPathInfo = { target = monster.entity }");
        var flight = fx.Find("Bezier")!.GetComponent<BezierPathCtrl>()!;
        Assert.Same(monster.positionAgent, flight.target);
        Assert.True(flight.tween!.isPlaying);

        // The Lua table leaves out y, which arrives as 0, so the path must end at (1, 0, 2).
        fx = Play("b", "bezierPathInfo = { targetPos = { x = 1, z = 2 } }");
        flight = fx.Find("Bezier")!.GetComponent<BezierPathCtrl>()!;
        Assert.Null(flight.target);
        Assert.Equal(new Vector3(1, 0, 2), flight.targetPos);
        Assert.Equal(new Vector3(1, 0, 2), flight.paths![^1]);
    }

    [Fact]
    public void YouhunInfo_AimsAtTheTargetBone_ElseThePositionObject_AndOpensEvenWithoutAnEntity()
    {
        Actor("caster", Vector3.Zero);
        var boned = Actor("monster", new Vector3(0, 0, 6), "Hp_Effect_Hang_Center");
        var soul = Play("a", "youhunInfo = { target = monster.entity }").Find("Soul")!.GetComponent<YouhunCtrl>()!;
        Assert.Same(boned.GetBone("Hp_Effect_Hang_Center"), soul.target);
        Assert.True(soul.isOpen);

        // This actor has no bones, so the lookup by bone name finds nothing and the position agent
        // is used.
        var plain = Actor("plainone", new Vector3(0, 0, 6));
        soul = Play("b", "youhunInfo = { target = plainone.entity }").Find("Soul")!.GetComponent<YouhunCtrl>()!;
        Assert.Same(plain.positionAgent, soul.target);

        soul = Play("c", "youhunInfo = { }").Find("Soul")!.GetComponent<YouhunCtrl>()!;
        Assert.True(soul.isOpen);
    }

    [Fact]
    public void BladeInfo_ModelZeroCloses_ANewIdLoadsAtOnceWhenNotAsync_TheSameIdReopens_AndAnEscapingPathIsRefused()
    {
        Actor("caster", Vector3.Zero);
        // The scale lands on the effect's root, not on the ring, and applies even though model id
        // 0 leaves the ring closed.
        var fx = Play("a", "pilihuixuanzhanInfo = { modelId = 0, weaponScale = 2 }");
        var ring = fx.Find("Ring")!.GetComponent<PilihuixuanzhanCtrl>()!;
        Assert.Equal(Vector3.One * 2, fx.localScale);
        Assert.False(ring.isOpen);

        // With isAsync = false the load completes inside Play, so weaponGo can be read without
        // stepping a frame.
        fx = Play("b", """pilihuixuanzhanInfo = { modelId = 9, path = "models/blade.prefab", isAsync = false, isOff = true }""");
        ring = fx.Find("Ring")!.GetComponent<PilihuixuanzhanCtrl>()!;
        Assert.Equal(9, ring.modelId);
        Assert.True(ring.isOff);
        var template = ring.weaponGo;
        Assert.NotNull(template);
        Assert.Same(ring.transform, template!.transform.parent);

        fx = Play("c", """pilihuixuanzhanInfo = { modelId = 9, path = "models/blade.prefab", isAsync = false }""");
        ring = fx.Find("Ring")!.GetComponent<PilihuixuanzhanCtrl>()!;
        Assert.True(ring.isOpen);

        // The refusal must show twice: as a logged error, and as a model id that did not become 4.
        fx = Play("d", """pilihuixuanzhanInfo = { modelId = 4, path = "../../outside.prefab", isAsync = false }""");
        ring = fx.Find("Ring")!.GetComponent<PilihuixuanzhanCtrl>()!;
        Assert.True(Logged.Has(LogType.Error, "refused"));
        Assert.NotEqual(4, ring.modelId);
    }

    [Fact]
    public void SkinEffects_AreRegisteredWithTheModelOfTheViewsEntity()
    {
        var caster = Actor("caster", Vector3.Zero);
        var fx = Play("a", "");
        var lei = fx.Find("Skin")!.GetComponent<TQ.FwGame.Xifengci_Lei>()!;
        Assert.Contains(lei, caster.modelView!.simpleModel!.xifengci_Leis);
    }
}
