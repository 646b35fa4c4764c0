using System.Numerics;
using Engine.Animation;
using Engine.Assets;
using Engine.Graphics;
using Engine.Tests.Assets;
using TestSupport;
using static Engine.Tests.Animation.AnimationFixtures;
using ClipPlayer = Engine.Animation.Animation;

namespace Engine.Tests.Animation;

/// <summary>The clip player and property tracks, stepped through the frame loop's animation phase.</summary>
public sealed class ClipPlayerTests : IDisposable
{
    readonly TestEngine _engine = new();
    public void Dispose() => _engine.Dispose();

    /// <summary>A camera rig: "rig" with a light and a child "ShakeTarget" drawn by a mesh renderer.</summary>
    static (GameObject rig, Transform target, Light light) Rig()
    {
        var rig = new GameObject("rig");
        var target = new GameObject("ShakeTarget").transform;
        target.SetParent(rig.transform, false);
        target.gameObject.AddComponent<MeshRenderer>();
        var light = rig.AddComponent<Light>();
        return (rig, target, light);
    }

    static readonly float[] KeyTimes = [0, 0.5f, 1];

    static AnimationClip Shake() => Clip("shake", 1, false,
        Keys("ShakeTarget", "localPosition", KeyTimes, 0, 0, 0, 1, 2, 3, 0, -1, 0),
        Keys("", "Light.color", KeyTimes, 1, 1, 1, 1, 1, 0, 0, 1, 0, 0, 1, 1),
        new AnimationCurveData("", "Light.intensity", "hermite", [0, 1], [0, 2], [0, 0, 0, 0]),
        Keys("ShakeTarget", "material._Strength", KeyTimes, 0, 3, 1));

    public static TheoryData<string> Players() => ["animator", "clip player"];

    [Theory]
    [MemberData(nameof(Players))]
    public void PropertyTracks_ReachTheirKeyValuesAtTheKeyTimes(string player)
    {
        var (rig, target, light) = Rig();
        if (player == "animator")
            rig.AddComponent<Animator>().runtimeAnimatorController =
                Controller([], Layer("Base Layer", [State("shake", Shake(), loop: false)]));
        else
            rig.AddComponent<ClipPlayer>().clip = Shake();

        _engine.Step(1, 0);
        Assert.Equal(Vector3.Zero, target.localPosition);
        Assert.Equal(Color.white, light.color);
        Assert.Equal(0, light.intensity);

        _engine.Step(2, 0.25f);
        Assert.Equal(new Vector3(1, 2, 3), target.localPosition);
        Assert.Equal(new Color(1, 0, 0, 1), light.color);
        Assert.Equal(1, light.intensity, 4); // flat ends: the middle of an ease is half way
        Assert.Equal(3, target.GetComponent<MeshRenderer>()!.propertyBlock!.GetFloat("_Strength"));

        _engine.Step(2, 0.25f);
        Assert.Equal(new Vector3(0, -1, 0), target.localPosition);
        Assert.Equal(new Color(0, 0, 1, 1), light.color);
        Assert.Equal(2, light.intensity, 4);
        Assert.Equal(1, target.GetComponent<MeshRenderer>()!.propertyBlock!.GetFloat("_Strength"));
    }

    [Fact]
    public void MissingTargets_AreLoggedOnceAndTheRestPlays()
    {
        var (rig, target, _) = Rig();
        var clip = Clip("bad", 1, true, Hold("Probe.a", 1, "nobody"), Hold("Camera.fieldOfView", 1), Hold("Light.type", 1),
            Keys("ShakeTarget", "localPosition", [0, 1], 5, 5, 5, 5, 5, 5));
        using var log = new LogCapture();
        rig.AddComponent<ClipPlayer>().clip = clip;
        _engine.Step(3, 0.1f);
        Assert.Equal(new Vector3(5, 5, 5), target.localPosition);
        Assert.Equal(3, log.Warnings.Count(w => w.Contains("clip bad")));
    }

    [Fact]
    public void ClipPlayer_AddsPlaysReplacesAndRemovesClipsByName()
    {
        var (rig, target, _) = Rig();
        var player = rig.AddComponent<ClipPlayer>();
        player.playAutomatically = false;
        player.AddClip(Clip("up", 2, true, Ramp("localPosition", 0, 0, 2, "ShakeTarget") with { values = [0, 0, 0, 0, 2, 0] }), "up");
        player.AddClip(Clip("left", 1, false, Keys("ShakeTarget", "localPosition", [0, 1], 0, 0, 0, -1, 0, 0)), "left");
        Assert.Equal(2, player.GetClipCount());
        Assert.Equal(2f, player["up"]!.length);
        Assert.Null(player.GetClip("down"));

        Assert.True(player.Play("up"));
        player["up"]!.speed = 2;
        _engine.Step(1, 0.25f);
        Assert.Equal(0.5f, target.localPosition.Y, 4);

        Assert.True(player.Play("left"));
        Assert.False(player.IsPlaying("up"));
        _engine.Step(5, 0.25f);
        Assert.Equal(-1, target.localPosition.X, 4);   // stopped at its end, the last pose kept
        Assert.False(player.isPlaying);

        player.RemoveClip("left");
        Assert.Null(player["left"]);
        using var log = new LogCapture();
        Assert.False(player.Play("left"));
        Assert.Single(log.Warnings);
    }

    [Fact]
    public void SavedClips_CountAsAddedUnderTheirNames_AlsoInACopy()
    {
        var (rig, target, _) = Rig();
        var player = rig.AddComponent<ClipPlayer>();
        player.playAutomatically = false;
        // As a template saves them: the further clips of a door, its open and its close.
        typeof(ClipPlayer).GetField("_clips", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .SetValue(player, new[] { Clip("open_door", 1, false, Keys("ShakeTarget", "localPosition", [0, 1], 0, 0, 0, 0, 1, 0)),
                                      Clip("close_door", 1, false, Keys("ShakeTarget", "localPosition", [0, 1], 0, 1, 0, 0, 0, 0)) });
        Assert.Equal(["open_door", "close_door"], player.states.Select(st => st.name));
        var copy = EngineObject.Instantiate(rig);
        foreach (var (p, t) in new[] { (player, target), (copy.GetComponent<ClipPlayer>()!, copy.transform.Find("ShakeTarget")!) })
        {
            Assert.True(p.Play("open_door"));
            _engine.Step(5, 0.25f);
            Assert.Equal(1, t.localPosition.Y, 4);
            Assert.True(p.Play("close_door"));
            Assert.False(p.IsPlaying("open_door"));
            _engine.Step(5, 0.25f);
            Assert.Equal(0, t.localPosition.Y, 4);
        }
    }

    [Fact]
    public void PlaySampleStop_PosesTheFirstFrameAtOnce()
    {
        var (rig, target, _) = Rig();
        var player = rig.AddComponent<ClipPlayer>();
        player.playAutomatically = false;
        player.AddClip(Clip("open", 1, false, Keys("ShakeTarget", "localPosition", [0, 1], 3, 0, 0, 0, 0, 0)), "open");
        player.Play("open");
        player.Sample();
        player.Stop();
        Assert.Equal(new Vector3(3, 0, 0), target.localPosition);
        _engine.Step(3, 0.1f);
        Assert.Equal(new Vector3(3, 0, 0), target.localPosition);
    }

    [Fact]
    public void CrossFade_MovesFromOneClipToTheOther()
    {
        var (rig, target, _) = Rig();
        var player = rig.AddComponent<ClipPlayer>();
        player.AddClip(Clip("a", 1, true, Keys("ShakeTarget", "localPosition", [0, 1], 0, 0, 0, 0, 0, 0)), "a");
        player.AddClip(Clip("b", 1, true, Keys("ShakeTarget", "localPosition", [0, 1], 4, 0, 0, 4, 0, 0)), "b");
        player.Play("a");
        _engine.Step(1, 0.1f);
        player.CrossFade("b", 0.4f);
        _engine.Step(2, 0.1f);
        Assert.Equal(2, target.localPosition.X, 3);
        _engine.Step(3, 0.1f);
        Assert.Equal(4, target.localPosition.X, 3);
        Assert.False(player.IsPlaying("a"));
    }

    [Theory]
    [InlineData(AnimationCullingType.AlwaysAnimate, false, 1f)]
    [InlineData(AnimationCullingType.BasedOnRenderers, false, 0f)]
    [InlineData(AnimationCullingType.BasedOnRenderers, true, 1f)]
    public void CullingBasedOnRenderers_AnimatesOnlyWhileARendererWasDrawn(AnimationCullingType culling, bool inView, float expectedY)
    {
        Engine.Rendering.BuiltInShaders.RegisterIn(ShaderLibrary.current);
        new GameObject("camera").AddComponent<Camera>();
        var rig = new GameObject("rig");
        rig.transform.position = new Vector3(0, 0, inView ? 10 : -10);
        var quad = Engine.Tests.Graphics.TestMaterial.Quad("ShakeTarget", Engine.Tests.Graphics.TestMaterial.Unlit(Color.red), rig.transform.position);
        quad.transform.SetParent(rig.transform, true);
        var player = rig.AddComponent<ClipPlayer>();
        player.playAutomatically = false;
        player.cullingType = culling;
        player.AddClip(Clip("lift", 1, false, Keys("ShakeTarget", "localPosition", [0, 1], 0, 0, 0, 0, 1, 0)), "lift");
        _engine.Step(1);
        player.Play("lift");
        _engine.Step(6, 0.25f);
        Assert.Equal(expectedY, quad.transform.localPosition.Y, 4);
    }
}
