using System.Numerics;
using Engine;
using Engine.Graphics;
using TQ.Render.Scene;

namespace Game.Tests.Render.Scene;

/// <summary>The volumes of scene look: which box holds the player, the blend steps there and back, and the box's size.</summary>
public sealed class VolumeSceneDataTests
{
    sealed class Scene : IDisposable
    {
        public readonly TestEngine engine = new();
        public readonly Light sun, character;
        public readonly GlobalSceneData global;

        public Scene()
        {
            global = new GameObject("global").AddComponent<GlobalSceneData>();
            sun = new GameObject("sun").AddComponent<Light>();
            sun.intensity = 1;
            character = new GameObject("character light").AddComponent<Light>();
        }

        public VolumeSceneData Box(Vector3 at, Vector3 scale, float transition, float sunIntensity)
        {
            var go = new GameObject("box");
            go.transform.position = at;
            go.transform.localScale = scale;
            var box = go.AddComponent<VolumeSceneData>();
            box.sceneLight = sun;
            box.charactorLight = character;
            box.transitionTime = transition;
            box.sceneLightIntensity = sunIntensity;
            box.sceneLightColor = Color.white;
            box.fogStart = 5;
            return box;
        }

        public void Player(float x, float y, float z) => ShaderGlobals.current.SetVector("_MainPlayerPosition", new Vector4(x, y, z, 0));

        public void Dispose() => engine.Dispose();
    }

    [Fact]
    public void OverlappingBoxes_TheOneThatStartedFirstWins()
    {
        using var s = new Scene();
        s.Box(Vector3.Zero, new Vector3(4, 4, 4), 0.25f, 2);
        s.engine.Step();
        s.Box(Vector3.Zero, new Vector3(8, 8, 8), 0.25f, 5);
        s.Player(0, 0, 0);
        s.engine.Step(3, 0.25f);
        Assert.Equal(2, s.sun.intensity, 5);
    }

    [Fact]
    public void LeavingAtOnce_BlendsBackOverTheWholeTransition_FromTheValueReached()
    {
        using var s = new Scene();
        s.Box(Vector3.Zero, new Vector3(4, 4, 4), 5, 3);
        s.Player(0, 0, 0);
        s.engine.Step(1, 0.25f);
        float reached = s.sun.intensity;
        Assert.Equal(1 + 2 * 0.05f, reached, 5);

        s.Player(50, 0, 0);
        s.engine.Step(1, 0.25f);
        Assert.Equal(reached + (1 - reached) * 0.05f, s.sun.intensity, 5);     // t = 0.25 ÷ 5 of the way back from 1.1
        s.engine.Step(18, 0.25f);
        Assert.Equal(4.75f, VolumeSceneData.shared.volumeChangeProgress.now, 4);
        s.engine.Step(1, 0.25f);
        Assert.Equal(5f, VolumeSceneData.shared.volumeChangeProgress.total);
        Assert.Equal(1, s.sun.intensity, 5);
        Assert.Equal(0f, s.global.fogStart, 5);
    }

    [Fact]
    public void QuarterSecondFrames_OverOneSecond_StepAtAQuarterHalfThreeQuartersAndOne_ThenHold()
    {
        using var s = new Scene();
        s.sun.intensity = 0;
        s.Box(Vector3.Zero, new Vector3(4, 4, 4), 1, 1);
        s.Player(0, 0, 0);
        // Each step moves by t of what is left: 0.25, then 0.25 + 0.75 × 0.5, ...
        float[] expected = [0.25f, 0.625f, 0.90625f, 1, 1, 1];
        foreach (var e in expected)
        {
            s.engine.Step(1, 0.25f);
            Assert.Equal(e, s.sun.intensity, 5);
        }
        Assert.Equal(5f, s.global.fogStart, 5);
    }

    [Theory]
    [InlineData(4.9f, 1.9f, 2.9f, true)]
    [InlineData(-4.9f, -1.9f, -2.9f, true)]
    [InlineData(5.1f, 0, 0, false)]
    [InlineData(0, 2.1f, 0, false)]
    [InlineData(0, 0, -3.1f, false)]
    public void ABoxScaledTenFourSix_CoversFiveTwoThreeEachWay_AndItsScaleBecomesOne(float x, float y, float z, bool inside)
    {
        using var s = new Scene();
        var box = s.Box(new Vector3(100, 0, 0), new Vector3(10, 4, 6), 1, 1);
        s.Player(100 + x, y, z);
        s.engine.Step();
        Assert.Equal(Vector3.One, box.transform.localScale);
        Assert.Equal(inside, box.CheckInBox());
        Assert.False(box.collider!.enabled);
    }

    [Fact]
    public void GlobalSceneData_PublishesTheShadowLightsForward_AndIsTheWorldsInstance()
    {
        using var s = new Scene();
        s.global.shadowLight = s.sun;
        s.sun.transform.eulerAngles = new Vector3(90, 0, 0);
        s.engine.Step();
        var dir = ShaderGlobals.current.GetVector(GlobalSceneData.ShadowLightDirName);
        Assert.True(Vector4.Distance(new Vector4(0, -1, 0, 0), dir) < 1e-4f, $"{dir}");
        Assert.Same(s.global, GlobalSceneData.Instance);
        EngineObject.Destroy(s.global.gameObject);
        s.engine.Step();
        Assert.Null(GlobalSceneData.Instance);
    }
}
