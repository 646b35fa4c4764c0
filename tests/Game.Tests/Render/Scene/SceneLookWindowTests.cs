/*
 * Draws small scenes through the game's pipeline and reads pixels back, from the window's frame or
 * from a component's own texture. MainCamera and Props build the parts that the tests need; each
 * test then adds its components, renders a few frames so that their output settles, and probes
 * points projected through the camera that drew them. Alongside the pixels, the first test checks
 * the counts of drawn props and grass. The shadow tests cover both halves of ProjectShadow, the
 * silhouette texture and its darkening of the ground, and the wind test follows a stamp as it
 * moves and fades.
 */
using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Graphics;
using Engine.Rendering;
using TQ.Render.Scene;

namespace Game.Tests.Render.Scene;

/// <summary>The scene look through the game's pipeline in a window: instanced props and grass on screen, the shadow camera's silhouettes, the wind texture's stamp.</summary>
[Collection("pipeline window")]
public sealed class SceneLookWindowTests(PipelineWindow window) : IDisposable
{
    readonly WindowEngine _engine = new(window);

    /// <summary>
    /// Runs after each test. The pipeline asset and the camera hooks are static state that would
    /// otherwise reach the next test sharing the window, so they go before the engine does.
    /// </summary>
    public void Dispose()
    {
        GraphicsSettings.current.renderPipelineAsset = null;
        TQ.Render.Pipeline.CameraCommandBufferEvent.Clear();
        _engine.Dispose();
    }

    /// <summary>
    /// Besides the tagged main camera, this adds the two child cameras under the names that
    /// InstanceObjSystem defines. They keep the parent's pose, since they are attached with a zero
    /// local offset, and are disabled so that they draw nothing themselves.
    /// </summary>
    static Camera MainCamera()
    {
        var camera = PipelineScene.MakeCamera("Main Camera", 0, -1, CameraClearFlags.SolidColor, new Color(0.1f, 0.1f, 0.1f));
        camera.gameObject.tag = "MainCamera";
        camera.transform.position = new Vector3(0, 1, -6);
        foreach (var name in new[] { InstanceObjSystem.CullingCameraName, InstanceObjSystem.ShadowCullingCameraName })
        {
            var child = new GameObject(name);
            child.transform.SetParent(camera.transform, false);
            child.AddComponent<Camera>().enabled = false;
        }
        return camera;
    }

    /// <summary>
    /// One instance per position. The arrays run in parallel, so each must hold objCount entries in
    /// the same order. The 0.9 beside each position is a little more than 0.866, the distance from
    /// a unit cube's centre to its corner.
    /// </summary>
    static InstanceObjData Props(Color color, params Vector3[] at)
    {
        var material = new Material("ZR/InstancedProp", "prop");
        material.SetColor("_Color", color);
        var d = new InstanceObjData
        {
            objCount = at.Length, objMesh = BuiltInMesh.Cube, objMaterial = material, objMatrix = at.Select(p => Matrix4x4.CreateTranslation(p)).ToArray(),
            objLightmapUV = at.Select(_ => new Vector4(1, 1, 0, 0)).ToArray(), objWind = new float[at.Length], objWorldBounds = at.Select(p => new Vector4(p, 0.9f)).ToArray(),
        };
        return d;
    }

    [PipelineWindowFact]
    public void InstancedProps_AndGrassInTheAfterOpaqueHook_ReachTheScreen()
    {
        using var scene = new PipelineScene(null, _engine.Loop, _engine.Host);
        var camera = MainCamera();
        // This test makes no sun, so the props are given full ambient light to show their colour.
        RenderSettings.current.ambientLight = Color.white;
        var props = new GameObject("props").AddComponent<InstanceObjSystem>();
        props.info = new InstanceObjInfo { objDatas = [Props(new Color(0.9f, 0.1f, 0.1f), new Vector3(-1.5f, 1, 0), new Vector3(1.5f, 1, 0))] };

        var data = new MGrassData { GrassMat = new Material("ZR/Grass"), GrassMesh = BuiltInMesh.Quad };
        for (int i = 0; i < MGrassData.GridSize * MGrassData.GridSize; i++) data.grassList.Add(default);
        // Index (10, 4) matches the player's x 10.5 and z 4.5 below, while pos places the tuft at
        // x 0.2, in the gap between the props, which begin 1 away from the middle on either side.
        data.grassList[MGrassData.IndexOf(10, 4)] = new GrassConfig { id = 1, pos = new Vector4(0.2f, -0.2f, 0, 1), color = new Color(0.1f, 0.9f, 0.1f), Attribute = new Vector4(1, 1.5f, 0, 0) };
        var player = new GameObject("player").transform;
        var grass = new GameObject("grass").AddComponent<GPUInstancingGrass>();
        grass.grassData = data;
        grass.GameGrassMat = new Material("ZR/Grass");
        grass.mainPlayerTran = player;
        player.position = new Vector3(10.5f, 0, 4.5f);

        _engine.Render();
        _engine.Render();
        var frame = _engine.Render();
        _engine.Save("scene-look-props-grass");

        Assert.Equal(2, props.drawnInstances);
        // The grid is full of entries, but all except one are default and must not be counted as
        // instances.
        Assert.Equal(1, grass.instanceCount);
        foreach (var x in (float[])[-1.5f, 1.5f])
        {
            // z -0.5 is the front face of a unit cube centred on z 0.
            var p = camera.WorldToScreenPoint(new Vector3(x, 1, -0.5f));
            var c = frame.GetPixel((int)p.X, (int)p.Y);
            Assert.True(c.r > 120 && c.g < 80, $"prop at x {x}: {c}");
        }
        var tuft = camera.WorldToScreenPoint(new Vector3(0.2f, 0.4f, 0));
        var t = frame.GetPixel((int)tuft.X, (int)tuft.Y);
        Assert.True(t.g > 120 && t.r < 80, $"tuft: {t}");
    }

    [PipelineWindowFact]
    public void ShadowCamera_DrawsTheSilhouettesOfOfferedTypesOnly_IntoItsSingleChannel()
    {
        using var scene = new PipelineScene(null, _engine.Loop, _engine.Host);
        var main = MainCamera();
        var opaque = new Material("ZR/InstancedProp", "opaque");
        var hidden = new Material("ZR/InstancedProp", "hidden");
        // The replacement shader is chosen by the RenderType tag. Both cubes use the same shader,
        // so this override is the one thing that keeps the second out of the silhouettes.
        hidden.SetOverrideTag("RenderType", "NoShadow");
        PipelineScene.Shape("caster", BuiltInMesh.Cube, opaque, new Vector3(-2, 0, 0), 2);
        PipelineScene.Shape("no shadow", BuiltInMesh.Cube, hidden, new Vector3(2, 0, 0), 2);
        var go = new GameObject("shadow camera");
        go.transform.position = new Vector3(0, 10, 0);
        go.transform.eulerAngles = new Vector3(90, 0, 0);
        var shadowCamera = go.AddComponent<Camera>();
        shadowCamera.orthographic = true;
        // Half the height of the view: 10 units over 512 pixels, about 51 pixels a unit, so each
        // cube of side 2 is about 102 pixels across and the probes fall well inside.
        shadowCamera.orthographicSize = 5;
        shadowCamera.clearFlags = CameraClearFlags.SolidColor;
        shadowCamera.backgroundColor = Color.clear;
        var shadow = go.AddComponent<ProjectShadow>();
        shadow.mainCamera = main;
        shadow.projectCamera = shadowCamera;
        shadow.projector = go.AddComponent<Projector>();
        // Only the shadow texture is read here, so the projector can borrow the caster's shader.
        shadow.projectShader = shadow.cameraReplaceShader = "ZR/ProjectShadowCaster";

        _engine.Render();
        _engine.Render();
        var target = shadow.rtt!.ReadPixels();
        Assert.Equal((512, 512), (target.width, target.height));
        // y 1 is the top face of the cube, the side that the camera looking down sees.
        var caster = shadowCamera.WorldToScreenPoint(new Vector3(-2, 1, 0));
        var other = shadowCamera.WorldToScreenPoint(new Vector3(2, 1, 0));
        Assert.True(target.GetPixel((int)caster.X, (int)caster.Y).r > 200, $"caster: {target.GetPixel((int)caster.X, (int)caster.Y)}");
        Assert.True(target.GetPixel((int)other.X, (int)other.Y).r < 40, $"no-shadow object: {target.GetPixel((int)other.X, (int)other.Y)}");
    }

    [PipelineWindowFact]
    public void ProjectedShadow_DarkensTheGroundUnderTheCaster_WhileTheProjectorIsOn()
    {
        using var scene = new PipelineScene(null, _engine.Loop, _engine.Host);
        PipelineScene.Sun(new Vector3(50, -20, 0));
        RenderSettings.current.ambientLight = new Color(0.4f, 0.4f, 0.4f);
        var main = MainCamera();
        main.transform.position = new Vector3(0, 6, -6);
        main.transform.eulerAngles = new Vector3(45, 0, 0);
        const int casterLayer = 8;
        var ground = PipelineScene.Shape("ground", BuiltInMesh.Cube, PipelineScene.Lit(new Color(0.7f, 0.7f, 0.7f), "ZR/Standard/SimplePBR"), Vector3.Zero);
        // A slab 0.2 thick around y 0, so its top is at 0.1, the height of both ground probes.
        ground.transform.localScale = new Vector3(12, 0.2f, 12);
        PipelineScene.Shape("caster", BuiltInMesh.Cube, PipelineScene.Lit(new Color(0.8f, 0.2f, 0.2f), "ZR/InstancedProp"), new Vector3(0, 1.5f, 0), 1, casterLayer);
        var go = new GameObject("shadow projector");
        go.transform.position = new Vector3(0, 10, 0);
        go.transform.eulerAngles = new Vector3(90, 0, 0);
        var shadowCamera = go.AddComponent<Camera>();
        shadowCamera.orthographic = true;
        shadowCamera.orthographicSize = 3;
        // The camera sees only the caster's layer, so the ground leaves no silhouette of its own.
        // The projector ignores that same layer, which keeps the shadow off the caster.
        shadowCamera.cullingMask = 1 << casterLayer;
        shadowCamera.clearFlags = CameraClearFlags.SolidColor;
        shadowCamera.backgroundColor = Color.clear;
        var projector = go.AddComponent<Projector>();
        projector.orthographic = true;
        // Must equal the shadow camera's size. Both look down from the same object, so equal
        // extents make the silhouette land directly below the caster.
        projector.orthographicSize = 3;
        projector.farClipPlane = 20;
        projector.ignoreLayers = 1 << casterLayer;
        var shadow = go.AddComponent<ProjectShadow>();
        shadow.mainCamera = main;
        shadow.projectCamera = shadowCamera;
        shadow.projector = projector;
        shadow.shadowStrength = 0.6f;
        shadow.projectShader = "ZR/ProjectShadow";
        shadow.cameraReplaceShader = "ZR/ProjectShadowCaster";

        // The sum of the three channels, 0 to 765, at a world point seen by the main camera.
        int Brightness(ImagePixels f, Vector3 at)
        {
            var p = main.WorldToScreenPoint(at);
            var c = f.GetPixel((int)p.X, (int)p.Y);
            return c.r + c.g + c.b;
        }
        // The caster covers x and z from -0.5 to 0.5, so the first point is in its shadow and the
        // second is clear of it, though still within the projector's reach of 3. The main camera
        // sees the first point past the caster: its line of sight is at z -1.2 when it passes the
        // caster's underside at y 1.
        Vector3 under = new(0, 0.1f, -0.3f), aside = new(2, 0.1f, -0.3f);
        _engine.Render();
        _engine.Render();
        var on = _engine.Render();
        _engine.Save("scene-look-projected-shadow");
        projector.enabled = false;
        // The control: with the projector off, the two points must agree to within 20, so the
        // difference seen before came from the projected shadow.
        var off = _engine.Render();

        Assert.True(Brightness(on, under) < Brightness(on, aside) - 60, $"under the caster {Brightness(on, under)}, beside it {Brightness(on, aside)}");
        Assert.True(Math.Abs(Brightness(off, under) - Brightness(off, aside)) < 20, $"projector off: under {Brightness(off, under)}, beside {Brightness(off, aside)}");
    }

    [PipelineWindowFact]
    public void LocalWindTexture_CarriesThePlayersStamp()
    {
        using var scene = new PipelineScene(null, _engine.Loop, _engine.Host);
        MainCamera();
        var wind = new GameObject("wind").AddComponent<LocalWind>();
        wind.windUpdateMaterial = new Material("ZR/LocalWindUpdate");
        for (int i = 0; i < 4; i++)
        {
            // The test itself publishes the player's position, through the global that the wind
            // reads, and moves it 0.2 a frame from x 15 to 15.6.
            ShaderGlobals.current.SetVector("_MainPlayerPosition", new Vector4(15 + i * 0.2f, 0, 15, 0));
            _engine.Render();
        }
        var pixels = wind.windTexture!.texture.ReadPixels();
        // Kept because the centre moves on with the player, and the old place is probed again
        // after the second walk. Its X and Y are fractions of the texture: 0.5 would be pixel 128.
        var first = wind.localWind.updateZoneCenter;
        var stamp = pixels.GetPixel((int)(first.X * 256), (int)(first.Y * 256));
        var calm = pixels.GetPixel(10, 10);
        Assert.True(stamp.a > 100 && stamp.r > 200, $"stamp {stamp}");
        Assert.True(calm.a < 10, $"far from the player {calm}");

        // The player walks on across the block: the new place takes the stamp, the old one fades with the rest.
        for (int i = 0; i < 10; i++)
        {
            ShaderGlobals.current.SetVector("_MainPlayerPosition", new Vector4(15, 0, 20 + i * 0.2f, 0));
            _engine.Render();
        }
        pixels = wind.windTexture!.texture.ReadPixels();
        var now = wind.localWind.updateZoneCenter;
        var moved = pixels.GetPixel((int)(now.X * 256), (int)(now.Y * 256));
        var faded = pixels.GetPixel((int)(first.X * 256), (int)(first.Y * 256));
        Assert.True(moved.a > 100, $"the new stamp {moved}");
        // The bounds belong to the ten frames above. A stamp of 200 must have faded to between 110
        // and 150, which at a constant rate means keeping about 0.94 to 0.97 a frame. Changing the
        // number of frames means changing the bounds.
        Assert.InRange(faded.a, (int)(stamp.a * 0.55), (int)(stamp.a * 0.75));
    }
}
