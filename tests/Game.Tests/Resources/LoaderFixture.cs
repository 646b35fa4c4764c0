using System.Text;
using BundleBuilder;
using Engine;
using Engine.Assets;
using Framework;

namespace Game.Tests.Resources;

/// <summary>
/// A fresh engine and loader per test over bundles built by the bundle builder from a small content folder:
/// a template with a child path, a template with a do-not-recycle marker, a text and a scene. The loader's
/// routines run on a host script that also calls the loader's per-frame step, as the game's manager does.
/// </summary>
public class LoaderFixture : IDisposable
{
    public const string Rules = """
        gui/prefabs  files
        data         folder
        level/*      folder
        """;

    public const string Hero = "gui/prefabs/hero.prefab";
    public const string Once = "gui/prefabs/once.prefab";
    public const string Notes = "data/notes.txt";
    public const string Town = "level/town/town.scene";

    protected readonly TestEngine Engine = new();
    protected readonly LoaderHost Host;
    readonly string _content;

    public LoaderFixture()
    {
        ResourceManager.Restart();
        ComponentTypes.RegisterAssembly(typeof(LoaderFixture).Assembly);
        _content = Path.Combine(Engine.Root, "content");
        Write(BuildRules.FileName, Rules);
        Write("gui/prefabs/hero.prefab", """
            { "root": { "name": "Hero", "children": [
                { "name": "Body", "children": [ { "name": "Head", "transform": { "position": [0, 2, 0] } } ] } ] } }
            """);
        Write("gui/prefabs/once.prefab", """
            { "root": { "name": "Once", "children": [ { "name": "Inner", "components": [ { "type": "NoRecycleMarker" } ] } ] } }
            """);
        Write("data/notes.txt", "hello");
        Write("level/town/town.scene", """
            { "objects": [ { "name": "TownRoot" }, { "name": "TownLight" } ] }
            """);
        new ContentBuilder(_content).Build(App.streamingAssetsPath);

        Host = new GameObject("GameManager").AddComponent<LoaderHost>();
        EngineObject.KeepAcrossScenes(Host.gameObject);
        ResourceManager.mono = Host;
        ResourceManager.bundleExt = ".bundle";
        ResourceManager.Init(ContentBuilder.ManifestBundle);
    }

    void Write(string path, string text)
    {
        var full = Path.Combine(_content, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text, new UTF8Encoding(false));
    }

    protected static string BundleFolder => Path.Combine(App.streamingAssetsPath, BundleManager.BundlesFolder);

    /// <summary>Runs frames of <paramref name="dt"/> seconds; the loader's sweeps follow the stepped clock.</summary>
    protected void Frames(int count = 1, float dt = TestEngine.Frame) => Engine.Step(count, dt);

    protected static BundleTask? BundleTaskOf(string bundleName) => BundleManager.FindTask(bundleName);

    public virtual void Dispose()
    {
        ResourceManager.Restart();
        Engine.Dispose();
    }
}

/// <summary>The loader's host component: its routines run here, and it calls the per-frame step.</summary>
public sealed class LoaderHost : Script
{
    protected override void OnUpdate() => ResourceManager.Update();
}

/// <summary>A component that keeps its object out of the pools.</summary>
public sealed class NoRecycleMarker : Script, IGameObjectPoolDontRecycle
{
}
