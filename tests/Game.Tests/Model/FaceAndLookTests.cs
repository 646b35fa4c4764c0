using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Assets;
using Engine.Graphics;
using TQ.Entites;
using TQ.FwGame;
using TQ.Utility;

namespace Game.Tests.Model;

/// <summary>
/// The facial view's morphs and masks on the avatar's face, the facial touch's bands and phases, and the look-at
/// view's parameters and eye clamps over a fixed geometry.
/// </summary>
public sealed class FaceAndLookTests : AvatarFixture
{
    (FacialView view, SkinnedMeshRenderer face) Face()
    {
        var m = Avatared();
        var view = m.modelView!.CreateFacialView();
        return (view, view.faceRenderer!);
    }

    [Fact]
    public void ATableWithoutMorphs_ZeroesEveryShape_AndAMaskThatLoadsNothingKeepsItsColours()
    {
        var (view, face) = Face();
        Lua("send('CHANGE_FACIAL_INFO', { id = 101, morphs = { Smile = 40, Wide = 20 }, mask0 = 'Textures/mask_a.png', mask0RColor = { r = 1, g = 0, b = 0, a = 1 } })");
        Assert.Equal([40f, 20f], [face.GetBlendShapeWeight(0), face.GetBlendShapeWeight(1)]);
        Assert.NotNull(view.facialInfo.mask0);
        var material = (Material)face.sharedMaterial!;
        Assert.True(material.IsKeywordEnabled(FacialView._FACIAL_ON));
        Assert.Equal(new Color(1, 0, 0, 1), material.GetColor(FacialView.FACIAL_MASK0R_COLOR_KEY));

        Lua("send('CHANGE_FACIAL_INFO', { id = 101, mask0 = 'Textures/none.png', mask0RColor = { r = 0, g = 1, b = 0, a = 1 } })");
        Assert.Equal([0f, 0f], [face.GetBlendShapeWeight(0), face.GetBlendShapeWeight(1)]);
        Assert.Null(view.facialInfo.mask0);
        Assert.Equal(new Color(1, 0, 0, 1), view.facialInfo.mask0R);

        Lua("send('CHANGE_FACIAL_INFO', { id = 999, morphs = { Smile = 90 } })");
        Assert.Equal(0f, face.GetBlendShapeWeight(0));
    }

    [Fact]
    public void GetColorMask_LoadsAPathOnceWhileItsTextureLives_AndGetFacialMorphsListsTheShapes()
    {
        var (view, face) = Face();
        var first = FacialView.GetColorMask("Textures/mask_a.png");
        Assert.NotNull(first);
        Assert.Same(first, FacialView.GetColorMask("Textures/mask_a.png"));
        Assert.Null(FacialView.GetColorMask("../mask_a.png"));

        face.SetBlendShapeWeight(1, 25);
        var morphs = view.GetFacialMorphs()!;
        Assert.Equal((0d, 25d), (Convert.ToDouble(morphs["Smile"]), Convert.ToDouble(morphs["Wide"])));
    }

    static FacialTouch Touch(out Material material)
    {
        var touch = new GameObject("touch").AddComponent<FacialTouch>();
        material = new Material("Face", "face");
        touch.SetFaceMaterial(material);
        return touch;
    }

    [Theory]
    [InlineData("3#x", 0.09375f, 0.125f)]
    [InlineData("3", 0.09375f, 0.125f)]
    [InlineData("-1", 0f, 1f)]
    [InlineData("abc", 0f, 0.03125f)]
    public void SelectPart_SetsThePartsBand(string key, float from, float to)
    {
        var touch = Touch(out var material);
        material.SetVector(FacialTouch.FACIAL_TOUCH_PARAMS_PROP, new Vector4(9, 9, 9, 7));
        touch.SelectPart(key);
        var p = material.GetVector(FacialTouch.FACIAL_TOUCH_PARAMS_PROP);
        Assert.Equal((from, to, 7f), (p.X, p.Y, p.W));
        Assert.True(material.IsKeywordEnabled(FacialTouch.FACIAL_TOUCH_MASK_KEY));
    }

    [Fact]
    public void TheLoopWrapsIntoZeroToOne_AndTheStartStopsAtExactlyOne()
    {
        var touch = Touch(out _);
        touch.SelectPart("2");
        touch.Sample(0.7f);
        touch.Sample(0.7f);
        Assert.Equal(0.4f, touch.playingAmount, 4);
        Assert.True(touch.isPlayingLoop);

        touch.ShowAllParts();
        touch.Sample(0.7f);
        touch.Sample(0.7f);
        Assert.Equal((1f, false), (touch.playingAmount, touch.isPlayingStart));
    }

    /// <summary>A view on a character facing +z, looking from a head at (0, 1.8, 0), with a controller that has the look-at layer.</summary>
    LookAtView Look()
    {
        var m = Avatared();
        var view = m.modelView!.lookAtView!;
        Frames();
        view.lookFrom!.position = new Vector3(0, 1.8f, 0);
        return view;
    }

    [Theory]
    [InlineData("hideModel = true")]
    [InlineData("modelId = 30001")]
    public void LeavingTheAvatar_ClearsTheLookAtViewsController(string change)
    {
        var m = Avatared();
        var view = m.modelView!.lookAtView!;
        Assert.NotNull(view.anim);
        Lua($"send('MODEL_CHANGED', {{ id = 101, {change} }})");
        Settle(m.modelView);
        Assert.Null(view.anim);
        Assert.Equal(-1, view.lookAtLayer);
    }

    static Transform Target(Vector3 at)
    {
        var t = new GameObject("target").transform;
        t.position = at;
        return t;
    }

    static void Run(LookAtView view, int frames = 200)
    {
        for (int i = 0; i < frames; i++) view.Step(0.02f);
    }

    [Theory]
    // A target to the right, level with the head: 45 degrees off forward, around 270 (the right half).
    [InlineData(2, 1.8f, 2, 45, 270)]
    // To the left: the same weight, around 90.
    [InlineData(-2, 1.8f, 2, 45, 90)]
    // Straight ahead: no turn.
    [InlineData(0, 1.8f, 5, 0, 0)]
    public void ASelectedTarget_GivesTheHeadItsWeightAndAround(float x, float y, float z, float weight, float around)
    {
        var view = Look();
        view.SetLookAtTarget(Target(new Vector3(x, y, z)), 120, 10);
        Run(view);
        Assert.Equal(weight, view.anim!.GetFloat(LookAtView.lookAt_weight), 1);
        if (weight > 0) Assert.Equal(around, view.anim.GetFloat(LookAtView.lookAt_around), 1);
    }

    [Fact]
    public void OutsideACloseShot_TheHeadOnlyTurnsSideways_AndInOneItAlsoTilts()
    {
        var view = Look();
        var target = Target(new Vector3(0, 4.8f, 3));
        view.SetLookAtTarget(target, 120, 10);
        Run(view);
        Assert.Equal(0, view.lookDirCurrent.Y, 3);
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.transform.position = target.position;
        view.SetLookAtCamera(camera, 120, 10);
        view.inCameraCloseShot = true;
        Run(view);
        Assert.True(view.lookDirCurrent.Y > 0.5f);
    }

    [Fact]
    public void ATargetAtExactlyTheRange_OrBehind_IsNotLookedAt_AndTheHeadReturnsWithTheSlowerSmoothing()
    {
        var view = Look();
        view.SetLookAtTarget(Target(new Vector3(3, 1.8f, 0)), 120, 3);
        Run(view);
        Assert.Equal(Vector3.UnitZ, view.lookDirCurrent);

        var side = Target(new Vector3(3, 1.8f, 3));
        view.SetLookAtTarget(side, 120, 10);
        Run(view);
        side.position = new Vector3(0, 1.8f, -3);
        view.Step(0.1f);
        var slow = view.lookDirCurrent;
        var fast = Vector3.Normalize(new Vector3(1, 0, 1));
        var velocity = Vector3.Zero;
        var quick = LookAtView.SmoothDamp(fast, Vector3.UnitZ, ref velocity, view.lookAtSmoothTime, 0.1f);
        Assert.True(Rotations.Angle(slow, Vector3.UnitZ) > Rotations.Angle(quick, Vector3.UnitZ));
        Run(view);
        Assert.Equal(0, view.anim!.GetFloat(LookAtView.lookAt_weight), 1);
    }

    [Fact]
    public void AControllerWithoutTheLayer_LeavesTheViewIdle()
    {
        var view = Look();
        view.SetAnimator(new GameObject("bare").AddComponent<Animator>());
        view.SetLookAtTarget(Target(new Vector3(2, 1.8f, 2)), 120, 10);
        Run(view, 20);
        Assert.Equal(-1, view.lookAtLayer);
        Assert.Equal(Vector3.UnitZ, view.lookDirCurrent);
    }

    [Theory]
    [InlineData(50, 200, 5, 20, 188, 5)]
    [InlineData(-30, 150, 0, 340, 172, 0)]
    [InlineData(10, 180, 3, 10, 180, 3)]
    [InlineData(300, 181, 0, 340, 181, 0)]
    public void TheEyeAnglesStayWithinTheirClamps(float x, float y, float z, float cx, float cy, float cz)
    {
        var view = new GameObject("look").AddComponent<LookAtView>();
        Assert.Equal(new Vector3(cx, cy, cz), view.ClampEye(new Vector3(x, y, z)));
    }
}
