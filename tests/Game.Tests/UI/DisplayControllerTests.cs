using System.Numerics;
using Engine;
using Engine.Graphics;
using Framework;
using Game.Tests.Core;
using TQ;
using TQ.Core;
using TQ.Mgr;
using TQ.Panel;

namespace Game.Tests.UI;

/// <summary>The character display controller over the input manager's gestures, and the spinning test component.</summary>
public sealed class DisplayControllerTests : FrameworkFixture
{
    readonly Camera _camera;

    public DisplayControllerTests()
    {
        var scripts = Path.Combine(Engine.Root, "lua") + "/";
        Directory.CreateDirectory(scripts);
        LuaManager.luaScriptDir = scripts;
        App.AddManager(typeof(LuaManager), null);
        App.AddManager(typeof(InputManager), null);
        _camera = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
    }

    static DisplayController Controller() => new GameObject("display").AddComponent<DisplayController>();

    [Theory]
    [InlineData(99.95f, 1f, 99.95f)]    // 100.05 would leave the range: nothing changes
    [InlineData(50f, 10f, 51f)]
    [InlineData(30.5f, -10f, 30.5f)]
    [InlineData(31f, -10f, 30f)]
    public void ScaleCamera_TakesOnlyStepsThatStayInTheRange(float fov, float delta, float expected)
    {
        _camera.fieldOfView = fov;
        FrameworkFacade.inputManager!.InGameCameraZoom(delta);
        Assert.Equal(fov, _camera.fieldOfView);   // nothing listens yet
        Controller();

        FrameworkFacade.inputManager.InGameCameraZoom(delta);

        Assert.Equal(expected, _camera.fieldOfView, 4);
    }

    [Fact]
    public void Avatars_KeepTheFirstTransformOfAnIndex_AndADragTurnsTheSelectedOne()
    {
        var display = Controller();
        var first = new GameObject("first").transform;
        var second = new GameObject("second").transform;
        var other = new GameObject("other").transform;
        display.AddAvatarTransform(WithoutIndex(first));  // no "index": 0
        display.AddAvatarTransform(WithTransform(0, second));
        display.AddAvatarTransform(WithTransform(2, other));

        FrameworkFacade.inputManager!.InGameAvaterDrag(10, 4);
        Assert.Equal(-6f, Yaw(first), 3);               // 10 × 0.3 × −2
        Assert.Equal(Quaternion.Identity, second.localRotation);

        display.SetAvatarIndex(5);                      // no such avatar: the selection stays
        FrameworkFacade.inputManager.InGameAvaterDrag(-5, 0);
        Assert.Equal(-3f, Yaw(first), 3);

        display.SetAvatarIndex(2);
        FrameworkFacade.inputManager.InGameAvaterDrag(20, 0);
        Assert.Equal(-12f, Yaw(other), 3);
        Assert.Equal(-3f, Yaw(first), 3);
    }

    static NLua.LuaTable WithTransform(int index, Transform t) =>
        (NLua.LuaTable)AppFacade.luaManager!.DoString("return function(i, t) return { index = i, transform = t } end")!
            .OfType<NLua.LuaFunction>().Single().Call(index, t)[0];

    static NLua.LuaTable WithoutIndex(Transform t) =>
        (NLua.LuaTable)AppFacade.luaManager!.DoString("return function(t) return { transform = t } end")!
            .OfType<NLua.LuaFunction>().Single().Call(t)[0];

    static float Yaw(Transform t)
    {
        var f = Vector3.Transform(Vector3.UnitZ, t.localRotation);
        return MathF.Atan2(f.X, f.Z) * 180 / MathF.PI;
    }

    [Fact]
    public void AControllerEnabledAgain_HearsEachGestureOnce_AndNoneWhileDisabledOrDestroyed()
    {
        var display = Controller();
        var avatar = new GameObject("avatar").transform;
        display.AddAvatarTransform(WithTransform(0, avatar));
        display.enabled = false;
        display.enabled = true;
        display.gameObject.SetActive(false);
        display.gameObject.SetActive(true);

        FrameworkFacade.inputManager!.InGameAvaterDrag(10, 0);
        Assert.Equal(-6f, Yaw(avatar), 3);

        display.enabled = false;
        FrameworkFacade.inputManager.InGameAvaterDrag(10, 0);
        Assert.Equal(-6f, Yaw(avatar), 3);

        display.enabled = true;
        EngineObject.Destroy(display.gameObject);
        Engine.Step();
        FrameworkFacade.inputManager.InGameAvaterDrag(10, 0);
        Assert.Equal(-6f, Yaw(avatar), 3);
    }

    [Theory]
    [InlineData(false, 1.25f, 90f)]
    [InlineData(false, 2.5f, 180f)]
    [InlineData(true, 1.25f, 90f)]
    public void RotationTest_TurnsOncePer5SecondsOfPhysicsSteps_AboutItsOwnAxis(bool isEquip, float seconds, float degrees)
    {
        Time.fixedDeltaTime = 0.02f;
        var go = new GameObject("spinner");
        go.SetActive(false);
        go.transform.localEulerAngles = new Vector3(30, 0, 0);
        var start = go.transform.localRotation;
        var test = go.AddComponent<RotationTest>();
        test.isEquip = isEquip;
        go.SetActive(true);

        Engine.Step((int)MathF.Round(seconds / 0.05f), 0.05f);

        var axis = isEquip ? Vector3.UnitZ : Vector3.UnitY;
        var expected = start * Quaternion.CreateFromAxisAngle(axis, degrees * MathF.PI / 180);
        Assert.True(MathF.Abs(Quaternion.Dot(expected, go.transform.localRotation)) > 0.9995f,
            $"expected {expected}, got {go.transform.localRotation}");
        Assert.True(go.GetComponent<TQ.Panel.RotationTween>()!.tweener!.isPlaying);
    }
}
