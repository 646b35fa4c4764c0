using System.Numerics;
using Engine;
using Engine.Animation;
using TQ.Entites;
using TQ.FwGame;

namespace Game.Tests.Entities;

/// <summary>A display-only actor the scripts set up themselves through <see cref="DisplayEntity.Init"/>.</summary>
public sealed class DisplayRoadTests : EntityFixture
{
    DisplayEntity Show(bool withCamera) => (DisplayEntity)Lua($$"""
        local go = GameObject("Show")
        GameObject("Agent").transform:SetParent(go.transform, false)
        if {{(withCamera ? "true" : "false")}} then GameObject("MainCamera").transform:SetParent(go.transform, false) end
        local e = go:AddComponent("DisplayEntity")
        e:Init(true)
        e:Init(true)
        return e
        """)!;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void InitTwice_BuildsTheViewsOnce_AndACameraEffectViewOnlyForAMainCameraChild(bool withCamera)
    {
        var e = Show(withCamera);
        var agent = e.transform.Find("Agent")!;
        Assert.Same(agent, e.positionAgent);
        Assert.Single(agent.gameObject.GetComponentsInChildren<ModelView>(true));
        Assert.Single(e.GetComponents<EffectView>());
        Assert.Single(agent.gameObject.GetComponents<AudioView>());
        Assert.Same(e.modelView!.skeletonView, e.skeletonView);
        Assert.NotNull(e.modelView.facialView);
        Assert.True(e.modelView.GetAvatarModelLoader()!.eyeballMoveActive);
        var cameraEffect = e.transform.Find("MainCamera")?.GetComponent<CameraEffectView>();
        Assert.Equal(withCamera, cameraEffect is not null);
        if (withCamera) Assert.Equal((1f, true), (cameraEffect!.amplifyColorEffectSpeed, cameraEffect.initialized));
    }

    [Fact]
    public void SkeletonLoaded_OnAUIModel_BindsTheAnimatorViews_ThenTellsTheScripts()
    {
        var e = Show(false);
        int told = 0;
        e.onSkeletonLoaded = () => told++;
        var skeleton = new GameObject("Skeleton");
        skeleton.transform.SetParent(e.modelView!.transform, false);
        var animated = new GameObject("Body");
        animated.transform.SetParent(skeleton.transform, false);
        var animator = animated.AddComponent<Animator>();

        e.modelView.OnSkeletonLoaded(skeleton.transform);

        Assert.Same(animator, e.animator);
        Assert.Same(animated.GetComponent<AnimatorView>(), e.animatorView);
        Assert.Same(e, animated.GetComponent<AnimatorEventView>()!.entity);
        Assert.Equal(e.modelView.shaderView, e.shaderView);
        Assert.Equal(1, told);
    }

    [Fact]
    public void HitHeight_IsLookedUpAgainUntilTheBoneExists_ThenKept()
    {
        var e = Show(false);
        var skeleton = new GameObject("Skeleton").transform;
        skeleton.SetParent(e.modelView!.transform, false);
        e.modelView.OnSkeletonLoaded(skeleton);
        Assert.Equal(0, e.GetHitHeight(true));

        var head = new GameObject(DisplayEntity.HpHead1).transform;
        head.SetParent(skeleton, false);
        head.localPosition = new Vector3(0, 1.7f, 0);
        e.modelView.OnSkeletonLoaded(skeleton);
        Assert.Equal(1.7f, e.GetHitHeight(true), 3);

        head.name = "renamed";
        e.modelView.OnSkeletonLoaded(skeleton);
        Assert.Equal(1.7f, e.GetHitHeight(true), 3);
        Assert.Equal(0, e.GetHitHeight(false));
    }

    [Fact]
    public void StopBitten_WithoutACopy_GivesZeros_AndShowsTheActorAgain()
    {
        var e = Show(false);
        e.gameObject.SetActive(false);
        e.StopBitten(out float x, out float y, out float z);
        Assert.Equal((0f, 0f, 0f), (x, y, z));
        Assert.True(e.gameObject.activeSelf);
    }
}
