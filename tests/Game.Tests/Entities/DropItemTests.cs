using System.Numerics;
using Engine;
using Engine.Physics;
using Framework;
using TQ;
using TQ.Entites;
using TQ.FwGame;
using TQ.Mgr;

namespace Game.Tests.Entities;

/// <summary>
/// Ground drops as the scripts make them through the drop-item manager, and the drop view's motion stepped by the
/// physics step. The content has the drop template, the coin "21002" and the six ground effects.
/// </summary>
public sealed class DropItemTests : ActorFixture
{
    const float Step = 0.02f;
    static readonly string[] Colours = ["bai", "lan", "lv", "zi", "cheng", "hong"];

    protected override string ExtraRules => """
        character/*      folder
        effect/scene     folder

        """;

    protected override IEnumerable<(string path, string text)> ExtraContent =>
    [
        ("adapter/actors/DropItem.prefab", """
            { "root": { "name": "DropItem", "children": [ { "name": "Collider", "layer": 23,
                "components": [ { "type": "CapsuleCollider", "fields": { "isTrigger": true } } ] } ] } }
            """),
        ("character/21002/prefabs/21002_skeleton.prefab", """{ "root": { "name": "21002_skeleton" } }"""),
        .. Colours.Select(c => ($"effect/scene/Eff_diaoluo_{c}.prefab", $$"""{ "root": { "name": "Eff_diaoluo_{{c}}" } }""")),
    ];

    public DropItemTests()
    {
        App.AddManager(typeof(DropItemManager), null);
        Lua("""
            EntityConfig.entityTypes.MainPlayer = "EntityMainPlayer"
            told = {}
            local drops = AppFacade.dropItemManager
            for _, name in ipairs({ "OnItemPickAvailable", "OnDestroyTopLogo", "OnDestroyModel" }) do
              drops[name] = function(id) told[#told + 1] = name .. " " .. id end
            end
            function drop(fields) return AppFacade.dropItemManager:CreateDropItem(fields) end
            """);
    }

    static void Ground(float top, int layer = 0, float x = 0, float z = 0, float size = 40)
    {
        var go = new GameObject("ground") { layer = layer };
        go.transform.position = new Vector3(x, top - 0.5f, z);
        go.AddComponent<BoxCollider>().size = new Vector3(size, 1, size);
    }

    string Told() => (string)Lua("return table.concat(told, ' | ')")!;

    EntityMainPlayer Player(Vector3 at)
    {
        var p = Create<EntityMainPlayer>("Player", "id = 1, isMainPlayer = true", "actor");
        p.positionAgent!.position = at;
        return p;
    }

    public override void Dispose()
    {
        EntityMainPlayer.p = null;
        base.Dispose();
    }

    /// <summary>Parked in a pool (inactive) or, for what no pool made, destroyed.</summary>
    static bool Gone(GameObject go) => !go.IsAlive() || !go.activeInHierarchy;

    static DropItemView View(Vector3 at, float dropTime = 0.5f)
    {
        var go = new GameObject("drop");
        go.transform.position = at;
        var view = go.AddComponent<DropItemView>();
        (view.dropTimeMin, view.dropTimeMax) = (dropTime, dropTime);
        return view;
    }

    [Fact]
    public void ATableWithOnlyGbId_MakesTheCoinAtThePlayer_OnTheGroundAtTheOrigin_WithTheWhiteEffect()
    {
        Ground(0);
        Player(new Vector3(2, 0, 3));
        var drop = Assert.IsAssignableFrom<Transform>(Lua("return drop({ gbId = '5' })"));
        var view = drop.GetComponent<DropItemView>()!;
        Assert.Equal("21002_skeleton", view.model!.name.Replace("(Clone)", ""));
        Assert.Equal(21002, view.modelId);
        Assert.Equal(Vector3.Zero, drop.position);    // shown at once (type 0) on the ground at the end, the origin
        Assert.Equal(DropItemView.DropPhase.StayGrond, view.dropPhase);
        Assert.StartsWith("Eff_diaoluo_bai", view.groundFx!.name);
        Assert.True(view.groundFx.activeSelf);
        Assert.Equal(5, view.triggerFx!.GetComponent<TriggerView>()!.entityId);
        Assert.Equal(22, view.triggerFx.GetComponent<TriggerView>()!.triggerType);
        Assert.Equal((0.2f, 0.5f), (view.triggerFx.GetComponent<CapsuleCollider>()!.radius, view.triggerFx.GetComponent<CapsuleCollider>()!.height));
        Assert.Equal("OnItemPickAvailable 5", Told());
    }

    [Fact]
    public void ANewDrop_StartsAtThePlayersPosition()
    {
        Player(new Vector3(2, 0, 3));
        var drop = Assert.IsAssignableFrom<Transform>(Lua("return drop({ gbId = '6', showType = 1, isFixedEnd = true, endPosition = Vector3(4, 0, 3) })"));
        Assert.Equal(new Vector3(2, 0, 3), drop.position);
    }

    [Theory]
    [InlineData(2, false, "lv")]
    [InlineData(3, false, "zi")]
    [InlineData(4, false, "cheng")]
    [InlineData(5, false, "hong")]
    [InlineData(1, true, "lan")]
    [InlineData(0, true, "lan")]
    [InlineData(1, false, "bai")]
    [InlineData(6, true, "bai")]
    public void TheGroundEffect_TakesTheQualitysColour(int quality, bool extra, string colour)
    {
        Assert.Equal(colour, DropItemManager.QualityColour(quality, extra));
        var drop = (Transform)Lua($"return drop({{ gbId = '1', quality = {quality}, extraAttribute = {(extra ? "true" : "false")} }})")!;
        Assert.StartsWith("Eff_diaoluo_" + colour, drop.GetComponent<DropItemView>()!.groundFx!.name);
    }

    [Theory]
    [InlineData("abc", "21002", "is not a whole number")]           // an id Lua gave as text that is no number
    [InlineData("12345678901234567890", "21002", "is not a whole number")]
    [InlineData("5", "../x", "refused")]                            // a model path that steps out of the asset tree
    public void ABadIdOrModelPath_RefusesTheDrop_WithALogLine(string gbId, string modelId, string logged)
    {
        Assert.Null(Lua($"return drop({{ gbId = '{gbId}', modelId = '{modelId}' }})"));
        Assert.True(Logged.Has(LogType.Error, logged), string.Join("\n", Logged.Texts(LogType.Error)));
        Assert.Null(GameObject.Find("DropItem(Clone)") ?? GameObject.Find("DropItem"));
    }

    [Fact]
    public void ShowType0_RaisesOnStayGround_BeforeStartDropReturns()
    {
        Ground(0.5f);
        var view = View(new Vector3(5, 3, 5));
        view.SetEndPosition(true, new Vector3(1, 0, 2));
        var phases = new List<DropItemView.DropPhase>();
        view.OnStayGround += v => phases.Add(v.dropPhase);
        view.StartDrop(0);
        Assert.Equal([DropItemView.DropPhase.StayGrond], phases);
        Assert.Equal(new Vector3(1, 0.5f, 2), view.transform.position);
        Assert.Equal(3000, view.dTime);
    }

    [Theory]
    [InlineData(0.5f, 0, 0.5f)]     // ground just above the point: within the ray's start 1 above
    [InlineData(0.9f, 0, 0.9f)]
    [InlineData(1.5f, 0, 0f)]       // above the ray's start: the point's own height
    [InlineData(-1.9f, 0, -1.9f)]   // 3 long: reaches 2 below
    [InlineData(-2.5f, 0, 0f)]
    [InlineData(-1f, 10, -1f)]      // layers 0 and 10 only
    [InlineData(-1f, 4, 0f)]
    public void TheGroundHeight_IsARayFrom1AboveThePoint_3Long_OnLayers0And10(float top, int layer, float expected)
    {
        Ground(top, layer);
        Assert.Equal(expected, DropItemView.GetDropHeight(Vector3.Zero), 4);
    }

    [Fact]
    public void AParabolaWithAFixedEnd_LandsOnTheEndsGround_AtItsDropTime()
    {
        Ground(0, x: 0, z: 0, size: 4);
        Ground(2, x: 10, z: 0, size: 2);
        var view = View(Vector3.Zero);
        view.SetEndPosition(true, new Vector3(10, 2, 0));
        view.StartDrop(1);
        float heightAtT = float.NaN;
        for (int i = 0; i < 200 && view.dropPhase == DropItemView.DropPhase.Droping; i++)
        {
            view.PhysicsStep(Step);
            if (MathF.Abs(view.dTime - 0.5f) < Step / 2) heightAtT = view.transform.position.Y;
        }
        Assert.Equal(2f, heightAtT, 0.2f);    // the faulty start speed would be at 2·0 − 2 = −2 here
        Assert.Equal(DropItemView.DropPhase.StayGrond, view.dropPhase);
        Assert.Equal(new Vector3(10, 2, 0), view.transform.position);
    }

    [Fact]
    public void APickedUpDrop_FloatsAt1For02s_ThenHomesFasterBy10ASecondUpTo20_TurningAtMost100ASecondPerStep()
    {
        var view = View(Vector3.Zero);
        var target = new GameObject("target").transform;
        target.position = new Vector3(0, 0, -200);
        view.target = target;
        view.followFx = new GameObject("fly");
        view.PickUp();
        for (int i = 0; i < 11; i++) view.PhysicsStep(Step);    // 0.2 s, and the step that ends it
        Assert.Equal(0.22f, view.transform.position.Y, 3);
        Assert.Equal(DropItemView.DropPhase.FollowTarget, view.dropPhase);
        Assert.Equal(1f, view.followSpeed);
        var turns = new List<float>();
        for (int i = 0; i < 150; i++)
        {
            var before = view.transform.rotation;
            view.PhysicsStep(Step);
            turns.Add(Rotations.Angle(before, view.transform.rotation));
            if (i == 9) Assert.Equal(3f, view.followSpeed, 3);    // 1 + 10 × 0.2
        }
        Assert.Equal(20f, view.followSpeed);
        // Far from its aim the turn stays 100 × 0.02 degrees a step however long the flight has run.
        Assert.All(turns.Take(60), t => Assert.InRange(t, 0, 2.001f));
        Assert.InRange(turns[59], 1.99f, 2.001f);
    }

    [Fact]
    public void AcquisitionTellsOnDestroyModel_AndReturnsEverythingToThePool()
    {
        Player(new Vector3(0, 0, 2));
        var drop = (Transform)Lua("return drop({ gbId = '9' })")!;
        var view = drop.GetComponent<DropItemView>()!;
        var (model, ground) = (view.model!, view.groundFx!);
        view.followFx = new GameObject("fly");
        view.followFx.SetActive(false);
        var fly = view.followFx;
        AppFacade.dropItemManager!.PickUpDropItem(drop);
        Assert.True(Gone(model) && Gone(ground));
        Assert.False(view.triggerFx!.activeSelf);
        Assert.True(fly.activeSelf);
        for (int i = 0; i < 400 && view.dropPhase != DropItemView.DropPhase.Init; i++) view.PhysicsStep(Step);
        Assert.Equal("OnItemPickAvailable 9 | OnDestroyTopLogo 9 | OnDestroyModel 9", Told());
        Assert.True(Gone(drop.gameObject));     // parked in the pool
        Assert.True(Gone(fly));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void RegisteringADropMadeElsewhere_GivesItsTrigger_AndOnlyThePlayersDropItsHandlersAndMotion(bool npc)
    {
        Ground(0);
        var go = new GameObject("chest");
        go.transform.position = new Vector3(1, 0, 1);
        var manager = AppFacade.dropItemManager!;
        if (npc) manager.RegisterNpcDropTrigger(go, 44, 0.6f, 1.2f, 7, 23);
        else manager.RegisterDropTrigger(go, 44, 0.6f, 1.2f, 0);
        var trigger = go.GetComponent<TriggerView>()!;
        Assert.Equal((44L, npc ? 7 : 22), (trigger.entityId, trigger.triggerType));
        var capsule = Assert.IsType<CapsuleCollider>(trigger.trigger);
        Assert.Equal((true, 0.6f, 1.2f), (capsule.isTrigger, capsule.radius, capsule.height));
        Assert.Equal(npc ? 23 : 0, go.layer);
        Assert.Equal(npc ? DropItemView.DropPhase.Init : DropItemView.DropPhase.StayGrond, go.GetComponent<DropItemView>()!.dropPhase);
        Assert.Equal(npc ? "" : "OnItemPickAvailable 44", Told());
    }

    [Fact]
    public void DestroyingADrop_DropsItsLabel_AndReturnsItAndItsPartsAsWhenItDisappears()
    {
        var drop = (Transform)Lua("return drop({ gbId = '3' })")!;
        var view = drop.GetComponent<DropItemView>()!;
        var (model, ground) = (view.model!, view.groundFx!);
        AppFacade.dropItemManager!.DestroyDropItem(drop);
        Assert.Equal("OnItemPickAvailable 3 | OnDestroyTopLogo 3", Told());
        Assert.True(Gone(drop.gameObject) && Gone(model) && Gone(ground));
        view.dTime = -1;
        view.PhysicsStep(Step);      // its handlers are gone: nothing more is told
        Assert.Equal("OnItemPickAvailable 3 | OnDestroyTopLogo 3", Told());
    }

    [Fact]
    public void AnAnimatedDropWithoutAModel_FallsInstead()
    {
        Ground(0);
        var view = View(new Vector3(0, 5, 0));
        view.SetEndPosition(true, new Vector3(3, 0, 0));
        view.StartDrop(3);
        Assert.Equal(DropItemView.DropType.Fall, view.dropType);
        var at = view.transform.position;
        Assert.Equal((3f, 0f), (at.X, at.Z));
        Assert.Equal(9.81f * 1.5f * 0.5f * 0.5f, at.Y, 3);   // −g × 1.5 × T × −0.5 above the ground
        for (int i = 0; i < 200 && view.dropPhase == DropItemView.DropPhase.Droping; i++) view.PhysicsStep(Step);
        Assert.Equal(DropItemView.DropPhase.StayGrond, view.dropPhase);
    }
}

/// <summary>The drop-item manager over content without the drop template.</summary>
public sealed class DropItemWithoutTemplateTests : EntityFixture
{
    [Fact]
    public void ATemplateThatCannotBeInstantiated_LogsAndGivesNoDrop()
    {
        App.AddManager(typeof(DropItemManager), null);
        var table = (NLua.LuaTable)Lua("return { gbId = '1' }")!;
        Assert.Null(AppFacade.dropItemManager!.CreateDropItem(table));
        Assert.True(Logged.Has(LogType.Error, "Load dropItem failed! DropItem"), string.Join("\n", Logged.Texts(LogType.Error)));
    }
}
