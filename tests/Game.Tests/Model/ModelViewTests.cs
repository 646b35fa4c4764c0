using System.Numerics;
using Engine;
using Game.Tests.Core;
using TQ.Entites;
using TQ.FwGame;

namespace Game.Tests.Model;

/// <summary>
/// The model view of monsters made by the entity manager, driven by "MODEL_CHANGED" from Lua over the bus: which view
/// answers, what a repeated or superseding change does to the queue, the finish the entity polls, parts and mounts.
/// </summary>
public sealed class ModelViewTests : ModelFixture
{
    sealed record Counts(ModelView view)
    {
        public int started, finished, loaded, unloaded;
        public readonly List<bool> finishedWhenNoticed = new();
    }

    static Counts Count(ModelView view)
    {
        var c = new Counts(view);
        view.eventStartTask += () => c.started++;
        view.eventFinishTask += () => { c.finished++; c.finishedWhenNoticed.Add(view.IsAllTaskFinished()); };
        view.eventSkeletonLoaded += () => c.loaded++;
        view.eventSkeletonUnload += () => c.unloaded++;
        return c;
    }

    void Send(long id, string fields) => Lua($"send('MODEL_CHANGED', {{ id = {id}, {fields} }})");

    [Fact]
    public void ModelChanged_IsAnsweredOnlyByTheViewOfItsId()
    {
        var a = Monster(101, "a");
        var b = Monster(102, "b");
        var next = Listener.On(new GameObject("next"), ModelView.MODEL_CHANGED);
        Send(102, "modelId = 30001");
        Send(999, "modelId = 30001");
        Settle(b.modelView!);

        Assert.Single(next.Heard);

        Assert.Equal(0, a.modelView!.physiqueId);
        Assert.Null(a.modelView.simpleModel!.GetSimpleObj());
        Assert.Equal(30001, b.modelView!.physiqueId);
        Assert.Equal(30001, b.GetModelID());
        Assert.Equal("30001_skeleton", b.modelView.simpleModel!.GetSimpleObj()!.name);
    }

    [Fact]
    public void SameModelTwice_DestroysNothing_AndTheSecondQueuesBehindTheFirst()
    {
        var m = Monster(101);
        var c = Count(m.modelView!);
        Send(101, "modelId = 30001");
        Frames();
        Send(101, "modelId = 30001");
        Settle(m.modelView!);
        var shown = m.modelView!.simpleModel!.GetSimpleObj();

        Assert.Equal((2, 2, 2, 0), (c.started, c.finished, c.loaded, c.unloaded));
        Assert.NotNull(shown);
        Assert.Single(m.modelView.gameObject.GetComponentsInChildren<SkeletonView>(true));
        // The first finish comes while the second change still waits in the queue: the scripts hear only the last.
        Assert.Equal(1L, Lua("return actor.loaded"));
    }

    [Fact]
    public void NewModelWhileTheFirstLoads_StopsEveryTask_AndOnlyTheNewModelFinishes()
    {
        var m = Monster(101);
        var c = Count(m.modelView!);
        Send(101, "modelId = 30001");
        Frames(2);
        Assert.Equal(1, c.started);
        Send(101, "modelId = 30002");
        Assert.True(m.modelView!.modelLoader!.GetTaskCount() > 0);
        Settle(m.modelView);

        Assert.Equal((2, 1), (c.started, c.finished));
        Assert.Equal(30002, m.modelView.simpleModel!.GetSimpleObjModelId());
        Assert.Equal(["30002_skeleton"], Enumerable.Range(0, m.modelView.transform.childCount).Select(i => m.modelView.transform.GetChild(i).name));
        Assert.Null(m.skeletonView!.headNode);
        Assert.Null(m.GetBone("HP_head1"));
        Assert.Equal(1L, Lua("return actor.loaded"));
    }

    [Fact]
    public void IsAllTaskFinished_IsFalseFromTheQueueingUntilTheFinishActionHasRun()
    {
        var m = Monster(101);
        var c = Count(m.modelView!);
        Assert.True(m.modelView!.IsAllTaskFinished());
        Send(101, "modelId = 30001");
        for (int i = 0; i < 30 && c.finished == 0; i++)
        {
            Assert.False(m.modelView.IsAllTaskFinished());
            Frames();
        }
        Assert.Equal([true], c.finishedWhenNoticed);
        Assert.True(m.modelView.IsAllTaskFinished());
        Assert.Equal(1L, Lua("return actor.loaded"));
    }

    [Fact]
    public void HideModel_WithAModelInfo_DestroysEverything_AndRaisesSkeletonLoaded()
    {
        var m = Monster(101);
        Send(101, "modelId = 30001");
        Settle(m.modelView!);
        var c = Count(m.modelView!);

        Send(101, "hideModel = true, modelInfo = {}");

        Assert.Equal((1, 1), (c.loaded, c.unloaded));
        Assert.Null(m.modelView!.simpleModel!.GetSimpleObj());
        Assert.Equal(0, m.modelView.physiqueId);
        Assert.Null(m.skeletonView!.headNode);
    }

    [Fact]
    public void AvatarWithoutModelInfo_ReturnsFalse_AndQueuesNoEquipment()
    {
        var m = Monster(101);
        var c = Count(m.modelView!);
        Assert.False((bool)Lua("return actor.entity.modelView:ChangeModel({ id = 101, modelId = 0, weaponsInfo = { needEquipModel = true } })")!);
        Assert.True((bool)Lua("return actor.entity.modelView:ChangeModel({ id = 101, weaponsInfo = { needEquipModel = true } }) == false")!);
        Frames(3);
        Assert.Equal((0, 0), (c.started, c.finished));
        Assert.True(m.modelView!.IsAllTaskFinished());
        Assert.False(m.modelView.equipsModel!.isInit);
    }

    [Fact]
    public void SkeletonLoaded_SnapsTheSpringBonesBelowTheViewBackToRest()
    {
        var m = Monster(101);
        var skeleton = new GameObject("Skeleton").transform;
        skeleton.SetParent(m.modelView!.transform, false);
        var tail = new GameObject("tail").transform;
        tail.SetParent(skeleton, false);
        tail.localPosition = new Vector3(0, -1, 0);
        skeleton.gameObject.AddComponent<SpringBone>();
        Frames(2);
        m.positionAgent!.position = new Vector3(3, 0, 0);
        Frames(1);
        Assert.True(Vector3.Distance(tail.position, new Vector3(3, -1, 0)) > 0.1f);

        m.modelView.OnSkeletonLoaded(skeleton);
        Frames(1);

        Assert.True(Vector3.Distance(tail.position, new Vector3(3, -1, 0)) < 1e-3f, $"tail at {tail.position}");
    }

    [Fact]
    public void PartObjects_NumberHeadOneAndBodyTwo()
    {
        var m = Monster(101);
        var avatar = m.modelView!.GetAvatarModelLoader()!;
        var head = new GameObject("head");
        var body = new GameObject("body");
        avatar.partModels["head"] = new PrefabLoadTask { modelObj = head };
        avatar.partModels["body"] = new PrefabLoadTask { modelObj = body };

        Assert.Equal([head], m.GetPartObjs(1)!);
        Assert.Equal([body], m.GetPartObjs(2)!);
        Assert.Equal([head, body, null, null, null], m.GetPartObjs(0)!);
        Assert.Null(m.GetPartObjs(6));
    }

    /// <summary>A skeleton under the entity's model root with one named bone at a known local pose below a turned spine.</summary>
    static Transform Seat(Entity e, string bone, Vector3 spineAt, Vector3 spineEuler, Vector3 boneAt, Vector3 boneEuler)
    {
        var root = new GameObject("Skeleton").transform;
        root.SetParent(e.modelView!.transform, false);
        var spine = new GameObject("Spine").transform;
        spine.SetParent(root, false);
        spine.localPosition = spineAt;
        spine.localRotation = Rotations.Euler(spineEuler);
        var seat = new GameObject(bone).transform;
        seat.SetParent(spine, false);
        seat.localPosition = boneAt;
        seat.localRotation = Rotations.Euler(boneEuler);
        e.modelView.OnSkeletonLoaded(root);
        return seat;
    }

    public static TheoryData<Vector3, Vector3> MountPoses => new()
    {
        { new(0, 30, 0), new(0, 0, 0) },
        { new(0, 90, 0), new(0, -20, 0) },
        { new(25, 40, 0), new(-10, 0, 35) },   // two axes on each side: Euler differences would miss
    };

    [Theory]
    [MemberData(nameof(MountPoses))]
    public void HangMount_PutsTheRidersBoneOnTheMountsBone_InPositionAndRotation(Vector3 mountEuler, Vector3 riderEuler)
    {
        var rider = Monster(1, "rider");
        var mount = Monster(2, "mount");
        mount.SetAgentPosition(new Vector4(3, 0, 4, 70));
        var mountSeat = Seat(mount, "HP_seat", new(0, 1.2f, 0.3f), mountEuler, new(0.1f, 0.4f, -0.2f), new(5, 0, 10));
        var riderSeat = Seat(rider, "HP_seat", new(0, 0.9f, 0), riderEuler, new(0, -0.3f, 0.1f), new(0, 15, 0));

        Lua("rider.entity.modelView:HangMount({ eModel = mount.entity, hangHp = 'HP_seat' })");
        Assert.Empty(Logged.Texts(LogType.Error));

        Assert.Same(rider.modelView!.transform, mount.transform.parent);
        Assert.True(Vector3.Distance(mountSeat.position, riderSeat.position) < 1e-4f, $"{mountSeat.position} vs {riderSeat.position}");
        Assert.True(Rotations.Angle(mountSeat.rotation, riderSeat.rotation) < 0.05f, $"{Rotations.Angle(mountSeat.rotation, riderSeat.rotation)} degrees apart");
    }

    [Theory]
    [InlineData("hangHp = 'HP_seat'")]
    [InlineData("eModel = mount.entity")]
    public void HangMount_WithAKeyMissing_LogsAndMovesNothing(string fields)
    {
        var rider = Monster(1, "rider");
        Monster(2, "mount");
        var skeleton = new GameObject("Skeleton").transform;
        skeleton.SetParent(rider.modelView!.transform, false);
        rider.modelView.OnSkeletonLoaded(skeleton);

        Lua($"rider.entity.modelView:HangMount({{ {fields} }})");

        Assert.True(Logged.Has(LogType.Error, ModelView.MountKeyMissing));
        Assert.Same(rider.modelView.transform, skeleton.parent);
    }

    [Theory]
    [InlineData(1, "HP_run")]
    [InlineData(0, "HP_idle")]
    [InlineData(2, "HP_idle")]
    public void ChangeMountHang_HangsOnTheRunBoneForKeyOne_ElseOnTheIdleBone(int changekey, string bone)
    {
        var rider = Monster(1, "rider", ", isRide = 1");
        var mount = Monster(2, "mount", ", hangHp = 'HP_idle', runHangHp = 'HP_run'");
        var mountRoot = new GameObject("MountSkeleton").transform;
        mountRoot.SetParent(mount.modelView!.transform, false);
        foreach (var (name, z) in new[] { ("HP_idle", 0f), ("HP_run", 0.5f) })
        {
            var t = new GameObject(name).transform;
            t.SetParent(mountRoot, false);
            t.localPosition = new Vector3(0, 1, z);
        }
        mount.modelView.OnSkeletonLoaded(mountRoot);
        var riderSeat = Seat(rider, "HP_idle", Vector3.Zero, Vector3.Zero, new(0, 0.8f, 0), Vector3.Zero);

        Lua($"rider.entity.modelView:ChangeMountHang(mount.entity, {changekey})");

        Assert.Equal(bone, rider.skeletonView!.skeletonRoot!.parent!.name);
        Assert.True(Vector3.Distance(mount.GetBone(bone)!.position, riderSeat.position) < 1e-4f);
    }

    [Fact]
    public void ChangeMountHang_WithoutTheMountsSeatNames_LogsThem()
    {
        var rider = Monster(1, "rider", ", isRide = 1");
        Monster(2, "mount", ", hangHp = 'HP_idle', mountId = 7, modelId = 30001");
        Seat(rider, "HP_idle", Vector3.Zero, Vector3.Zero, Vector3.Zero, Vector3.Zero);

        Lua("rider.entity.modelView:ChangeMountHang(mount.entity, 1)");

        Assert.True(Logged.Has(LogType.Error, "坐骑挂点不存在.... mountId:7,modelId:30001,idlehang:HP_idle,runhang:"));
    }
}
