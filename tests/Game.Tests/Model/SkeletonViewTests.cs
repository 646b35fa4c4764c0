using System.Numerics;
using Engine;
using Game.Tests.Core;
using TQ.Entites;
using TQ.FwGame;

namespace Game.Tests.Model;

/// <summary>The skeleton view's bone table and hang points over small hand-made skeletons.</summary>
public sealed class SkeletonViewTests : FrameworkFixture
{
    static Transform Bone(string name, Transform? parent, Vector3 at = default)
    {
        var t = new GameObject(name).transform;
        if (parent is not null) t.SetParent(parent, false);
        t.localPosition = at;
        return t;
    }

    /// <summary>root → spine → (HP_head1, HP_a_hit, HP_b_hit, Bip001 Neck, HP_camera_target).</summary>
    static (Transform root, Transform head, Transform a, Transform b, Transform neck) Skeleton(Vector3 aAt = default, Vector3 bAt = default)
    {
        var root = Bone("Skeleton", null);
        var spine = Bone("Bip001 Spine", root);
        return (root, Bone("HP_head1", spine), Bone("HP_a_hit", spine, aAt), Bone("HP_b_hit", spine, bAt), Bone("Bip001 Neck", spine));
    }

    static SkeletonView View() => new GameObject("ModelRoot").AddComponent<SkeletonView>();

    [Fact]
    public void Init_FindsTheHangPointsAndHitBonesInTableOrder_AndOtherBonesOnlyByName()
    {
        var (root, head, a, b, neck) = Skeleton();
        var view = View();
        view.Init(root, false);

        Assert.Same(head, view.headNode);
        Assert.Equal([a, b], view.hitBones);
        Assert.Same(neck, view.GetBone("Bip001 Neck"));
        Assert.DoesNotContain(neck, view.hitBones);
        Assert.NotSame(neck, view.cameraTarget);
        Assert.Null(view.rebornNode);
        Assert.Same(root, view.skeletonRoot);
    }

    [Fact]
    public void NextSkeleton_WithoutAName_AnswersNone_EvenWhileTheOldBoneLivesInThePool()
    {
        var view = View();
        var (first, _, _, _, _) = Skeleton();
        view.Init(first, false);
        first.position = new Vector3(-100000, -100000, -100000);
        var second = Bone("Other", null);
        Bone("HP_c_hit", second);

        view.Init(second, false);

        Assert.Null(view.headNode);
        Assert.Null(view.GetBone("HP_head1"));
        Assert.Null(view.GetAvatarBone("HP_head1"));
        Assert.Equal(["HP_c_hit"], view.hitBones.Select(h => h.name));
    }

    [Fact]
    public void Clear_ForgetsTheSkeleton_AndADestroyedBoneIsNone()
    {
        var view = View();
        var (root, head, _, _, neck) = Skeleton();
        view.Init(root, false);
        EngineObject.DestroyNow(neck.gameObject);
        Assert.Null(view.GetBone("Bip001 Neck"));
        Assert.Same(head, view.GetBone("HP_head1"));

        view.Clear();
        Assert.Equal((null, null, 0), (view.skeletonRoot, view.headNode, view.hitBones.Count));
        Assert.Null(view.GetBone("HP_head1"));
    }

    public static TheoryData<Vector3, Vector3, Vector3, string?> Nearest => new()
    {
        { new(1, 0, 0), new(-1, 0, 0), Vector3.Zero, "HP_a_hit" },    // equal distance: the first in the table
        { new(1, 0, 0), new(-1, 0, 0), new(-0.1f, 0, 0), "HP_b_hit" },
        { new(0, 5, 0), new(0, 4, 0), new(0, 10, 0), "HP_a_hit" },
    };

    [Theory]
    [MemberData(nameof(Nearest))]
    public void NearestHitPosition_IsStrictlyNearest_TiesKeepTheEarlierBone(Vector3 aAt, Vector3 bAt, Vector3 from, string? expected)
    {
        var (root, _, _, _, _) = Skeleton(aAt, bAt);
        var view = View();
        view.Init(root, false);
        Assert.Equal(expected, view.GetNearestHitPosition(from)?.name);
    }

    [Fact]
    public void NearestHitPosition_WithoutHitBones_IsNone() => Assert.Null(View().GetNearestHitPosition(Vector3.Zero));

    [Fact]
    public void AvatarBone_BeforeAnAvatarInit_IsTheBone_AndAfterItTheAvatarSkeletonsBone()
    {
        var view = View();
        var (root, head, _, _, _) = Skeleton();
        view.Init(root, false);
        Assert.Same(head, view.GetAvatarBone("HP_head1"));
        Assert.Null(view.GetAvatarBone("nothing"));

        var avatar = Bone("Avatar", null);
        var avatarHead = Bone("HP_head1", avatar);
        view.Init(avatar, true);
        Assert.Same(avatarHead, view.GetAvatarBone("HP_head1"));
        Assert.Same(view.boneTree, view.avatarBoneTree);
    }

    [Theory]
    [InlineData(2, true)]    // model root under the position agent under the entity
    [InlineData(1, false)]   // the entity directly above the model root is not where the wing bone is told
    public void WingBone_TwoLevelsBelowAMovableEntity_IsToldToTheEntity(int levels, bool told)
    {
        var entityObject = new GameObject("Entity");
        var entity = entityObject.AddComponent<MovableEntity>();
        var parent = entityObject.transform;
        if (levels == 2) parent = Bone("Agent", parent);
        var view = new GameObject("ModelRoot").AddComponent<SkeletonView>();
        view.transform.SetParent(parent, false);
        var root = Bone("Skeleton", view.transform);
        var wing = Bone("HP_back", root);

        view.Init(root, false);

        Assert.Equal(told ? wing : null, entity.wingBone);
    }
}
