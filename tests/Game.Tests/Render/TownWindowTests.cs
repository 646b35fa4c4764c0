using System.Numerics;
using BundleBuilder;
using Engine;
using Engine.Assets;
using Engine.Graphics;
using Engine.Rendering;
using Engine.UI;
using TQ.Render.Pipeline;

namespace Game.Tests.Render;

/// <summary>
/// The sample town, built from content/ into bundles, drawn by the game's pipeline from its stored asset: a lit cube, a
/// toon sphere with its dark rim and a glass quad in front of it, and the login page's canvas over the scene.
/// </summary>
[Collection("pipeline window")]
public sealed class TownWindowTests(PipelineWindow window) : IDisposable
{
    readonly WindowEngine _engine = new(window);

    public void Dispose()
    {
        GraphicsSettings.current.renderPipelineAsset = null;
        CameraCommandBufferEvent.Clear();
        _engine.Dispose();
    }

    static bool Dark((byte r, byte g, byte b, byte a) p) => p.r < 40 && p.g < 40 && p.b < 40;

    [PipelineWindowFact]
    public void Town_ShowsTheLitCube_TheToonRim_TheBlendedQuad_AndTheLoginPageOverTheScene()
    {
        var content = PipelineScene.ContentRoot();
        new ContentBuilder(Path.Combine(content, "assets")).Build(App.streamingAssetsPath);
        ComponentTypes.Register(typeof(CameraPostProcess));
        // The town's toon manager lifts the toon sphere's lit side: registered here, so the picture does not depend on
        // which test registered it first.
        ComponentTypes.Register(typeof(ToonManager));
        var folder = Path.Combine(App.streamingAssetsPath, ContentBuilder.BundlesFolder);
        var manifestBundle = Bundle.Open(Path.Combine(folder, ContentBuilder.ManifestBundle))!;
        var manifest = manifestBundle.LoadAsset<BundleManifest>(BundleManifest.AssetName)!;
        var opened = new Dictionary<string, Bundle>();
        void Open(string name)
        {
            if (opened.ContainsKey(name)) return;
            foreach (var dep in manifest.GetDirectDependencies(name)) Open(dep);
            opened[name] = Bundle.Open(Path.Combine(folder, name))!;
        }
        foreach (var name in manifest.GetAllBundles()) Open(name);
        foreach (var shader in opened["shader/pipeline.bundle"].LoadAllAssets<Shader>()) ShaderLibrary.current.Register(shader);
        var stored = opened["render.bundle"].LoadAsset<DataAsset<ForwardRendererPipeAsset>>("ForwardRendererPipeAsset")!;
        Assert.Equal((1f, 1f, 2, 40f, false), (stored.value.renderScale, stored.value.renderSceneScale, stored.value.cascadesCount, stored.value.shadowDistance, stored.value.EnablePreZ));
        GraphicsSettings.current.renderPipelineAsset = stored.value;
        UiSystem.Current.defaultFont = new GlyphAtlas("droid", File.ReadAllBytes(Path.Combine(content, "fonts", "DroidSansFallbackFull.ttf")), 24, 256, 1024);

        Assert.NotNull(Scenes.Load("town"));
        Assert.NotNull(Scenes.Load("login", LoadMode.Additive));
        var cameras = Camera.allCameras;
        var town = cameras.Single(c => c.gameObject.scene.name == "town");
        foreach (var other in cameras.Where(c => c != town)) other.enabled = false;

        _engine.Render();
        var frame = _engine.Render();
        _engine.Save("town");

        Assert.IsType<ZRRenderPipeline>(_engine.Host.pipeline);
        Assert.True(PostProcessManager.instance.GetCameraPostProcess(town, out var post) && post!.profile is not null, "the town camera's profile comes from its scene");

        (int x, int y) At(Vector3 world) { var s = town.WorldToScreenPoint(world); return ((int)s.X, (int)s.Y); }
        var cube = GameObject.Find("LitCube")!.transform.position;
        var c = frame.GetPixel(At(cube).x, At(cube).y);
        Assert.True(c.g > 60 && c.g > c.r && c.g > c.b, $"the lit cube is green: {c}");

        var sphere = GameObject.Find("ToonSphere")!.transform;
        var (sx, sy) = At(sphere.position);
        // Along the row through the sphere's centre, left of the glass: sphere, then a run of dark rim, then the sky.
        int x = sx, rim = 0;
        var sky = frame.GetPixel(PipelineWindow.Width - 3, PipelineWindow.Height - 3);
        for (int dx = 0; dx < 200 && sx - dx > 0; dx++)
        {
            var p = frame.GetPixel(sx - dx, sy);
            if (Dark(p)) rim++;
            else if (rim > 0) { x = sx - dx; break; }
        }
        Assert.True(rim >= 2, $"a dark rim of {rim} pixels left of the sphere");
        var beyond = frame.GetPixel(x - 2, sy);
        Assert.False(Dark(beyond), $"the rim ends: {beyond}");

        var glass = GameObject.Find("GlassQuad")!;
        var (gx, gy) = At(glass.transform.position);
        var through = frame.GetPixel(gx, gy);
        glass.SetActive(false);
        var bare = _engine.Render().GetPixel(gx, gy);
        glass.SetActive(true);
        Assert.True(bare.r > bare.b + 40, $"the sphere there is orange: {bare}");
        Assert.True(through.b - through.r > bare.b - bare.r + 30 && through.r > 60, $"the bluish glass blends over the sphere: {through} over {bare}");

        int gold = 0;
        for (int py = PipelineWindow.Height / 2; py < PipelineWindow.Height; py++)
            for (int px = PipelineWindow.Width / 4; px < 3 * PipelineWindow.Width / 4; px++)
            {
                var p = frame.GetPixel(px, py);
                if (p.r > 200 && p.g > 160 && p.b < 150) gold++;
            }
        Assert.True(gold > 50, $"the login title's gold letters over the scene: {gold} pixels");
    }
}
