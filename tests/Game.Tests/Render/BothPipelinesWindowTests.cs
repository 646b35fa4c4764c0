using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Graphics;
using Engine.Rendering;
using TQ.Render.Pipeline;
using TQ.Render.Scene;

namespace Game.Tests.Render;

/// <summary>
/// The game's pipeline and the engine's built-in one (the client's "--pipeline builtin") drawing one scene of the
/// game's shaders in the window: a lit tile, a character, a toon ball, instanced props, a grass tuft from the
/// after-opaque hook and a projected shadow. Both bind the same scene materials in a frame, and their pictures cover
/// the same pixels: they differ in lighting only. Saved as "pipeline-game.png" and "pipeline-builtin.png".
/// </summary>
[Collection("pipeline window")]
public sealed class BothPipelinesWindowTests(PipelineWindow window) : IDisposable
{
    readonly WindowEngine _engine = new(window);
    static readonly Color Background = new(0.1f, 0.1f, 0.12f);

    public void Dispose()
    {
        GraphicsSettings.current.renderPipelineAsset = null;
        CameraCommandBufferEvent.Clear();
        _engine.Dispose();
    }

    [PipelineWindowFact]
    public void BothPipelines_BindTheSameSceneMaterials_AndCoverTheSamePixels()
    {
        using var scene = new PipelineScene(null, _engine.Loop, _engine.Host);
        CameraCommandBufferEvent.HookBuiltInPipeline();
        PipelineScene.Sun(new Vector3(40, -30, 0));
        RenderSettings.current.ambientLight = new Color(0.4f, 0.4f, 0.4f);
        var camera = PipelineScene.MakeCamera("Main Camera", 0, -1, CameraClearFlags.SolidColor, Background);
        camera.gameObject.tag = "MainCamera";
        camera.transform.position = new Vector3(0, 3, -8);
        camera.transform.eulerAngles = new Vector3(20, 0, 0);
        foreach (var name in new[] { InstanceObjSystem.CullingCameraName, InstanceObjSystem.ShadowCullingCameraName })
        {
            var child = new GameObject(name);
            child.transform.SetParent(camera.transform, false);
            child.AddComponent<Camera>().enabled = false;
        }

        var materials = new List<Material>();
        Material Make(string shader, Color color)
        {
            var m = PipelineScene.Lit(color, shader);
            materials.Add(m);
            return m;
        }
        var ground = PipelineScene.Shape("ground", BuiltInMesh.Cube, Make("ZR/Standard/SimplePBR", new Color(0.5f, 0.55f, 0.45f)), new Vector3(0, -0.1f, 2));
        ground.transform.localScale = new Vector3(14, 0.2f, 10);
        PipelineScene.Shape("figure", BuiltInMesh.Sphere, Make("ZR/Character", new Color(0.8f, 0.3f, 0.25f)), new Vector3(-1.5f, 1.2f, 0)).transform.localScale = new Vector3(1, 2.2f, 1);
        PipelineScene.Shape("toon ball", BuiltInMesh.Sphere, Make("ZR/Test/Toon", new Color(0.4f, 0.5f, 0.9f)), new Vector3(1.5f, 1, 0), 1.6f);
        const int casterLayer = 8;
        PipelineScene.Shape("caster", BuiltInMesh.Cube, Make("ZR/InstancedProp", new Color(0.9f, 0.8f, 0.2f)), new Vector3(4, 1.5f, 2), 1, casterLayer);

        var propMaterial = Make("ZR/InstancedProp", new Color(0.6f, 0.35f, 0.2f));
        Vector3[] propsAt = [new(-4, 0.5f, 3), new(-3, 0.5f, 4)];
        var props = new GameObject("props").AddComponent<InstanceObjSystem>();
        props.info = new InstanceObjInfo
        {
            objDatas =
            [
                new InstanceObjData
                {
                    objCount = propsAt.Length, objMesh = BuiltInMesh.Cube, objMaterial = propMaterial,
                    objMatrix = propsAt.Select(p => Matrix4x4.CreateTranslation(p)).ToArray(), objLightmapUV = propsAt.Select(_ => new Vector4(1, 1, 0, 0)).ToArray(),
                    objWind = new float[propsAt.Length], objWorldBounds = propsAt.Select(p => new Vector4(p, 0.9f)).ToArray(),
                },
            ],
        };

        var grassMaterial = Make("ZR/Grass", Color.white);
        var data = new MGrassData { GrassMat = grassMaterial, GrassMesh = BuiltInMesh.Quad };
        for (int i = 0; i < MGrassData.GridSize * MGrassData.GridSize; i++) data.grassList.Add(default);
        data.grassList[MGrassData.IndexOf(10, 4)] = new GrassConfig { id = 1, pos = new Vector4(0, 0, -1, 1), color = new Color(0.1f, 0.9f, 0.1f), Attribute = new Vector4(1, 1.2f, 0, 0) };
        var player = new GameObject("player").transform;
        player.position = new Vector3(10.5f, 0, 4.5f);
        var grass = new GameObject("grass").AddComponent<GPUInstancingGrass>();
        grass.grassData = data;
        grass.GameGrassMat = grassMaterial;
        grass.mainPlayerTran = player;

        var projectorObject = new GameObject("shadow projector");
        projectorObject.transform.position = new Vector3(4, 10, 2);
        projectorObject.transform.eulerAngles = new Vector3(90, 0, 0);
        var shadowCamera = projectorObject.AddComponent<Camera>();
        shadowCamera.orthographic = true;
        shadowCamera.orthographicSize = 2;
        shadowCamera.cullingMask = 1 << casterLayer;
        shadowCamera.clearFlags = CameraClearFlags.SolidColor;
        shadowCamera.backgroundColor = Color.clear;
        var projector = projectorObject.AddComponent<Projector>();
        projector.orthographic = true;
        projector.orthographicSize = 2;
        projector.farClipPlane = 20;
        projector.ignoreLayers = 1 << casterLayer;
        var shadow = projectorObject.AddComponent<ProjectShadow>();
        shadow.mainCamera = camera;
        shadow.projectCamera = shadowCamera;
        shadow.projector = projector;
        shadow.projectShader = "ZR/ProjectShadow";
        shadow.cameraReplaceShader = "ZR/ProjectShadowCaster";

        (HashSet<IMaterialData> bound, ImagePixels picture) Frame(string save)
        {
            for (int i = 0; i < 3; i++) _engine.Render();
            var bound = new HashSet<IMaterialData>();
            _engine.Host.boundMaterials = bound;
            var picture = _engine.Render();
            _engine.Host.boundMaterials = null;
            _engine.Save(save);
            return (bound, picture);
        }
        var game = Frame("pipeline-game");
        GraphicsSettings.current.renderPipelineAsset = null;
        var builtIn = Frame("pipeline-builtin");

        string Names(IEnumerable<IMaterialData> set) => string.Join(", ", set.Select(m => $"{m.name} ({m.shaderName})").Order());
        // The scene's own materials and the per-renderer copies made of them; the passes' own (blits, post) differ by design.
        var sceneShaders = materials.Select(m => m.shaderName).Append("ZR/ProjectShadow").ToHashSet();
        var inGame = game.bound.Where(m => sceneShaders.Contains(m.shaderName)).ToHashSet();
        var inBuiltIn = builtIn.bound.Where(m => sceneShaders.Contains(m.shaderName)).ToHashSet();
        Assert.True(inGame.SetEquals(inBuiltIn), $"game's pipeline: {Names(inGame)}\nbuilt-in: {Names(inBuiltIn)}");
        Assert.Equal(sceneShaders.Order(), inGame.Select(m => m.shaderName).Distinct().Order());

        bool Covered((byte r, byte g, byte b, byte a) p) =>
            Math.Abs(p.r - Background.r * 255) + Math.Abs(p.g - Background.g * 255) + Math.Abs(p.b - Background.b * 255) > 12;
        int differ = 0, covered = 0;
        for (int y = 0; y < PipelineWindow.Height; y++)
            for (int x = 0; x < PipelineWindow.Width; x++)
            {
                bool a = Covered(game.picture.GetPixel(x, y)), b = Covered(builtIn.picture.GetPixel(x, y));
                if (a) covered++;
                if (a != b) differ++;
            }
        Assert.True(covered > PipelineWindow.Width * PipelineWindow.Height / 4, $"{covered} pixels drawn");
        Assert.True(differ < covered / 100, $"{differ} of {covered} drawn pixels are drawn by one pipeline only");
    }
}
