using Engine;
using Engine.Device;
using TQ;
using TQ.Mgr;
using TQ.SceneEntry;

namespace Game.Tests.Boot;

/// <summary>
/// A package with the boot's built-in texts and a small Lua script set, the scene "Init" and a scene "login"; each
/// test writes its own "main.lua" and device answers, then boots.
/// </summary>
public abstract class BootFixture : Game.Tests.Startup.StartupFixture
{
    public const string GoodMain = """
        tq = { SceneAdapter = {} }
        function tq.SceneAdapter.start(view) GameLog.Log("login scene started") end
        function main()
          Facade.instance:LuaSendMessageCommand("SET_LOADING_PROGTESS", { curProgress = 2, totalProgress = 2 })
        end
        """;

    protected readonly CapturedLog Log = new();
    readonly float _sdkWait = InitSceneEntry.sdkWaitSeconds;

    protected BootFixture()
    {
        LuaManager.luaScriptDir = "";
        var package = App.streamingAssetsPath;
        Directory.CreateDirectory(Path.Combine(package, "builtin", "Data"));
        File.WriteAllText(Path.Combine(package, "builtin", "Data", "updaterLanguage.json"), """{ "BTN_OK": "确定" }""");
        WriteScript("cfg/cfg_call_iphone.lua", "return { { memory = 3072, systemVersion = 6 } }");
        WriteScript("main.lua", GoodMain);
        RegisterScene("Init");
        RegisterScene("login");
    }

    protected static void WriteScript(string name, string text)
    {
        var path = Path.Combine(App.streamingAssetsPath, LuaUpdater.BuiltInFolder, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    protected static DeviceActivity Device => DeviceActivity.current!;

    protected static InitSceneEntry? Entry => AppFacade.gameManager?.initSceneEntry;

    protected void Boot(int frames = 120)
    {
        Scenes.Load("Init");
        Engine.Step(frames);
    }

    /// <summary>Steps on until the boot is in "login": some of its steps wait on other threads, which frames do not hurry.</summary>
    protected void StepToLogin() => Engine.StepUntil(() => Scenes.active?.name == "login", "the boot to reach login");

    protected bool Logged(string fragment) => Log.Entries.Any(e => e.text.Contains(fragment, StringComparison.Ordinal));

    public override void Dispose()
    {
        InitSceneEntry.sdkWaitSeconds = _sdkWait;
        Log.Dispose();
        base.Dispose();
    }
}
