/*
 * Runs the scene's light, shadow and marker components in a fresh TestEngine per test and checks
 * the state they leave behind, without reading a pixel. The point light tests read the shader
 * globals and the keyword it publishes. The shadow test reads the render target, replacement
 * shader and material that ProjectShadow hands to a separate camera and projector. The marker test
 * asks MeshRenderInfo's static checks about one renderer under a model. Assertions placed before
 * engine.Step() cover effects that are immediate, those after it effects that need a frame.
 */
using System.Numerics;
using Engine;
using Engine.Graphics;
using TQ.FwGame;
using TQ.Render.Scene;

namespace Game.Tests.Render.Scene;

/// <summary>The point light's globals and keyword, the projected shadow's camera, and which renderers count as a model's main ones.</summary>
public sealed class PointLightAndMarkersTests
{
    /// <summary>
    /// A range of 8 gives 1 / 8 = 0.125. The intensity 2 scales alpha too, so (0.5, 0.25, 1, 1)
    /// becomes (1, 0.5, 2, 2). The published height of 3 is Init's last argument, given while the
    /// object stood at y 0. Init publishes at once, but a later move needs a step.
    /// </summary>
    [Theory]
    [InlineData(8, 0.125f)]
    [InlineData(2, 0.5f)]
    public void PointLight_PublishesOneOverRange_ColourTimesIntensity_AndItsPlace(float range, float atten)
    {
        using var engine = new TestEngine();
        var go = new GameObject("point");
        go.transform.position = new Vector3(1, 0, 2);
        var light = go.AddComponent<Light>();
        light.type = LightType.Point;
        var ex = go.AddComponent<PointLightEx>();
        ex.Init(range, 2, new Color(0.5f, 0.25f, 1, 1), 3);
        var g = ShaderGlobals.current;
        Assert.Equal(atten, g.GetFloat(PointLightEx.AttenName), 6);
        Assert.Equal(new Vector4(1, 0.5f, 2, 2), g.GetVector(PointLightEx.ColorName));
        Assert.Equal(new Vector4(1, 3, 2, 0), g.GetVector(PointLightEx.PosName));
        go.transform.position = new Vector3(5, 3, 5);
        engine.Step();
        Assert.Equal(new Vector4(5, 3, 5, 0), g.GetVector(PointLightEx.PosName));
    }

    [Fact]
    public void Keyword_FollowsEnableAndDisable_EvenBeforeInit_AndGlobalsWaitForInit()
    {
        using var engine = new TestEngine();
        var go = new GameObject("point");
        go.AddComponent<Light>();
        var ex = go.AddComponent<PointLightEx>();
        var g = ShaderGlobals.current;
        Assert.True(g.IsKeywordEnabled(PointLightEx.Keyword));
        engine.Step();
        Assert.False(g.values.HasProperty(PointLightEx.AttenName));
        ex.enabled = false;
        Assert.False(g.IsKeywordEnabled(PointLightEx.Keyword));
        ex.enabled = true;
        Assert.True(g.IsKeywordEnabled(PointLightEx.Keyword));
        // Turning the component off and on again must leave this same instance in the static
        // pointLight.
        Assert.Same(ex, PointLightEx.pointLight);
    }

    [Fact]
    public void ProjectShadow_ShadowCameraFollowsTheMainCamerasEnable_OnTheNextFrame()
    {
        using var engine = new TestEngine();
        var main = new GameObject("main").AddComponent<Camera>();
        var shadowCamera = new GameObject("shadow camera").AddComponent<Camera>();
        var projector = new GameObject("projector").AddComponent<Projector>();
        var shadow = new GameObject("shadow").AddComponent<ProjectShadow>();
        shadow.mainCamera = main;
        shadow.projectCamera = shadowCamera;
        shadow.projector = projector;
        shadow.projectShader = "ZR/ProjectShadowReceiver";
        shadow.cameraReplaceShader = "ZR/ProjectShadowCaster";
        engine.Step();
        Assert.Same(shadow.rtt, shadowCamera.targetTexture);
        Assert.Equal(RenderTextureFormat.R8, shadow.rtt!.format);
        Assert.Equal("RenderType", shadowCamera.replacementShader!.tag);
        Assert.Same(shadow.material, projector.material);
        Assert.Same(shadow.rtt, shadow.material!.GetRenderTexture("_ShadowTex"));

        main.enabled = false;
        // Still on here: the shadow camera copies the main camera's state during the step, so it
        // lags the change by a frame.
        Assert.True(shadowCamera.enabled);
        engine.Step();
        Assert.False(shadowCamera.enabled);
        main.enabled = true;
        engine.Step();
        Assert.True(shadowCamera.enabled);

        // The camera and projector sit on other objects, so they outlive the shadow and can be
        // checked for the references it must take back.
        EngineObject.Destroy(shadow.gameObject);
        engine.Step();
        Assert.Null(shadowCamera.targetTexture);
        Assert.Null(projector.material);
    }

    public static TheoryData<MeshRType?, bool, bool, bool> Renderers => new()
    {
        // mark (none = no component), enabled, main renderer, equipment effect
        { null, true, false, false },
        { MeshRType.None, true, false, false },
        { MeshRType.Body, true, true, false },
        { MeshRType.Body, false, false, false },
        { MeshRType.EquipEffect, true, false, true },
    };

    [Theory]
    [MemberData(nameof(Renderers))]
    public void MainRenderer_NeedsAnEnabledRendererMarkedWithAPart(MeshRType? mark, bool enabled, bool main, bool effect)
    {
        using var engine = new TestEngine();
        var model = new GameObject("model");
        var part = new GameObject("part");
        part.transform.SetParent(model.transform, false);
        var r = part.AddComponent<MeshRenderer>();
        r.enabled = enabled;
        // A null mark adds no component, while MeshRType.None adds one with an empty mark; both
        // must count as neither main nor effect.
        if (mark is { } m) part.AddComponent<MeshRenderInfo>().meshType = m;
        Assert.Equal(main, MeshRenderInfo.IsMainRenderer(r, model.transform, excludeEquipEffect: true));
        Assert.Equal(effect, MeshRenderInfo.IsEquipEffect(r, model.transform));
    }
}
