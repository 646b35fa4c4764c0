using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Rendering;
using TQ.Render.Pipeline;

namespace Game.Tests.Render;

/// <summary>The character shadow pass and its caster registry, read from the frame's trace and the globals.</summary>
public sealed class CharacterShadowTests
{
    const string Draw = "draw CharacterShadowCaster 0-2500";

    static Camera Scene(Vector3 characterAt)
    {
        var camera = PipelineScene.MakeCamera("c");
        camera.transform.position = new Vector3(0, 0, -10);
        PipelineScene.Shape("character", BuiltInMesh.Cube, PipelineScene.Lit(Color.white), characterAt);
        return camera;
    }

    static CharacterShadowCaster Caster(string name, Vector3 at)
    {
        var caster = new GameObject(name).AddComponent<CharacterShadowCaster>();
        caster.transform.position = at;
        return caster;
    }

    static int Drawn(List<string> part) => part.Where(t => t.StartsWith(Draw)).Select(t => int.Parse(t[(t.LastIndexOf(' ') + 1)..])).Single();

    [Theory]
    [InlineData(0, 1)]      // in view: drawn into the map
    [InlineData(100, 0)]    // outside the camera's view: casts nothing
    public void Caster_DrawsOnlyWhatTheCameraSees(float x, int drawn)
    {
        using var scene = new PipelineScene();
        Scene(new Vector3(x, 0, 0));
        Caster("caster", new Vector3(x, 5, 0)).transform.eulerAngles = new Vector3(90, 0, 0);

        var part = PipelineScene.Part(scene.Frame(), "c");

        Assert.Equal(drawn, Drawn(part));
        Assert.True(ShaderGlobals.current.IsKeywordEnabled(DrawCharacterShadowPass.CharacterShadowKeyword));
    }

    [Fact]
    public void DestroyedOrDisabledCaster_MakesThePassDoNothing_AndTheGlobalsKeepTheirValues()
    {
        using var scene = new PipelineScene();
        Scene(Vector3.Zero);
        var caster = Caster("caster", new Vector3(0, 5, 0));
        scene.Frame();
        var matrix = ShaderGlobals.current.GetMatrix(DrawCharacterShadowPass._WorldToCharacterLight);

        caster.enabled = false;
        Assert.DoesNotContain(scene.Frame(), t => t.StartsWith(Draw));
        caster.enabled = true;
        Assert.Contains(scene.Frame(), t => t.StartsWith(Draw));
        EngineObject.DestroyNow(caster.gameObject);
        var after = scene.Frame();

        Assert.DoesNotContain(after, t => t.StartsWith(Draw));
        Assert.Equal(matrix, ShaderGlobals.current.GetMatrix(DrawCharacterShadowPass._WorldToCharacterLight));
        Assert.False(ShaderGlobals.current.IsKeywordEnabled(DrawCharacterShadowPass.CharacterShadowKeyword));
    }

    [Fact]
    public void OfTwoCasters_TheOneUpdatedLastWins_AndDisablingItHandsBackToTheOther()
    {
        using var scene = new PipelineScene();
        Scene(Vector3.Zero);
        var first = Caster("first", new Vector3(0, 5, 0));
        var second = Caster("second", new Vector3(3, 5, 0));
        scene.Frame();
        Assert.Equal(CoreUtils.GetAdjustedMatrice(second.GetProjMatrice(), second.GetViewMatrice()),
            ShaderGlobals.current.GetMatrix(DrawCharacterShadowPass._WorldToCharacterLight));

        second.enabled = false;
        scene.Frame();
        Assert.Same(first, CharacterShadowCaster.currentCaster);
        Assert.Equal(CoreUtils.GetAdjustedMatrice(first.GetProjMatrice(), first.GetViewMatrice()),
            ShaderGlobals.current.GetMatrix(DrawCharacterShadowPass._WorldToCharacterLight));
    }

    [Fact]
    public void ProjectionAndView_PutAPointAheadOfTheCasterInTheMiddleOfTheMap()
    {
        using var engine = new TestEngine();
        var caster = Caster("caster", new Vector3(0, 6, 2));
        caster.transform.eulerAngles = new Vector3(90, 0, 0);
        var m = CoreUtils.GetAdjustedMatrice(caster.GetProjMatrice(), caster.GetViewMatrice());
        var p = Vector4.Transform(new Vector4(0, 0, 2, 1), m);
        Assert.Equal(0.5f, p.X, 3);
        Assert.Equal(0.5f, p.Y, 3);
        Assert.InRange(p.Z, 0.5f, 0.7f);
    }

    [Fact]
    public void CameraWithoutShadowMap_DrawsNoCharacterMap_WhileTheOtherCameraDoes()
    {
        using var scene = new PipelineScene();
        Scene(Vector3.Zero);
        var mirror = PipelineScene.MakeCamera("mirror", 1, -1, CameraClearFlags.Depth);
        mirror.transform.position = new Vector3(0, 0, -10);
        mirror.gameObject.AddComponent<CameraPostProcess>().disableShadowMap = true;
        Caster("caster", new Vector3(0, 5, 0)).transform.eulerAngles = new Vector3(90, 0, 0);

        var frame = scene.Frame();

        Assert.Equal(1, Drawn(PipelineScene.Part(frame, "c")));
        Assert.DoesNotContain(PipelineScene.Part(frame, "mirror"), t => t.StartsWith(Draw));
    }

    [Fact]
    public void Follower_HoldsTheVolumeUpTheLightFromItsTarget_LookingAlongTheLight()
    {
        using var scene = new PipelineScene();
        var target = new GameObject("player").transform;
        var light = PipelineScene.Sun(new Vector3(50, -30, 0));
        var follower = new GameObject("volume").AddComponent<CharacterShadowFollower>();
        (follower.target, follower.light, follower.distance) = (target, light, 8);

        foreach (var at in (Vector3[])[new(0, 0, 0), new(3, 1, -2)])
        {
            target.position = at;
            scene.Frame();
            Assert.True(Vector3.Distance(at - light.transform.forward * 8, follower.transform.position) < 1e-4f, $"volume at {follower.transform.position} for {at}");
            Assert.True(Vector3.Dot(light.transform.forward, follower.transform.forward) > 0.9999f);
        }
    }
}
