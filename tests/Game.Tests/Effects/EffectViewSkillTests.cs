/*
 * Plays skill effects on entities through Lua and checks what the effect view sets up on the
 * resulting objects and when it removes them. Actor creates an entity under a Lua global and gives
 * it a skeleton with named bones, which are the possible anchors. Some tests go through PlayEffect
 * and StopEffect, while the anchor tests call AimSelfMove and Anchor on EffectView directly.
 * Closing has two stages, first hiding the meshes and later removing the effect, and Step moves
 * time along in tenths of a second to reach each stage.
 */
using System.Numerics;
using Engine;
using Game.Tests.Entities;
using TQ;
using TQ.Entites;
using TQ.FwGame;

namespace Game.Tests.Effects;

/// <summary>What the effect view does for skill effects: aiming self-moving effects and lines at bones, and closing in two steps.</summary>
public sealed class EffectViewSkillTests : EntityFixture
{
    /// <summary>
    /// The id is the length of the global name, so entities made in one test need names of
    /// different lengths: caster gets 6, monster 7 and bare 4. Without bone names the skeleton is
    /// empty, which forces the fall back to the position agent.
    /// </summary>
    EntityClientEntity Actor(string global, Vector3 at, params string[] bones)
    {
        var e = Create<EntityClientEntity>("ClientEntity", $"id = {global.Length}", global);
        e.positionAgent!.position = at;
        var skeleton = new GameObject("Skeleton").transform;
        skeleton.SetParent(e.modelView!.transform, false);
        foreach (var name in bones)
        {
            var bone = new GameObject(name).transform;
            bone.SetParent(skeleton, false);
            bone.localPosition = new Vector3(0, 1.5f, 0);
        }
        // Handed over after its bones are attached, so the view sees a complete skeleton whether
        // it looks bones up now or later.
        e.modelView.OnSkeletonLoaded(skeleton);
        return e;
    }

    void Step(int frames) => Engine.Step(frames, 0.1f);

    /// <summary>
    /// The monster has a head bone but no Hp_ZhangXinLeiEffect. The Finder move therefore gets the
    /// head bone, while the Plain move and the line's end get the position agent. The line's start
    /// finds its bone because the caster has one. The position { 1, 2, 3 } arrives as (1, 0, 3).
    /// </summary>
    [Fact]
    public void PlayedSkillEffect_AimsItsSelfMovesAndLines_DropsTheOffsetHeight_AndGetsTheMapHeight()
    {
        var caster = Actor("caster", Vector3.Zero, "Hp_ZhangXinLeiEffect");
        var monster = Actor("monster", new Vector3(0, 0, 6), "HP_head1");
        Lua("""
            caster.entity:PlayEffect("bolt", { effect = "skill_probe", path = "skill_probe", duration = 3, EffectSelfMoveBase = true,
              position = { 1, 2, 3 }, EffectSelfMoveBaseTarget = monster.entity,
              zhangxinleiInfo = { start = caster.entity, target = monster.entity } })
            """);
        var fx = caster.GetEffectByKey("bolt")!;
        Assert.Equal(new Vector3(1, 0, 3), fx.localPosition);
        var finder = fx.Find("Finder")!.GetComponent<EffectSelfMoveBase>()!;
        var plain = fx.Find("Plain")!.GetComponent<EffectSelfMoveBase>()!;
        Assert.Same(monster.GetBone("HP_head1"), finder.target);
        Assert.Same(monster.positionAgent, plain.target);
        Assert.NotNull(plain.getMapHeightFunc);
        var line = fx.Find("Line")!.GetComponent<ZhangXinLei>()!;
        Assert.Same(caster.GetBone("Hp_ZhangXinLeiEffect"), line.start);
        Assert.Same(monster.positionAgent, line.target);
    }

    /// <summary>
    /// The order is bone name, default bone name, Hp_ZhangXinLeiEffect, position agent. An empty
    /// name is passed over like a missing bone. Agent is the name of the position agent's own
    /// object.
    /// </summary>
    public static TheoryData<string, bool, string?, string?, string> Chains => new()
    {
        // case, looks for bones, bone name, default bone name, expected anchor
        { "bone present", true, "HP_head1", null, "HP_head1" },
        { "bone missing, default present", true, "NoSuchBone", "HP_back", "HP_back" },
        { "empty names fall to the default bone", true, "", "", "Hp_ZhangXinLeiEffect" },
        { "does not look for bones", false, "HP_head1", null, "Agent" },
    };

    [Theory]
    [MemberData(nameof(Chains))]
    public void SelfMoveTarget_TakesTheFirstBoneThatExists_ThenThePositionAgent(string name, bool find, string? bone, string? fallback, string expected)
    {
        var monster = Actor("monster", Vector3.Zero, "HP_head1", "HP_back", "Hp_ZhangXinLeiEffect");
        var move = new GameObject("m").AddComponent<EffectSelfMoveBase>();
        (move.isOpenFindBone, move.targetBoneName, move.defaultTargetBoneName) = (find, bone, fallback);
        EffectView.AimSelfMove(move, monster);
        Assert.True(expected == move.target!.name, name);

        // Without bones the same settings must end at the position agent, whatever names the row
        // gives.
        var bare = Actor("bare", Vector3.Zero);
        EffectView.AimSelfMove(move, bare);
        Assert.Same(bare.positionAgent, move.target);

        // A null entity must leave the earlier target in place, not clear it.
        var kept = move.target;
        EffectView.AimSelfMove(move, null);
        Assert.Same(kept, move.target);
    }

    /// <summary>
    /// The default name is null in both calls. With an entity the search then ends at
    /// Hp_ZhangXinLeiEffect, and without one the result is null instead of an exception.
    /// </summary>
    [Fact]
    public void LineAnchor_UsesTheWeaponBoneForHangPoints_AndIsEmptyWithoutAnEntity()
    {
        var monster = Actor("monster", Vector3.Zero, "Hp_Effect_Hang_Top", "Hp_ZhangXinLeiEffect");
        var line = new GameObject("l").AddComponent<ZhangXinLei>();
        // The hang point is a weapon bone: the skeleton's bone of that name is not what it means.
        Assert.Equal("Hp_ZhangXinLeiEffect", EffectView.Anchor(monster, line, "Hp_Effect_Hang_Top", null)!.name);
        Assert.Null(EffectView.Anchor(null, line, "HP_head1", null));
    }

    /// <summary>
    /// The first stop hides the mesh but keeps the effect under its key; the second one, during the
    /// delay, removes it at once.
    /// </summary>
    [Fact]
    public void EndingTwice_FirstClosesTheMeshesForTheDelay_SecondEndsIt_AndARespawnShowsTheMeshesAgain()
    {
        var caster = Actor("caster", Vector3.Zero);
        Lua("""caster.entity:PlayEffect("a", { effect = "skill_probe", path = "skill_probe", duration = 5 })""");
        var fx = caster.GetEffectByKey("a")!;
        var mesh = fx.Find("Mesh")!.gameObject;
        caster.StopEffect("a");
        Assert.False(mesh.activeSelf);
        Assert.NotNull(caster.GetEffectByKey("a"));
        caster.StopEffect("a");
        Assert.Null(caster.GetEffectByKey("a"));

        Lua("""caster.entity:PlayEffect("b", { effect = "skill_probe", path = "skill_probe", duration = 0.5 })""");
        // The second play gets the same object back from the pool, still carrying the hidden mesh
        // of the first, so starting it has to switch the mesh on again.
        Assert.Same(fx, caster.GetEffectByKey("b"));
        Assert.True(mesh.activeSelf);
        // 0.6 s passes the duration of 0.5, so running out closes the meshes just as a stop does.
        // The next full second outlasts the close delay.
        Step(6);
        Assert.False(mesh.activeSelf);
        Assert.NotNull(caster.GetEffectByKey("b"));
        Step(10);
        Assert.Null(caster.GetEffectByKey("b"));
    }

    /// <summary>
    /// Without a delay, one stop removes the effect. The two others have duration 0, which means
    /// looping, and survive the stop. After 1.2 s skill_probe has counted down and is gone, while
    /// skill_probe_keep stays until DestroyAllEffect takes it away.
    /// </summary>
    [Theory]
    [InlineData("skill_probe_nodelay", 0.5, false)]
    [InlineData("skill_probe", 0, true)]
    [InlineData("skill_probe_keep", 0, true)]
    public void DelayedClose_NoDelayEndsAtOnce_LoopingCountsDownOnlyWhenItIgnoresTheLoop(string path, double duration, bool closedFirst)
    {
        var caster = Actor("caster", Vector3.Zero);
        // Lua needs a dot as the decimal sign, and a culture that prints 0,5 would break the
        // script.
        Lua($$"""caster.entity:PlayEffect("a", { effect = "{{path}}", path = "{{path}}", duration = {{duration.ToString(System.Globalization.CultureInfo.InvariantCulture)}} })""");
        caster.StopEffect("a");
        Assert.Equal(closedFirst, caster.GetEffectByKey("a") is not null);
        if (!closedFirst) return;
        Step(12);
        bool keepsLooping = path == "skill_probe_keep";
        Assert.Equal(keepsLooping, caster.GetEffectByKey("a") is not null);
        caster.DestroyAllEffect();
        Assert.Null(caster.GetEffectByKey("a"));
    }

    /// <summary>
    /// The counter goes up before the error is thrown, so a value of 1 shows both that the callback
    /// ran and that the failure did not cause another call. The 2.5 s stepped stay inside the
    /// duration of 5.
    /// </summary>
    [Fact]
    public void OverCallbackSetInLua_IsRaisedOnce_AndAnErrorInItIsLoggedWithItsTraceback()
    {
        Actor("caster", Vector3.Zero);
        Lua("""
            overs = 0
            caster.entity:PlayEffect("m", { effect = "skill_probe", path = "skill_probe", duration = 5 })
            local move = caster.entity:GetEffectByKey("m"):Find("Finder").gameObject:GetComponent("EffectSelfMoveBase")
            move.overCallback = function() overs = overs + 1; error("over went wrong") end
            """);
        Step(25);
        Assert.Equal(1.0, Convert.ToDouble(Lua("return overs")));
        // Message and traceback may sit in either field of a log entry, so both are joined before
        // searching.
        var logged = string.Join("\n", Logged.Entries.Select(e => e.text + e.stackTrace));
        Assert.Contains("over went wrong", logged);
        Assert.Contains("stack traceback", logged);
    }
}
