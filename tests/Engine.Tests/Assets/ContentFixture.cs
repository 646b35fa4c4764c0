using System.Text;
using BundleBuilder;
using Engine.Assets;

namespace Engine.Tests.Assets;

/// <summary>A small content folder written by a test, built with the real builder into the engine's package folder.</summary>
public sealed class ContentFixture
{
    public const string DefaultRules = """
        textures        folder
        gui/atlas/*     folder sprites
        gui/prefabs     files
        shader/*        folder
        models          files
        level/*         folder
        data            folder
        """;

    public ContentFixture(TestEngine engine, string rules = DefaultRules) : this(engine.Root, rules) { }

    /// <summary>A content folder under <paramref name="root"/>, for engines other than <see cref="TestEngine"/>.</summary>
    public ContentFixture(string root, string rules = DefaultRules)
    {
        Folder = Path.Combine(root, "content");
        Package = App.streamingAssetsPath;
        Directory.CreateDirectory(Folder);
        Text(BuildRules.FileName, rules);
        ComponentTypes.RegisterAssembly(typeof(ContentFixture).Assembly);
    }

    public string Folder { get; }
    public string Package { get; }
    public string BundlesFolder => Path.Combine(Package, ContentBuilder.BundlesFolder);

    public static string FixturePath(string name) => Path.Combine(AppContext.BaseDirectory, "Assets", "Fixtures", name);

    public ContentFixture Text(string path, string text) => Bytes(path, Encoding.UTF8.GetBytes(text));

    public ContentFixture Bytes(string path, byte[] bytes)
    {
        var full = Path.Combine(Folder, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
        return this;
    }

    public ContentFixture Copy(string fixture, string path) => Bytes(path, File.ReadAllBytes(FixturePath(fixture)));

    public BuildReport Build() => new ContentBuilder(Folder).Build(Package);

    public string BundlePath(string bundle) => Path.Combine(BundlesFolder, bundle);

    public Bundle Open(string bundle) => Bundle.Open(BundlePath(bundle)) ?? throw new InvalidOperationException($"{bundle} did not open");

    public BundleManifest Manifest()
    {
        var b = Open(ContentBuilder.ManifestBundle);
        var m = b.LoadAsset<BundleManifest>(BundleManifest.AssetName)!;
        b.Unload(false);
        return m;
    }
}

/// <summary>Collects what the engine log says during a test.</summary>
public sealed class LogCapture : IDisposable
{
    readonly List<(string text, LogType type)> _messages = new();

    public LogCapture() => Log.MessageReceived += OnMessage;

    void OnMessage(string text, string stack, LogType type)
    {
        lock (_messages) _messages.Add((text, type));
    }

    public IEnumerable<string> Errors
    {
        get { lock (_messages) return _messages.Where(m => m.type is LogType.Error or LogType.Exception).Select(m => m.text).ToList(); }
    }

    public IEnumerable<string> Warnings
    {
        get { lock (_messages) return _messages.Where(m => m.type == LogType.Warning).Select(m => m.text).ToList(); }
    }

    public void Dispose() => Log.MessageReceived -= OnMessage;
}
