using System.Numerics;
using Engine;
using Engine.Graphics;
using Game.Tests.Entities;
using NLua;
using TQ;
using TQ.FwGame;

namespace Game.Tests.View;

/// <summary>
/// The effect view over a small rig: a model root at (1, 0, 2) with a head bone and the four weapon hang points,
/// effects from the fixture's "effect/prefabs/spark.prefab" through the application's spawn pool.
/// </summary>
public sealed class EffectViewTests : EntityFixture
{
    const float Dt = 0.1f;
    readonly GameObject _owner;
    readonly Transform _model;
    readonly Dictionary<string, Transform> _bones = new();
    readonly EffectView _view;
    readonly List<(string key, long id)> _destroyed = new();

    public EffectViewTests()
    {
        _owner = new GameObject("Owner");
        _model = new GameObject("Model").transform;
        _model.SetParent(_owner.transform, false);
        _model.localPosition = new Vector3(1, 0, 2);
        Bone("HP_head1", _model, new Vector3(0, 1.8f, 0));
        foreach (var name in new[] { EffectView.weaponHangEffectBoneName, EffectView.weaponHangTopEffectBoneName, EffectView.weaponHangCenterEffectBoneName, EffectView.weaponHangBottomEffectBoneName })
            Bone(name, _model, new Vector3(0.3f, 1, 0));
        _view = _owner.AddComponent<EffectView>();
        _view.InitEffect(_model, null, name => _bones.GetValueOrDefault(name), (equip, name) => equip == 3 ? _bones.GetValueOrDefault(name) : null);
        _view.onDestroyEffect = (key, id) => _destroyed.Add((key, id));
    }

    public override void Dispose()
    {
        CameraView.worldCamera = null;
        base.Dispose();
    }

    void Bone(string name, Transform parent, Vector3 at)
    {
        var bone = new GameObject(name).transform;
        bone.SetParent(parent, false);
        bone.localPosition = at;
        _bones[name] = bone;
    }

    LuaTable Table(string fields) => (LuaTable)Host.DoString($"return {{ effect = 'spark', path = 'spark', {fields} }}")![0]!;

    Transform? Play(string key, string fields, Action<Transform>? onLoaded = null) => _view.PlayEffect(key, Table(fields), onLoaded);

    void Run(float seconds)
    {
        for (float t = 0; t < seconds - 1e-4f; t += Dt) Engine.Step(1, Dt);
    }

    public static TheoryData<int, string, float, float, float> Mounts => new()
    {
        { 0, "Owner", 1.5f, 0, 2 },                    // local: under the view at the model root's point of "position"
        { 1, "HP_head1", 0.5f, 0, 0 },
        { 2, "positionRoot", 0.5f, 1.8f, 0 },          // on the bone, then under the position root (at the model root)
        { 3, "Model", 0.5f, 1.8f, 0 },
        { 4, "Owner", 0.5f, 0, 0 },                    // world: at "position" itself
        { 5, "Cam", 0.5f, 0, 0 },
        { 6, "positionRoot", 0, 1.8f, 0 },             // only the bone's height
        { 7, "Model", 0.5f, 0, 0 },
        { 8, EffectView.weaponHangEffectBoneName, 0.5f, 0, 0 },
        { 9, "HP_head1", 0.5f, 0, 0 },                 // no "followTarget": stays on the bone
        { 10, EffectView.weaponHangTopEffectBoneName, 0.5f, 0, 0 },
        { 11, EffectView.weaponHangCenterEffectBoneName, 0.5f, 0, 0 },
        { 12, EffectView.weaponHangBottomEffectBoneName, 0.5f, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Mounts))]
    public void EachMountType_PutsTheEffectUnderItsParent_AtItsLocalPose(int mountType, string parent, float x, float y, float z)
    {
        var cam = new GameObject("Cam").AddComponent<Camera>();
        CameraView.worldCamera = cam;
        var t = Play("fx", $"mountType = {mountType}, bone = 'HP_head1', position = {{ 0.5, 0, 0 }}, equipId = 3, duration = 0");
        Assert.NotNull(t);
        Assert.Equal(parent, t!.parent!.name);
        Assert.True(Vector3.Distance(new Vector3(x, y, z), t.localPosition) < 1e-4f, $"local position {t.localPosition}");
        Assert.Equal(mountType == 7 ? 5 : 0, t.gameObject.layer);
    }

    [Theory]
    [InlineData(2f, 1.9f, true)]
    [InlineData(2f, 2.1f, false)]
    [InlineData(0f, 10f, true)]       // 0 loops until stopped
    public void Duration_EndsTheEffect_OrLoops(float duration, float after, bool alive)
    {
        var t = Play("fx", $"duration = {duration}, instanceId = 9");
        Run(after);
        Assert.Equal(alive, _view.GetEffect(9) is not null);
        Assert.Equal(alive ? [] : new[] { ("fx", 9L) }, _destroyed);
        Assert.True(t.IsAlive());           // pooled, not destroyed
        Assert.Equal(alive, Pool.IsSpawned(t));
        _view.StopEffect("fx");
        Assert.Equal([("fx", 9L)], _destroyed);
    }

    [Fact]
    public void ATinyDelay_StartsAtOnce_AndALongerOneWaits()
    {
        Assert.NotNull(Play("a", "delay = 0.0000001"));
        Assert.Null(Play("b", "delay = 0.3"));
        Assert.Null(_view.GetEffectByKey("b"));
        Run(0.4f);
        Assert.NotNull(_view.GetEffectByKey("b"));
        Assert.Equal(5f, Play("c", "delay = 1, duration = 1") is null ? _view.GetShowEffectMaxDurationTime() : -1);
    }

    [Theory]
    [InlineData("delay = 1", 2)]      // the first still waits: a second record
    [InlineData("", 1)]               // the first plays: reused
    public void NoNeedNewCreate_ReusesOnlyAPlayingRecord(string first, int records)
    {
        var a = Play("fx", first);
        var b = Play("fx", "isNoNeedNewCreate = true");
        Assert.Equal(records, _view.count);
        if (records == 1) Assert.Same(a, b);
    }

    [Fact]
    public void AnAsyncEffect_ArrivesThroughTheModelsQueue_ActiveAndPlaced()
    {
        Transform? arrived = null;
        Assert.Null(Play("fx", "isAsync = true, mountType = 1, bone = 'HP_head1', duration = 0", t => arrived = t));
        Assert.NotNull(_model.gameObject.GetComponent<TaskQueuedScheduler>());
        for (int i = 0; i < 20 && arrived is null; i++) Engine.Step(1, Dt);
        Assert.NotNull(arrived);
        Assert.True(arrived!.gameObject.activeSelf);
        Assert.Equal("HP_head1", arrived.parent!.name);
        _view.DestroyAllEffect();
        Assert.Equal(0, _view.count);
        Assert.Single(_destroyed);
    }

    [Fact]
    public void FrameFreeze_StopsOnlyTheTimersOfFrozenRecords()
    {
        Play("frozen", "duration = 1, freezeWithAnimator = true");
        Play("free", "duration = 1");
        Assert.True(_view.FrameFreeze(0.5f));
        Run(1.1f);
        Assert.NotNull(_view.GetEffectByKey("frozen"));
        Assert.Null(_view.GetEffectByKey("free"));
        Run(0.5f);
        Assert.Null(_view.GetEffectByKey("frozen"));
        Assert.False(_view.isInFrameFreeze);
    }

    [Fact]
    public void PooledInstancesGoBack_PrivateCopiesAreDestroyed()
    {
        var pooled = Play("p", "")!;
        var copy = Play("c", "createNewInstance = true")!;
        Assert.False(Pool.IsSpawned(copy));
        _view.StopEffect("p");
        _view.StopEffect("c");
        Engine.Step(1, Dt);
        Assert.True(pooled.IsAlive());
        Assert.False(Pool.IsSpawned(pooled));
        Assert.False(copy.IsAlive());
        Assert.Equal(["p", "c"], _destroyed.Select(d => d.key));
    }

    [Fact]
    public void StopEffect_KeepsEveryOtherRecord_InSomeOrder()
    {
        foreach (var key in new[] { "a", "b", "c", "d" }) Play(key, "");
        _view.StopEffect("a");
        Assert.Equal(["b", "c", "d"], _view.effects.Select(e => e.key).Order());
        Assert.All(_view.effects, e => Assert.False(e.isScraped));
        Assert.Equal(["d", "b", "c"], _view.effects.Select(e => e.key));    // the last took the freed front slot
    }

    [Theory]
    [InlineData("effect = 'spark', path = nil", "Effect resources data error! {spark, }")]
    [InlineData("path = 'nope'", "load ab fail:effect/prefabs/nope.prefab")]
    [InlineData("path = 'nope'", "effectTrans is null,fx")]
    [InlineData("path = 'shader/materials/DissolveMat', isModel = true", "LoadEffect failed spark path:shader/materials/DissolveMat.prefab!")]
    [InlineData("path = '../../secrets'", "..")]
    public void Failures_AreLoggedOnce_AndNoEffectAppears(string fields, string text)
    {
        foreach (var delay in new[] { "", ", delay = 0.05" })
        {
            int before = Said(text);
            Assert.Null(Play("fx", fields + delay));
            Engine.Step(10, Dt);
            Assert.True(Said(text) - before == 1, $"{fields}{delay}: said {Said(text) - before} times");
            Assert.Null(_view.GetEffectByKey("fx"));
            Assert.Equal(0, _view.count);
        }
    }

    int Said(string text) => Logged.Entries.Count(e => e.type is LogType.Error or LogType.Warning && e.text.Contains(text, StringComparison.Ordinal));

    [Theory]
    [InlineData("duration = 10", 5f)]
    [InlineData("duration = 3", 3f)]
    [InlineData("duration = 0", 0f)]
    public void MaxDurationTime_IsTheLongestTimeLeft_AtMostFive(string fields, float expected)
    {
        Play("short", "duration = 1");
        Play("fx", fields);
        Assert.Equal(expected == 0 ? 1 : expected, _view.GetShowEffectMaxDurationTime(), 4);
    }

    [Fact]
    public void RenderLevelThree_ClearsTheUnusedPools()
    {
        Play("fx", "");
        _view.StopEffect("fx");
        Assert.True(Pool.HasPrefabPool("effect/prefabs/spark.prefab"));
        _view.SetEffectRenderLevel(2);
        Assert.True(Pool.HasPrefabPool("effect/prefabs/spark.prefab"));
        _view.SetEffectRenderLevel(3);
        Assert.False(Pool.HasPrefabPool("effect/prefabs/spark.prefab"));
    }

    [Fact]
    public void ShowAfterHide_ShowsEveryHiddenType_LocalIncluded()
    {
        var local = Play("local", "mountType = 0")!;
        var world = Play("world", "mountType = 4")!;
        _view.HideEffect();
        Assert.Equal((false, true), (local.gameObject.activeSelf, world.gameObject.activeSelf));
        _view.ShowEffect();
        Assert.True(local.gameObject.activeSelf);
    }

    [Fact]
    public void MovingToThePositionRoot_HandlesEveryRecord_AndALoadingOneOnArrival()
    {
        Transform? late = null;
        Play("loading", "isAsync = true, mountType = 1, bone = 'HP_head1'", t => late = t);
        var now = Play("now", "mountType = 1, bone = 'HP_head1'")!;
        _view.SetShowEffectParentToPositionRoot();
        Assert.Equal("positionRoot", now.parent!.name);
        for (int i = 0; i < 20 && late is null; i++) Engine.Step(1, Dt);
        Assert.Equal("positionRoot", late!.parent!.name);
    }

    [Fact]
    public void ADelayedClose_ClosesTheMeshesFirst_AndEndsAtTheSecondEnd()
    {
        var t = Play("fx", "")!;
        var close = t.gameObject.AddComponent<DelayCloseEffect>();
        var mesh = new GameObject("Mesh").AddComponent<MeshRenderer>();
        mesh.transform.SetParent(t, false);
        close.meshRenderers.Add(mesh);
        _view.StopEffect("fx");                    // no component remembered yet: it goes at once
        Assert.Single(_destroyed);
        Assert.Same(t, Play("fx", "duration = 5"));     // the same pooled instance, now with the component
        _view.StopEffect("fx");
        Assert.Single(_destroyed);
        Assert.False(mesh.gameObject.activeSelf);
        Run(1.1f);                                 // the close time (1 s) ran out: the second end
        Assert.Equal(2, _destroyed.Count);
        Assert.Same(t, Play("fx", ""));
        Assert.True(mesh.gameObject.activeSelf);   // a respawned effect comes back whole
    }

    [Fact]
    public void TheSkillComponents_GetTheirTargetsFromTheTable_ByBoneThenPosition()
    {
        var entity = Create<TQ.Entites.EntityClientEntity>("ClientEntity", "id = 7");
        var bones = new GameObject("Skeleton").transform;
        bones.SetParent(entity.modelView!.transform, false);
        new GameObject("HP_head1").transform.SetParent(bones, false);
        entity.modelView.OnSkeletonLoaded(bones);

        var t = Play("fx", "")!;                      // the pooled instance gets the components, then comes back
        var byBone = t.gameObject.AddComponent<ZhangXinLeiBase>();
        byBone.targetBoneName = "HP_head1";
        var child = new GameObject("child");
        child.transform.SetParent(t, false);
        var fallback = child.AddComponent<ZhangXinLeiBase>();
        fallback.targetBoneName = "nope";
        var mover = child.AddComponent<EffectSelfMoveBase>();
        mover.isOpenFindBone = true;
        mover.targetBoneName = "HP_head1";
        var ghost = child.AddComponent<YouhunCtrl>();
        ghost.startBoneName = "nope";
        var curve = child.AddComponent<BezierPathCtrl>();
        curve.isAutoFly = false;
        curve.flyEffect = new GameObject("flyer").transform;
        curve.flyEffect.SetParent(child.transform, false);
        _view.StopEffect("fx");
        Lua("target = actor.entity");
        Assert.Same(t, Play("fx", "zhangxinleiInfo = { target = target }, EffectSelfMoveBaseTarget = target, " +
            "youhunInfo = { target = target }, bezierPathInfo = { targetPos = { x = 1, y = 2, z = 3 } }"));

        Assert.Equal(("HP_head1", "Agent"), (byBone.target!.name, fallback.target!.name));
        Assert.Null(byBone.start);                    // no start entity: that end stays empty
        Assert.Equal("HP_head1", mover.target!.name);
        Assert.Equal(1.5f, mover.getMapHeightFunc!(0, 1.5f, 0));   // no map: the height given
        Assert.Equal(("Agent", true), (ghost.target!.name, ghost.isOpen));
        Assert.Equal((null, new System.Numerics.Vector3(1, 2, 3), true), (curve.target, curve.targetPos, curve.tween is { isPlaying: true }));
    }

    [Theory]
    [InlineData("modelId = 5, path = 'models/door.prefab', isAsync = false", 5, "DoorModel")]
    [InlineData("modelId = 5, path = 'models/door.prefab'", 5, "DoorModel")]          // loaded over the next frames
    [InlineData("modelId = 0, path = 'models/door.prefab'", 0, null)]                  // no weapon: the controller closes
    public void TheSpinningWeapon_IsScaledSwitchedAndOpenedWithItsWeapon(string fields, int modelId, string? weapon)
    {
        var t = Play("fx", "")!;
        var spin = t.gameObject.AddComponent<PilihuixuanzhanCtrl>();
        _view.StopEffect("fx");
        Play("fx", $"pilihuixuanzhanInfo = {{ weaponScale = 2, isOff = true, {fields} }}");
        for (int i = 0; i < 10 && spin.modelId != modelId; i++) Engine.Step(1, Dt);
        Assert.Equal((2f, true, weapon is not null, modelId), (t.localScale.X, spin.isOff, spin.isOpen, spin.modelId));
        Assert.Equal(weapon, spin.weaponGo?.name.Replace("(Clone)", "").Trim());
        // The weapon is made under the view and then held, inactive, under the controller as its template.
        if (weapon is not null) Assert.Same(spin.transform, spin.weaponGo!.transform.parent);
    }
}
