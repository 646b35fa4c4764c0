/*
 * Renders real frames through the game's pipeline and judges scene settings by the pixels they
 * change. The first test builds one scene, hands its objects to Lua as globals and walks the Cases
 * table: reset and setup, a frame to compare with, the change, a second frame, then the case's own
 * predicate on the two probed colours. Misses are gathered and reported together at the end. The
 * second test flips the terrain's height map switch from Lua and compares one pixel. Average and
 * Brightest turn a world position into a colour through the camera's projection, so the camera has
 * to stay still between the two frames compared.
 */
using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Graphics;
using Engine.Rendering;
using TQ.Render.Pipeline;
using TQ.Render.Scene;

namespace Game.Tests.Render.Scene;

/// <summary>
/// The scene-look globals reaching the pixels, through the game's pipeline in the window: a lit tile, a glossy ball,
/// a character, a toon ball and a grass tuft under one light view, one toon manager and the grass's light map. Each
/// case sets its values from Lua the way a scene script does, and the probed object must change as the value says;
/// between cases a Lua reset puts every value back.
/// </summary>
[Collection("pipeline window")]
public sealed class SceneLookGlobalsWindowTests(PipelineWindow window) : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so each gets its own engine over the window that
    /// the collection shares.
    /// </summary>
    readonly WindowEngine _engine = new(window);

    /// <summary>
    /// The pipeline asset and the camera hooks are reached through static members, so they would
    /// outlast this test's engine. They are cleared before the engine goes, so that the next test
    /// in the collection starts without them.
    /// </summary>
    public void Dispose()
    {
        GraphicsSettings.current.renderPipelineAsset = null;
        CameraCommandBufferEvent.Clear();
        _engine.Dispose();
    }

    /// <summary>
    /// The objects stand apart in x and y at z 0, because the camera looks at them along z and a
    /// probe must hit its own object. Moving one means checking its neighbours on screen as well.
    /// </summary>
    static readonly Vector3 TileAt = new(-2.6f, -1.2f, 0), FigureAt = new(0, -1, 0), ToonAt = new(2.6f, -1.2f, 0);
    static readonly Vector3 GlossAt = new(-2, 1.6f, 0), TuftAt = new(2, 1.1f, 0), WaterAt = new(0, 2, 0), PostAt = new(0, -2.5f, 0);

    // The values of a fresh light view, toon manager and grass, put back from Lua before every case.
    const string Reset = """
        function reset()
          view.ambientColorAdd = white; view.characterSkyColor = white; view.characterEquatorColor = white
          view.characterGroundColor = white; view.heightFogColor = clear; view.heightFogMax = 0; view.heightFogMin = 0
          view.characterHeight = 0; view.fogFactor = 30; view.fogFactor2 = 0.2; view.specularScale = 1; view.reflectionScale = 1
          view.aoIntensity = 0; view.scenePBRReflectionScale = 0.5
          view:UpdateLightView(true)
          toon._AmbientColor = white; toon._AmbientIntensity = 0; toon._SceneLightSideAmbientColor = white
          toon._SceneDarkSideAmbientColor = white; toon._CharacterLightSideAmbientColor = white
          toon._CharacterDarkSideAmbientColor = white; toon._CharacterLightDir = facingCamera
          toon._CharacterHeightFogIntensity = 0; toon._SceneHeightFogIntensity = 0
          toon:InitGloabalVariables()
          grass.LightMapTex = redMap; grass.LightMapIntensity = 0; grass:OnValidate()
          shadowLight.transform.eulerAngles = straightDown
        end
        """;

    /// <summary>
    /// One row of the table. setup and change are Lua chunks, and change runs on top of setup with
    /// no reset between. setup is needed where the change would only restore what reset() leaves:
    /// specularScale resets to 1, so its case first sets 0 and then 1. probe must be a key of the
    /// probes dictionary or "gloss highlight"; global and expect serve only the failure message.
    /// changed receives the colour before, then the colour after.
    /// </summary>
    public sealed record Case(string global, string probe, string setup, string change, string expect, Func<Vector3, Vector3, bool> changed);

    // Colours are probed as averages in 0..255; "before" is after the setup, "after" after the change.
    static readonly Case[] Cases =
    [
        new("_GlobalAmbientScale", "tile", "", "view.ambientColorAdd = black; view.update = true", "darker", (b, a) => Sum(a) < Sum(b) - 15),
        new("_GlobalCharacterSkyColor, Equator, Ground", "figure", "",
            "view.characterSkyColor = red; view.characterEquatorColor = red; view.characterGroundColor = red; view.update = true", "less green", (b, a) => a.Y < b.Y - 15),
        new("_GlobalCharacterHeight", "figure", "view.characterGroundColor = blue; view.update = true",
            "view.characterHeight = 2; view.update = true", "bluer at mid height", (b, a) => a.X < b.X - 15),
        new("_GlobalHeightFogColor, _GlobalHeightFogParams", "tile", "view.fogFactor = 0.01; view.update = true",
            "view.heightFogColor = magenta; view.heightFogMax = 5; view.heightFogMin = -5; view.update = true", "magenta", (b, a) => a.Y < b.Y - 30),
        new("_FogFactor", "tile", "view.heightFogColor = magenta; view.heightFogMax = 5; view.heightFogMin = -5; view.fogFactor = 1000; view.fogFactor2 = 0; view.update = true",
            "view.fogFactor = 1; view.update = true", "magenta", (b, a) => a.Y < b.Y - 30),
        new("_FogFactor2", "tile", "view.heightFogColor = magenta; view.heightFogMax = 5; view.heightFogMin = -5; view.fogFactor = 1000; view.fogFactor2 = 0; view.update = true",
            "view.fogFactor2 = 1; view.update = true", "magenta", (b, a) => a.Y < b.Y - 30),
        new("_GlobalSpecularScale", "gloss highlight", "view.specularScale = 0; view.update = true", "view.specularScale = 1; view.update = true",
            "a highlight", (b, a) => Sum(a) > Sum(b) + 30),
        new("_AmbientColor, _AmbientIntensity", "toon lit", "", "toon._AmbientColor = red; toon._AmbientIntensity = 1; toon:InitGloabalVariables()",
            "redder", (b, a) => a.X > b.X + 30),
        new("_SceneLightSideAmbientColor", "toon lit", "toon._AmbientIntensity = 1; toon:InitGloabalVariables()",
            "toon._SceneLightSideAmbientColor = red; toon:InitGloabalVariables()", "less green", (b, a) => a.Y < b.Y - 30),
        new("_SceneDarkSideAmbientColor", "toon dark", "", "toon._SceneDarkSideAmbientColor = red; toon:InitGloabalVariables()",
            "less green", (b, a) => a.Y < b.Y - 12),
        new("_SceneHightFogColor, Threshold, Fearther, Intensity", "tile", "",
            "toon._SceneHightFogColor = green; toon._SceneHeightFogThreshold = 5; toon._SceneHeightFogIntensity = 1; toon:InitGloabalVariables()",
            "green", (b, a) => a.X < b.X - 40),
        new("_CharacterLightSideAmbientColor", "figure", "", "toon._CharacterLightSideAmbientColor = blue; toon:InitGloabalVariables()",
            "bluer", (b, a) => a.X < b.X - 20),
        new("_CharacterDarkSideAmbientColor", "figure", "toon._CharacterLightDir = awayFromCamera; toon:InitGloabalVariables()",
            "toon._CharacterDarkSideAmbientColor = blue; toon:InitGloabalVariables()", "bluer", (b, a) => a.X < b.X - 20),
        new("_CharacterLightDir", "figure", "toon._CharacterLightDir = awayFromCamera; toon:InitGloabalVariables()",
            "toon._CharacterLightDir = facingCamera; toon:InitGloabalVariables()", "lit", (b, a) => Sum(a) > Sum(b) + 60),
        new("_CharacterHeightFogColor, Threshold, Fearther, Intensity", "figure", "",
            "toon._CharacterHeightFogColor = green; toon._CharacterHeightFogThreshold = 5; toon._CharacterHeightFogIntensity = 1; toon:InitGloabalVariables()",
            "green", (b, a) => a.X < b.X - 40),
        new("_GlobalReflectionScale", "water", "view.reflectionScale = 0; view.update = true", "view.reflectionScale = 1; view.update = true",
            "brighter", (b, a) => Sum(a) > Sum(b) + 100),
        new("_ShadowLightDir", "beside the post", "", "shadowLight.transform.eulerAngles = slanted", "magenta", (b, a) => a.X > b.X + 80 && a.Z > b.Z + 80),
        new("_LightMap, _GlobalLightMaptIntensity", "tuft", "", "grass.LightMapIntensity = 1; grass:OnValidate()", "red-lit", (b, a) => a.Y < b.Y - 60),
        new("_GlobalAOIntensity", "figure's lower body", "", "view.aoIntensity = 1; view.update = true", "darker", (b, a) => Sum(a) < Sum(b) - 30),
        new("_GlobalScenePBRReflectionScale", "gloss", "view.scenePBRReflectionScale = 0; view.update = true",
            "view.scenePBRReflectionScale = 2; view.update = true", "brighter", (b, a) => Sum(a) > Sum(b) + 30),
        // Last: the toon manager keeps the player's last position published once it has moved.
        new("_PlayerEffect, _PlayerTrail", "tuft's top right", "", "toon.playerPos = walker", "parted (the sky shows)", (b, a) => a.Y < b.Y - 60),
    ];

    /// <summary>
    /// Brightness on a scale of 0 to 765. The cases compare strictly: with a margin of 15, a fall
    /// from 300 to 285 still fails and 284 passes.
    /// </summary>
    static float Sum(Vector3 c) => c.X + c.Y + c.Z;

    [PipelineWindowFact]
    public void EachGlobal_SetFromLua_ChangesTheObjectsThatReadIt()
    {
        using var scene = new PipelineScene(null, _engine.Loop, _engine.Host);
        PipelineScene.Sun(new Vector3(30, -20, 0));
        var camera = PipelineScene.MakeCamera("Main Camera", 0, -1, CameraClearFlags.SolidColor, new Color(0.1f, 0.1f, 0.12f));
        camera.gameObject.tag = "MainCamera";
        camera.transform.position = new Vector3(0, 0, -7);
        RenderSettings.current.ambientLight = new Color(0.4f, 0.4f, 0.4f);

        var tile = PipelineScene.Lit(new Color(0.8f, 0.8f, 0.8f), "ZR/Standard/SimplePBR");
        tile.SetFloat("_Smoothness", 0);
        // Sizes given here are tied to the probe offsets further down. A cube of side 1.6 has its
        // front face at z -0.8, which is where the tile is probed; the gloss ball of size 2 is
        // probed at z -1 and the toon ball of size 1.8 at z -0.9. Change a size and its probe
        // slides off or into the surface.
        PipelineScene.Shape("tile", BuiltInMesh.Cube, tile, TileAt, 1.6f);
        var gloss = PipelineScene.Lit(new Color(0.3f, 0.3f, 0.6f), "ZR/Standard/SimplePBR");
        gloss.SetFloat("_Smoothness", 0.5f);
        gloss.SetFloat("_Metallic", 1);
        PipelineScene.Shape("gloss", BuiltInMesh.Sphere, gloss, GlossAt, 2f);
        var figure = PipelineScene.Shape("figure", BuiltInMesh.Sphere, PipelineScene.Lit(new Color(0.8f, 0.8f, 0.8f), "ZR/Character"), FigureAt);
        // Half axes of 0.7, 1.2 and 0.7. The lower body probe at (0, -0.8, -0.52) from the centre
        // lies on this surface: (0.8 / 1.2)² + (0.52 / 0.7)² is about 1.
        figure.transform.localScale = new Vector3(1.4f, 2.4f, 1.4f);
        PipelineScene.Shape("water", BuiltInMesh.Quad, new Material("ZR/Scene/Water", "water"), WaterAt, 1.2f);
        // A post whose planar shadow falls along the scene record's shadow light onto the plane of its foot.
        var post = PipelineScene.Shape("post", BuiltInMesh.Cube, PipelineScene.Lit(new Color(0.5f, 0.5f, 0.5f), "ZR/Standard/SimplePBR"), PostAt + new Vector3(0, 1, 0));
        post.transform.localScale = new Vector3(0.3f, 2, 0.3f);
        var planar = new Material("ZR/PlanarShadow", "planar shadow");
        planar.SetColor("_ShadowColor", new Color(0.9f, 0.2f, 0.9f));
        var postShadow = PipelineScene.Shape("post shadow", BuiltInMesh.Cube, planar, PostAt);
        // Centred on the foot, so its upper half reaches 2 above the plane, as tall as the post.
        // Under the slanted light, 45 degrees down and turned to +x, that top lands 2 to the side,
        // and the probe 1.3 to the side is covered. With the light straight down nothing reaches
        // the probe.
        postShadow.transform.localScale = new Vector3(0.3f, 4, 0.3f);
        var shadowLight = new GameObject("shadow light").AddComponent<Light>();
        // Only the rotation of this light is wanted, as the direction of the planar shadow.
        // Disabled, it adds no light of its own to the probed objects.
        shadowLight.enabled = false;
        new GameObject("GlobalSceneData").AddComponent<GlobalSceneData>().shadowLight = shadowLight;
        PipelineScene.Shape("toon ball", BuiltInMesh.Sphere, PipelineScene.Lit(new Color(0.3f, 0.3f, 0.3f), "ZR/Test/Toon"), ToonAt, 1.8f);

        var view = new GameObject("LightView").AddComponent<LightView>();
        var toon = new GameObject("ToonManager").AddComponent<ToonManager>();
        var redMap = new Texture2D(1, 1, TextureFormat.RGBA32, false, "red light map");
        // A single red texel, so the tuft reads the same red wherever it samples the map.
        redMap.SetPixel(0, 0, new Color(1, 0, 0));
        redMap.Apply();
        var grass = Grass(TuftAt);
        var walker = new GameObject("walker").transform;
        // To the right of the tuft, the side on which the last case probes for the parted blades.
        // Nothing follows the walker until that case assigns it to toon.playerPos.
        walker.position = TuftAt + new Vector3(0.6f, -1.1f, 0);

        using var lua = new Platform.Lua.LuaState();
        // These names are the vocabulary of Reset and of the Lua strings in Cases. Renaming one
        // here without changing the strings does not fail to compile; it shows up when a chunk
        // runs.
        foreach (var (name, value) in new (string, object)[]
                 {
                     ("view", view), ("toon", toon), ("grass", grass), ("shadowLight", shadowLight), ("walker", walker),
                     ("straightDown", new Vector3(90, 0, 0)), ("slanted", new Vector3(45, 90, 0)), ("redMap", redMap), ("white", Color.white), ("black", Color.black),
                     ("clear", new Color(0, 0, 0, 0)), ("red", new Color(1, 0, 0)), ("green", new Color(0, 1, 0)), ("blue", new Color(0, 0, 1)),
                     ("magenta", new Color(1, 0, 1)), ("facingCamera", new Vector3(0, 180, 0)), ("awayFromCamera", Vector3.Zero),
                 })
            lua.SetGlobal(name, value);
        // This only defines reset(). Its body looks the globals up when it is called, at the head
        // of each case.
        lua.DoString(Reset);

        // Probes: the tile's and the figure's middles, the ball's top-right highlight side, the toon ball's lit middle
        // and its lower-left shade, the tuft's middle.
        var probes = new Dictionary<string, Vector3>
        {
            ["tile"] = TileAt - new Vector3(0, 0, 0.8f), ["figure"] = FigureAt - new Vector3(0, 0, 0.7f),
            ["toon lit"] = ToonAt - new Vector3(0, 0, 0.9f), ["toon dark"] = ToonAt + new Vector3(-0.62f, -0.62f, -0.2f),
            ["tuft"] = TuftAt + new Vector3(0, 0.75f, 0), ["water"] = WaterAt, ["beside the post"] = PostAt + new Vector3(1.3f, 0, 0),
            ["figure's lower body"] = FigureAt + new Vector3(0, -0.8f, -0.52f), ["gloss"] = GlossAt - new Vector3(0, 0, 1),
            ["tuft's top right"] = TuftAt + new Vector3(0.42f, 1.3f, 0),
        };
        // Collected rather than asserted in the loop, so that one run names every global that
        // fails to reach its object.
        var failures = new List<string>();
        for (int round = 0; round < 2; round++) _engine.Render();
        // The cases share one scene, so whatever reset() does not restore carries over to the
        // next. The toon fog colours and thresholds do: reset() only sets their intensities back
        // to 0. playerPos does too, which is why its case has to stay at the end. A new case that
        // touches another property needs a line in Reset.
        foreach (var c in Cases)
        {
            // The line break keeps the setup apart from the reset() call; an empty setup leaves
            // just the reset.
            lua.DoString("reset()\n" + c.setup);
            // The first frame after a change is thrown away and the second is measured, here and
            // after the change below, which leaves a frame for the new values to be published and
            // drawn.
            _engine.Render();
            var before = _engine.Render();
            lua.DoString(c.change);
            _engine.Render();
            var after = _engine.Render();
            // "gloss highlight" has no entry in probes, so it must be caught before the dictionary
            // is read, or the lookup would throw.
            var (b, a) = c.probe == "gloss highlight"
                ? (Brightest(before, camera, GlossAt), Brightest(after, camera, GlossAt))
                : (Average(before, camera, probes[c.probe]), Average(after, camera, probes[c.probe]));
            if (!c.changed(b, a)) failures.Add($"{c.global}: the {c.probe} should turn {c.expect}: {b} -> {a}");
        }
        // The picture saved is the last case's frame after its change, not a view of the scene in
        // its reset state.
        _engine.Save("scene-look-globals");
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [PipelineWindowFact]
    public void TheTerrainsHeightMapSwitch_SetFromLua_RaisesItsGrid()
    {
        using var scene = new PipelineScene(null, _engine.Loop, _engine.Host);
        PipelineScene.Sun(new Vector3(50, -20, 0));
        var camera = PipelineScene.MakeCamera("Main Camera", 0, -1, CameraClearFlags.SolidColor, new Color(0.1f, 0.1f, 0.12f));
        camera.transform.position = new Vector3(4, 4, -5);
        camera.transform.eulerAngles = new Vector3(30, 0, 0);
        // Flat ground draws in the material's colour, raised ground in its hill colour.
        var material = new Material("ZR/Terrain", "terrain");
        material.SetColor("_Color", new Color(0, 0.8f, 0));
        material.SetColor("_HillColor", new Color(0.8f, 0, 0));
        var go = new GameObject("terrain");
        // A chunk of 8 x 8 quads from its corner: the same ground, x and z 0 to 8, as a grid of 9 posts centred on 4.
        go.transform.position = new Vector3(0, -1, 0);
        go.AddComponent<MeshFilter>().sharedMesh = TQ.Render.TerrainChunkMesh.Chunk(8, 8, 1);
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        var high = new Texture2D(1, 1, TextureFormat.RGBA32, false, "heights");
        high.SetPixel(0, 0, Color.white);
        high.Apply();
        var terrain = go.AddComponent<TQ.Render.TerrainAutoBuild>();
        terrain.heightMap = high;
        terrain.heightParams = new Vector4(0, 2, 0, 0);
        // The height map starts switched on through the global. The test later turns it off on the
        // terrain's own material, so the same grid is drawn both ways in one scene.
        ShaderGlobals.current.SetFloat(TQ.MapCfgMgr._useHeightMap, 1);

        using var lua = new Platform.Lua.LuaState();
        lua.SetGlobal("terrain", terrain);
        // As in the cases above, this frame is thrown away and the next one is read as the raised
        // picture.
        _engine.Render();
        var raised = _engine.Render();
        // One frame is enough after this, since the value is written straight to the material that
        // the next frame draws with.
        lua.DoString("terrain.mat:SetFloat(\"_HEIGHT_MAP_ON\", 0)");
        var flat = _engine.Render();
        // The point lies 1 above the flat ground, yet the pixel shows ground when the grid is flat
        // too. The ray from the camera at (4, 4, -5) through (4, 0, 4) goes on to y -1 at z 6.25,
        // still inside the chunk's 0 to 8.
        var p = camera.WorldToScreenPoint(new Vector3(4, 0, 4));
        var (r, f) = (raised.GetPixel((int)p.X, (int)p.Y), flat.GetPixel((int)p.X, (int)p.Y));
        Assert.True(r.r > r.g + 40, $"with the switch on the grid stands on its heights: {r}");
        Assert.True(f.g > f.r + 40, $"with the switch off the grid lies flat: {f}");
    }

    /// <summary>
    /// Builds a field holding a single tuft at the given place, together with the player that the
    /// grass follows.
    /// </summary>
    static GPUInstancingGrass Grass(Vector3 at)
    {
        var data = new MGrassData { GrassMat = new Material("ZR/Grass"), GrassMesh = BuiltInMesh.Quad };
        // The list stands for the whole grid, one entry per cell, so it is filled with empty
        // entries first: setting an element by index needs it to exist already.
        for (int i = 0; i < MGrassData.GridSize * MGrassData.GridSize; i++) data.grassList.Add(default);
        // The entry's index and its position are independent. Cell (10, 4) matches the player's x
        // 10.5 and z 4.5 set below, while pos puts the tuft in front of the camera. Move the
        // player without the cell, or the cell without the player, and they no longer agree.
        data.grassList[MGrassData.IndexOf(10, 4)] = new GrassConfig { id = 1, pos = new Vector4(at, 1), color = new Color(0.1f, 0.9f, 0.1f), Attribute = new Vector4(1, 1.5f, 0, 0) };
        var player = new GameObject("player").transform;
        var grass = new GameObject("grass").AddComponent<GPUInstancingGrass>();
        grass.grassData = data;
        grass.GameGrassMat = new Material("ZR/Grass");
        grass.mainPlayerTran = player;
        player.position = new Vector3(10.5f, 0, 4.5f);
        return grass;
    }

    /// <summary>
    /// The mean of the 5 x 5 pixels around the projected point, so that one odd pixel cannot decide
    /// a case. A point at screen (100.7, 50.2) covers x 98 to 102 and y 48 to 52. The point should
    /// project at least two pixels inside the frame.
    /// </summary>
    static Vector3 Average(ImagePixels frame, Camera camera, Vector3 world)
    {
        var s = camera.WorldToScreenPoint(world);
        var sum = Vector3.Zero;
        for (int dy = -2; dy <= 2; dy++)
            for (int dx = -2; dx <= 2; dx++)
            {
                var p = frame.GetPixel((int)s.X + dx, (int)s.Y + dy);
                sum += new Vector3(p.r, p.g, p.b);
            }
        return sum / 25;
    }

    // The brightest pixel over the ball's square on screen: where its highlight lies depends on the light.
    static Vector3 Brightest(ImagePixels frame, Camera camera, Vector3 centre)
    {
        // The 0.9 fits the gloss ball of radius 1. The corners of the square lie about 1.27 from
        // the centre, outside the ball, so some background is scanned too; it stays out of the
        // result as long as it is darker than the highlight.
        var lo = camera.WorldToScreenPoint(centre - new Vector3(0.9f, 0.9f, 0));
        var hi = camera.WorldToScreenPoint(centre + new Vector3(0.9f, 0.9f, 0));
        var best = Vector3.Zero;
        // Min and Max keep the loops running whichever way the screen axes point.
        for (int y = (int)MathF.Min(lo.Y, hi.Y); y <= (int)MathF.Max(lo.Y, hi.Y); y++)
            for (int x = (int)MathF.Min(lo.X, hi.X); x <= (int)MathF.Max(lo.X, hi.X); x++)
            {
                var p = frame.GetPixel(x, y);
                var v = new Vector3(p.r, p.g, p.b);
                // Starts from black and replaces only on a strictly brighter pixel, so among
                // equals the first one scanned is kept.
                if (Sum(v) > Sum(best)) best = v;
            }
        return best;
    }
}
