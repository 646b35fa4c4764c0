using Engine;
using Engine.Animation;
using TQ.FwGame;

namespace Game.Tests.Model;

/// <summary>The controller loader on a model root: its path table, the head-of-queue drop and what a destruction leaves.</summary>
public sealed class AnimatorLoaderTests : ModelFixture
{
    [Theory]
    [InlineData(1001, null, false, "character/1001/ani/1001_ani.controller")]
    [InlineData(1001, "", false, "character/1001/ani/1001_ani.controller")]
    [InlineData(1001, "ride", false, "character/1001/ani/ride.controller")]
    [InlineData(52, null, true, "item/52/ani/52_ani.controller")]
    [InlineData(52, "ride", true, "character/52/ani/ride.controller")]
    public void ControllerPath_FollowsTheNameAndTheItemFlag(int physique, string? name, bool isItem, string path) =>
        Assert.Equal(path, AnimatorLoader.ControllerPath(physique, name, isItem));

    (AnimatorLoader loader, Animator animator) Root()
    {
        var root = new GameObject("ModelRoot");
        var loader = root.AddComponent<AnimatorLoader>();
        loader.Initialize();
        var animator = new GameObject("Body").AddComponent<Animator>();
        animator.transform.SetParent(root.transform, false);
        return (loader, animator);
    }

    [Theory]
    [InlineData(1001, null, false, false, "1001_ani", false)]
    [InlineData(1001, "ride", false, true, "ride", true)]
    [InlineData(52, null, true, false, "52_ani", false)]
    public void LoadAnimator_AssignsTheControllerAfterTheQueue_AndSetsIsFlyWhenFlying(int physique, string? name, bool isItem, bool fly,
        string controller, bool isFly)
    {
        var (loader, animator) = Root();
        loader.animatorController = animator;
        int changed = 0;
        loader.onAnimatorChanged = () => changed++;

        loader.LoadAnimator(physique, name, isItem, fly);
        Assert.Null(animator.runtimeAnimatorController);
        for (int i = 0; i < 10 && changed == 0; i++) Frames();

        Assert.Equal(1, changed);
        Assert.Equal(controller, animator.runtimeAnimatorController?.name);
        Assert.Equal(isFly, animator.GetBool("isFly"));
    }

    [Fact]
    public void LoadAnimator_BeforeAControllerComponentIsAssigned_IsDroppedAtTheHeadOfTheQueue()
    {
        var (loader, animator) = Root();
        int changed = 0;
        loader.onAnimatorChanged = () => changed++;
        loader.LoadAnimator(1001, null, false, false);
        Frames();
        loader.animatorController = animator;
        Frames(5);

        Assert.Equal(0, changed);
        Assert.Null(animator.runtimeAnimatorController);
        Assert.True(loader.queue!.IsAllTaskFinished());
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void DestroyAllModel_TakesTheControllerAway_ExceptAnItemsOne(bool isItem, bool stays)
    {
        var (loader, animator) = Root();
        loader.animatorController = animator;
        loader.LoadAnimator(isItem ? 52 : 1001, null, isItem, false);
        Frames(5);
        Assert.NotNull(animator.runtimeAnimatorController);

        loader.DestroyAllModel();

        Assert.Equal(stays, animator.runtimeAnimatorController is not null);
    }

    [Theory]
    [InlineData("../../30001/ani/30001_ani")]
    [InlineData("..\\x")]
    public void AControllerNameThatLeavesItsFolder_IsRefusedWithALoggedError_AndNothingIsAssigned(string name)
    {
        var (loader, animator) = Root();
        loader.animatorController = animator;
        int changed = 0;
        loader.onAnimatorChanged = () => changed++;

        loader.LoadAnimator(1001, name, false, false);
        Frames(5);

        Assert.Equal(1, changed);
        Assert.Null(animator.runtimeAnimatorController);
        Assert.True(Logged.Has(LogType.Error, "asset path \"character/1001/ani/" + name + ".controller\" refused"));
    }
}
