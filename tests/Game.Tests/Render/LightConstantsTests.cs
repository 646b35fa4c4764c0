using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Rendering;
using TQ.Render.Pipeline;

namespace Game.Tests.Render;

/// <summary>Main-light choice, additional-light packing and the cascade constants of the main-light pass.</summary>
public sealed class LightConstantsTests
{
    static Light Add(string name, LightType type, Vector3 position, float intensity = 1, float range = 10, float spot = 30)
    {
        var light = new GameObject(name).AddComponent<Light>();
        light.type = type;
        light.intensity = intensity;
        light.range = range;
        light.spotAngle = spot;
        light.transform.position = position;
        return light;
    }

    static VisibleLight Visible(Light l) => new(l, l.type, l.finalColor, l.transform.localToWorldMatrix, l.range, l.spotAngle);

    public static TheoryData<string, float[], int, int> MainLightCases => new()
    {
        // name, intensities of directional lights (negative: a point light), sun index (-1 none), chosen
        { "sun first", [2, 1, 3], 1, 1 },
        { "brightest directional", [1, 3, 2], -1, 1 },
        { "earlier on ties", [2, 2], -1, 0 },
        { "only intensities above 0", [0, -1, 0], -1, 0 },
        { "point before brighter directional", [-1, 0.5f], -1, 1 },
    };

    [Theory]
    [MemberData(nameof(MainLightCases))]
    public void MainLight_IsTheSun_ElseTheStrictlyBrightestDirectional_ElseTheFirst(string name, float[] intensities, int sun, int chosen)
    {
        using var engine = new TestEngine();
        var lights = intensities.Select((v, i) => Visible(Add($"l{i}", v < 0 ? LightType.Point : LightType.Directional, Vector3.Zero, Math.Abs(v)))).ToList();
        Assert.True(chosen == DrawMainLightPass.FindMainLightIndex(lights, sun < 0 ? null : lights[sun].light), name);
    }

    [Fact]
    public void LightIndexMap_OfFortyLights_PacksThirtyTwoAndMarksTheRest()
    {
        var map = Enumerable.Range(0, 40).ToArray();
        int count = LightConstants.BuildLightIndexMap(map, 3);
        Assert.Equal(32, count);
        Assert.Equal([0, 1, 2, -1, 3, 4], map[..6]);
        Assert.Equal(31, map[32]);
        Assert.All(map[33..], v => Assert.Equal(-1, v));
    }

    [Fact]
    public void Attenuation_OfRangeTenAndASixtyDegreeSpot()
    {
        var (x, y) = LightConstants.RangeAttenuation(10);
        Assert.Equal(0.01f, x, 5);
        Assert.Equal(2.7778f, y, 3);
        Assert.Equal(45.07f, LightConstants.InnerAngleOf(60), 2);
        var (z, w) = LightConstants.SpotAttenuation(60, null);
        Assert.Equal(17.359f, z, 2);
        Assert.Equal(-15.033f, w, 2);
    }

    [Fact]
    public void OnlyAPointLight_IsTheMainLightWithPositionWOne_AndFillsNoSlot()
    {
        using var scene = new PipelineScene();
        var camera = PipelineScene.MakeCamera("c");
        camera.transform.position = new Vector3(0, 0, -5);
        Add("point", LightType.Point, new Vector3(1, 2, 3));
        scene.Frame();
        Assert.Equal(new Vector4(1, 2, 3, 1), ShaderGlobals.current.GetVector(LightConstants._MainLightPosition));
        Assert.Equal(Vector4.Zero, ShaderGlobals.current.GetVector(LightConstants._AdditionalLightsCount));
        Assert.False(ShaderGlobals.current.IsKeywordEnabled(KeywordStrings.AdditionalLightsPixel));
    }

    [Theory]
    [InlineData(LightRenderingMode.PerPixel, 8, 4, KeywordStrings.AdditionalLightsPixel)]
    [InlineData(LightRenderingMode.PerPixel, 2, 2, KeywordStrings.AdditionalLightsPixel)]
    [InlineData(LightRenderingMode.PerVertex, 4, 4, KeywordStrings.AdditionalLightsVertex)]
    public void AdditionalLights_CountThePerObjectLimit_AndSwitchTheirModesKeyword(LightRenderingMode mode, int limit, int count, string keyword)
    {
        using var scene = new PipelineScene(a => { a.additionalLightsRenderingMode = mode; a.additionalLightsPerObjectLimit = limit; });
        var camera = PipelineScene.MakeCamera("c");
        camera.transform.position = new Vector3(0, 0, -5);
        PipelineScene.Sun(new Vector3(50, 0, 0));
        var spot = Add("spot", LightType.Spot, new Vector3(0, 3, 0), 2, 10, 60);
        spot.transform.eulerAngles = new Vector3(90, 0, 0);
        scene.Frame();
        var g = ShaderGlobals.current;
        Assert.Equal(new Vector4(count, 0, 0, 0), g.GetVector(LightConstants._AdditionalLightsCount));
        Assert.True(g.IsKeywordEnabled(keyword));
        Assert.False(g.IsKeywordEnabled(keyword == KeywordStrings.AdditionalLightsPixel ? KeywordStrings.AdditionalLightsVertex : KeywordStrings.AdditionalLightsPixel));
        var slot = g.values.GetVectorArray(LightConstants._AdditionalLightsPosition)![0];
        Assert.Equal(new Vector4(0, 3, 0, 1), slot);
        Assert.True(Vector4.Distance(new Vector4(0, 1, 0, 0), g.values.GetVectorArray(LightConstants._AdditionalLightsSpotDir)![0]) < 1e-4f);
        Assert.Equal(new Vector4(0, 0, 1, 0), g.values.GetVectorArray(LightConstants._AdditionalLightsPosition)![1]);
    }

    [Fact]
    public void TwoCascadesAt2048_MakeAHalfHeightAtlas_WithTheSecondTileOffsetHalfInX_AndZeroMatricesBeyond()
    {
        using var scene = new PipelineScene(a => { a.cascadesCount = 2; a.MainLightShadowReslution = ShadowResolution._2048; a.shadowDepthBias = 1; a.shadowNormalBias = 2; });
        var camera = PipelineScene.MakeCamera("c");
        camera.transform.position = new Vector3(0, 3, -10);
        PipelineScene.Sun(new Vector3(50, 30, 0));
        PipelineScene.Shape("cube", BuiltInMesh.Cube, PipelineScene.Lit(Color.white), Vector3.Zero);
        scene.Frame();

        var pass = scene.Pipeline!.renderer!.PrePasses.OfType<DrawMainLightPass>().Single();
        Assert.Equal((2048, 1024), (pass.mainLightShadowmap.rt!.width, pass.mainLightShadowmap.rt.height));
        Assert.Equal(new Vector4(1 / 2048f, 1 / 1024f, 2048, 1024), pass.lightConstants.shadowmapSize);
        // Each cascade's sphere centre lands in the middle of its own tile: x 0.25 for the first, 0.75 for the second.
        for (int i = 0; i < 2; i++)
        {
            var centre = pass.splitData[i].cullingSphere;
            var at = Vector4.Transform(new Vector4(centre.X, centre.Y, centre.Z, 1), pass.lightConstants.worldToShadow[i]);
            Assert.Equal(0.25f + 0.5f * i, at.X, 2);
            Assert.Equal(0.5f, at.Y, 2);
        }
        Assert.Equal(new Matrix4x4(), pass.lightConstants.worldToShadow[2]);
        Assert.Equal(new Matrix4x4(), pass.lightConstants.worldToShadow[4]);
        var g = ShaderGlobals.current;
        Assert.True(g.IsKeywordEnabled(KeywordStrings.MainLightShadows) && g.IsKeywordEnabled(KeywordStrings.SoftShadows));
        Assert.Equal(new Vector4(-1 / 4096f, -1 / 2048f, 0, 0), g.GetVector("_MainLightShadowOffset0"));
        Assert.Equal(new Vector4(1 / 4096f, 1 / 2048f, 0, 0), g.GetVector("_MainLightShadowOffset3"));
    }

    [Fact]
    public void ShadowBias_IsTheTexelTimesTheAssetsBiasesAndMinusTwoAndAHalf()
    {
        var asset = new ForwardRendererPipeAsset { shadowDepthBias = 1, shadowNormalBias = 2 };
        var projection = Camera.Orthographic(10, 1, 0.1f, 30);
        var bias = DrawMainLightPass.GetShadowBias(projection, 1024, asset);
        float texel = 2 / projection.M11 / 1024;
        Assert.Equal(new Vector4(texel * -2.5f, texel * 2 * -2.5f, 0, 0), bias);
    }

    [Fact]
    public void ShadowMapOffForTheCamera_SwitchesTheThreeShadowKeywordsOff()
    {
        using var scene = new PipelineScene();
        var camera = PipelineScene.MakeCamera("c");
        camera.gameObject.AddComponent<CameraPostProcess>().disableShadowMap = true;
        PipelineScene.Sun(new Vector3(50, 0, 0));
        var part = PipelineScene.Part(scene.Frame(), "c");
        var g = ShaderGlobals.current;
        Assert.False(g.IsKeywordEnabled(KeywordStrings.MainLightShadows) || g.IsKeywordEnabled(KeywordStrings.MainLightShadowCascades) || g.IsKeywordEnabled(KeywordStrings.SoftShadows));
        Assert.DoesNotContain(part, t => t.StartsWith("bind _MainLightShadowmapTexture"));
    }
}
