using BundleBuilder;
using Engine.Assets;

namespace Engine.Tests.Assets;

/// <summary>The repository's own content/ builds and every asset in it loads.</summary>
public sealed class SampleContentTests : IDisposable
{
    readonly TestEngine _engine = new();

    /// <summary>Stand in for the program's components that the sample levels and templates hold; the engine only loads them.</summary>
    sealed class GlobalGenerator : Script;
    sealed class UIButton : Script;
    sealed class UITab : Script;
    sealed class TouchPan : Script;
    sealed class CameraPostProcess : Script;
    sealed class SceneArea : Script;
    sealed class SceneAreaActionLua : Script;
    sealed class SceneGrayToggle : Script;
    sealed class CharacterShadowCaster : Script { public float size = 5, near = 0.3f, far = 10; }
    sealed class ToonManager : Script { public Transform? playerPos = null; public float _AmbientIntensity = 0.3f; }
    sealed class MeshRenderInfo : Script { public int meshType = 1; }

    public SampleContentTests()
    {
        foreach (var type in new[] { typeof(GlobalGenerator), typeof(UIButton), typeof(UITab), typeof(TouchPan), typeof(CameraPostProcess), typeof(SceneArea), typeof(SceneAreaActionLua),
            typeof(SceneGrayToggle), typeof(CharacterShadowCaster), typeof(ToonManager), typeof(MeshRenderInfo) }) ComponentTypes.Register(type);
    }

    public void Dispose() => _engine.Dispose();

    static string ContentRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Client.sln"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("repository root not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void EveryBundleOpensInDependencyOrder_AndEveryAssetLoadsWithoutErrors()
    {
        var content = ContentRoot();
        var report = new ContentBuilder(Path.Combine(content, "assets")).Build(App.streamingAssetsPath);
        Assert.Empty(report.Warnings);
        BuiltInCopier.Copy(Path.Combine(content, "builtin"), App.streamingAssetsPath);
        var folder = Path.Combine(App.streamingAssetsPath, ContentBuilder.BundlesFolder);

        using var log = new LogCapture();
        var manifestBundle = Bundle.Open(Path.Combine(folder, ContentBuilder.ManifestBundle))!;
        var manifest = manifestBundle.LoadAsset<BundleManifest>(BundleManifest.AssetName)!;
        manifestBundle.Unload(false);
        var opened = new Dictionary<string, Bundle>();
        void Open(string name)
        {
            if (opened.ContainsKey(name)) return;
            foreach (var dep in manifest.GetDirectDependencies(name)) Open(dep);
            opened[name] = Bundle.Open(Path.Combine(folder, name))!;
        }
        foreach (var name in manifest.GetAllBundles()) Open(name);
        foreach (var bundle in opened.Values) Assert.NotEmpty(bundle.LoadAllAssets(typeof(Asset)));

        Assert.NotNull(Scenes.Load("town"));
        Assert.NotNull(GameObject.Find("mainlight"));
        Assert.NotNull(BuiltInResources.Load<TextAsset>("Data/updaterLanguage"));
        Assert.NotNull(BuiltInResources.Load<Prefab>("InitScene/Prefabs/InitUI")!.Instantiate().transform.Find("ProgressBar/Fill Area/Fill"));
        Assert.NotNull(BuiltInResources.Load<Prefab>("InitScene/Prefabs/MessageBox")!.Instantiate().transform.Find("Panel/Grid/RButton/RLabel"));
        Assert.NotNull(BuiltInResources.Load<Prefab>("Prefabs/UICanvas")!.Instantiate().transform.Find("UIPool"));
        Assert.NotNull(BuiltInResources.Load<Sprite>("InitScene/Sprites/p1"));
        Assert.NotNull(BuiltInResources.Load<TextAsset>("Data/displayedPicture"));
        Assert.Empty(log.Errors);
    }
}
