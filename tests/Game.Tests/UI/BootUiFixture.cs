using System.Text.Json;
using BundleBuilder;
using Engine;
using Engine.UI;
using Game.Tests.Resources;
using TQ.Const;
using TQ.Mgr;
using TQ.Panel;
using TQ.SceneEntry;
using TQ.Utility;

namespace Game.Tests.UI;

/// <summary>
/// The request fixture with the repository's own built-in resources (the UI root, the boot screen, the message box
/// and the pictures) in the package, the program's component types allowed in templates, the UI manager and the
/// boot texts.
/// </summary>
public abstract class BootUiFixture : RequestFixture
{
    protected readonly CapturedLog Log = new();
    protected readonly UIManager UI;

    protected BootUiFixture()
    {
        ComponentTypes.RegisterAssembly(typeof(UIButton).Assembly);
        BuiltInCopier.Copy(Path.Combine(RepositoryRoot(), "content", "builtin"), global::Engine.App.streamingAssetsPath);
        App.AddManager(typeof(UIManager), null);
        UI = App.GetManager<UIManager>()!;
        GameConst.LANGUAGES = JsonSerializer.Deserialize<Dictionary<string, string>>(
            File.ReadAllText(Path.Combine(global::Engine.App.streamingAssetsPath, "builtin", "Data", "updaterLanguage.json")))!;
        InitSceneEntry.ResetMessageBoxes();
        PUtil.isHideProgerssBar = false;
    }

    public static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Client.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("repository root not found above " + AppContext.BaseDirectory);
    }

    /// <summary>The message boxes under the UI root that are still alive.</summary>
    protected MessageBox[] Boxes() =>
        UI.uiRootCanvas!.gameObject.GetComponentsInChildren<MessageBox>(true).Where(b => b.IsAlive() && b.gameObject.IsAlive()).ToArray();

    protected static string Label(UIButton? button) => button!.transform.GetChild(0).gameObject.GetComponent<Text>()!.text;

    protected bool Logged(string fragment) => Log.Entries.Any(e => e.text.Contains(fragment, StringComparison.Ordinal));

    /// <summary>Errors about elements the templates lack; the repository's templates must have none.</summary>
    protected IEnumerable<string> MissingElements() => Log.Texts(LogType.Error).Where(t => t.Contains("the template has no", StringComparison.Ordinal));

    public override void Dispose()
    {
        InitSceneEntry.ResetMessageBoxes();
        PUtil.isHideProgerssBar = false;
        Log.Dispose();
        base.Dispose();
    }
}
