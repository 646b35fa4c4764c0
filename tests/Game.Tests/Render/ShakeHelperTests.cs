using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Graphics;
using Game.Tests.Core;
using TQ.FwGame;
using EngineAnimation = Engine.Animation.Animation;

namespace Game.Tests.Render;

/// <summary>The camera-shake helper: its clips on the hidden target, the bus messages that pick and play them, and its one-per-game rule.</summary>
public sealed class ShakeHelperTests : FrameworkFixture
{
    static AnimationClip Clip(string name, float dy) => new(name, 0.4f, false,
        [new AnimationCurveData(ShakeHelper.TargetName, "position", "linear", [0, 0.2f, 0.4f], [0, 0, 0, 0, dy, 0, 0, 0, 0])], []);

    // A helper standing at the camera's rest pose, with a separate camera that follows it while it shakes.
    (ShakeHelper helper, Camera camera) Rig(string name = "rig", params AnimationClip[] clips)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.transform.position = new Vector3(0, 3, -7);
        var helper = go.AddComponent<ShakeHelper>();
        helper.clips = clips;
        var camera = new GameObject(name + " camera").AddComponent<Camera>();
        helper.cameraTransform = camera.transform;
        go.SetActive(true);
        return (helper, camera);
    }

    public override void Dispose()
    {
        ShakeHelper.instance = null;
        base.Dispose();
    }

    [Theory]
    [InlineData(0.0, 0.5f)]
    [InlineData(1.0, -0.3f)]
    [InlineData("dip", -0.3f)]
    public void CameraShake_PlaysTheSelectedClip_AndTheCameraFollowsTheTargetsPose(object choice, float dy)
    {
        var (helper, camera) = Rig("rig", Clip("lift", 0.5f), Clip("dip", -0.3f));

        App.SendMessageCommand(ShakeHelper.CAMERASHAKE_ANIM_SELECT, choice);
        App.SendMessageCommand(ShakeHelper.CAMERA_SHAKE, "ignored");
        Engine.Step(20, 0.01f);

        Assert.True(helper.playing);
        Assert.Equal(new Vector3(0, 3 + dy, -7), camera.transform.position, new Tolerance(1e-3f));
        Assert.Equal(helper.target!.position, camera.transform.position);

        Engine.Step(30, 0.01f);
        Assert.False(helper.playing);
        Assert.Equal(new Vector3(0, 3, -7), camera.transform.position, new Tolerance(1e-4f));
    }

    sealed class Tolerance(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }

    [Fact]
    public void AnUnknownSelection_KeepsTheClipPicked()
    {
        var (helper, _) = Rig("rig", Clip("lift", 0.5f));
        App.SendMessageCommand(ShakeHelper.CAMERASHAKE_ANIM_SELECT, 5.0);
        App.SendMessageCommand(ShakeHelper.CAMERASHAKE_ANIM_SELECT, "none");
        Assert.Equal("lift", helper.selectedClip);
    }

    [Fact]
    public void ASecondHelper_DestroysItself_AndMessagesStillReachTheFirst()
    {
        var (first, camera) = Rig("first", Clip("lift", 0.5f));
        var (second, _) = Rig("second", Clip("dip", -0.3f));
        Engine.Step(1, 0.01f);

        Assert.True(second.IsDestroyed);
        Assert.Same(first, ShakeHelper.instance);
        App.SendMessageCommand(ShakeHelper.CAMERA_SHAKE);
        Engine.Step(20, 0.01f);
        Assert.True(first.playing);
        Assert.True(camera.transform.position.Y > 3.2f);
    }

    [Fact]
    public void CameraShake_StaysUnhandled_SoTheCameraEffectViewShakesToo_InEitherOrder()
    {
        foreach (bool viewFirst in (bool[])[true, false])
        {
            ShakeHelper.instance = null;
            CameraEffectView? view = null;
            if (viewFirst) view = EffectView();
            var (helper, _) = Rig("rig " + viewFirst, Clip("lift", 0.5f));
            if (!viewFirst) view = EffectView();

            App.SendMessageCommand(ShakeHelper.CAMERA_SHAKE, "lift");

            Assert.True(helper.playing && view!.isShake, $"view first: {viewFirst}");
            EngineObject.DestroyNow(helper.gameObject);
            EngineObject.DestroyNow(view.gameObject);
        }
    }

    static CameraEffectView EffectView()
    {
        var rig = new GameObject("MainCamera");
        new GameObject("cam").AddComponent<Camera>().transform.SetParent(rig.transform, false);
        var view = rig.AddComponent<CameraEffectView>();
        view.Initialize();
        return view;
    }

    [Fact]
    public void StopTargetAnim_WithoutAClipPlayer_ResetsThePosition()
    {
        var go = new GameObject("bare");
        var helper = go.AddComponent<ShakeHelper>();
        Assert.Null(go.GetComponent<EngineAnimation>());
        helper.target!.localPosition = new Vector3(1, 2, 3);
        helper.PlayTargetAnim();
        Assert.True(helper.playing);

        helper.StopTargetAnim();

        Assert.False(helper.playing);
        Assert.Equal(Vector3.Zero, helper.target.localPosition);
    }
}
