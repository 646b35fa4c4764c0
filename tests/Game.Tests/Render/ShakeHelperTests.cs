using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Graphics;
using Game.Tests.Core;
using TQ.Core;
using TQ.FwGame;
using EngineAnimation = Engine.Animation.Animation;

namespace Game.Tests.Render;

/// <summary>The camera-shake helper: its clips on the hidden target, the bus messages that pick and play them, and its one-per-game rule.</summary>
public sealed class ShakeHelperTests : FrameworkFixture
{
    static AnimationClip Clip(string name, float dy) => new(name, 0.4f, false,
        [new AnimationCurveData(ShakeHelper.TargetName, "position", "linear", [0, 0.2f, 0.4f], [0, 0, 0, 0, dy, 0, 0, 0, 0])], []);

    // A helper whose children are the hidden target and the camera it shakes, as the shake clips expect.
    (ShakeHelper helper, Camera camera) Rig(string name = "rig", params AnimationClip[] clips)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.transform.position = new Vector3(0, 3, -7);
        new GameObject(ShakeHelper.TargetName).transform.SetParent(go.transform, false);
        var camera = new GameObject(ShakeHelper.CameraName).AddComponent<Camera>();
        camera.transform.SetParent(go.transform, false);
        var player = go.AddComponent<EngineAnimation>();
        player.playAutomatically = false;
        foreach (var clip in clips) player.AddClip(clip, clip.name);
        var helper = go.AddComponent<ShakeHelper>();
        go.SetActive(true);
        return (helper, camera);
    }

    readonly Platform.Lua.LuaState _lua = new();

    NLua.LuaTable Table(string lua) => (NLua.LuaTable)_lua.DoString("return " + lua)[0]!;

    public override void Dispose()
    {
        ShakeHelper.instance = null;
        _lua.Dispose();
        base.Dispose();
    }

    sealed class Tolerance(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }

    [Fact]
    public void TheSelectMessage_ReadsTheClipNameFromItsTable_AndPlayTargetAnimPlaysThatClip()
    {
        var (helper, camera) = Rig("rig", Clip("camerashake", 0.5f), Clip("shakebounce", -0.3f));
        var select = new Message(ShakeHelper.CAMERASHAKE_ANIM_SELECT, Table("{ camAnimSelectName = \"shakebounce\" }"));

        Controller.instance.ExecuteCommand(select);
        helper.PlayTargetAnim();
        Engine.Step(20, 0.01f);

        Assert.True(select.handled);
        Assert.Equal("shakebounce", helper.targetAnimName);
        Assert.True(helper.anim!.IsPlaying("shakebounce"));
        Assert.False(helper.anim.IsPlaying("camerashake"));
        Assert.Equal(new Vector3(0, 3 - 0.3f, -7), camera.transform.position, new Tolerance(1e-3f));
        Assert.Equal(helper.shakeTarget!.localPosition, camera.transform.localPosition);

        Engine.Step(30, 0.01f);
        Assert.Equal(new Vector3(0, 3, -7), camera.transform.position, new Tolerance(1e-4f));
    }

    public static TheoryData<object?, string?> ShakeBodies => new()
    {
        // "CAMERA_SHAKE" body: the clip that plays (none for a body that is not a clip name of the player)
        { "shakebounce", "shakebounce" },
        { "camerashake", "camerashake" },
        { "missing", null },
        { 1.0, null },
        { null, null },
    };

    [Theory]
    [MemberData(nameof(ShakeBodies))]
    public void TheShakeMessage_PlaysTheClipItNames_AtOnce_AndIsHandled(object? body, string? plays)
    {
        var (helper, _) = Rig("rig", Clip("camerashake", 0.5f), Clip("shakebounce", -0.3f));
        Controller.instance.ExecuteCommand(new Message(ShakeHelper.CAMERASHAKE_ANIM_SELECT, Table("{ camAnimSelectName = \"camerashake\" }")));
        var listener = Listener.On(new GameObject("later"), ShakeHelper.CAMERA_SHAKE);
        var shake = new Message(ShakeHelper.CAMERA_SHAKE, body);

        Controller.instance.ExecuteCommand(shake);

        Assert.True(shake.handled);
        Assert.Empty(listener.Heard);
        foreach (var name in new[] { "camerashake", "shakebounce" }) Assert.Equal(name == plays, helper.anim!.IsPlaying(name));
    }

    [Fact]
    public void PlayAnimClip_RestartsAClipAtOnce_FromLua()
    {
        var (helper, camera) = Rig("rig", Clip("camerashake", 0.5f));
        _lua.SetGlobal("helper", helper);
        _lua.DoString("helper:PlayAnimClip(\"camerashake\")");
        Engine.Step(30, 0.01f);
        Assert.True(helper.anim!.IsPlaying("camerashake"));
        _lua.DoString("helper:PlayAnimClip(\"camerashake\")");
        Engine.Step(20, 0.01f);
        Assert.Equal(new Vector3(0, 3.5f, -7), camera.transform.position, new Tolerance(1e-3f));
    }

    [Fact]
    public void ASecondHelper_DestroysItself_AndMessagesStillReachTheFirst()
    {
        var (first, camera) = Rig("first", Clip("lift", 0.5f));
        var (second, _) = Rig("second", Clip("dip", -0.3f));
        Engine.Step(1, 0.01f);

        Assert.True(second.IsDestroyed);
        Assert.Same(first, ShakeHelper.instance);
        App.SendMessageCommand(ShakeHelper.CAMERA_SHAKE, "lift");
        Engine.Step(20, 0.01f);
        Assert.True(first.anim!.IsPlaying("lift"));
        Assert.True(camera.transform.position.Y > 3.2f);
    }

    [Fact]
    public void StopTargetAnim_WithoutAClipPlayer_ResetsThePosition()
    {
        var go = new GameObject("bare");
        new GameObject(ShakeHelper.TargetName).transform.SetParent(go.transform, false);
        var helper = go.AddComponent<ShakeHelper>();
        Assert.Null(go.GetComponent<EngineAnimation>());
        helper.shakeTarget!.localPosition = new Vector3(1, 2, 3);
        helper.PlayTargetAnim();

        helper.StopTargetAnim();

        Assert.Equal(Vector3.Zero, helper.shakeTarget.localPosition);
    }
}
