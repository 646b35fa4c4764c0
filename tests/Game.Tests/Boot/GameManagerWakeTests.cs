using DevServer;
using DevServer.Http;
using DevServer.Routes;
using Engine;
using Engine.Graphics;
using TQ;
using TQ.Utility;

namespace Game.Tests.Boot;

/// <summary>What the game manager sets up when the boot wakes it, reached the way the game reaches it: Lua and the bus.</summary>
public sealed class GameManagerWakeTests : BootFixture
{
    static void Lua(string chunk) => AppFacade.luaManager!.DoString(chunk);

    static string Read(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd();
    }

    [Theory]
    [InlineData("SetScreenScale(50)", 640, 360)]
    [InlineData("SetScreenScale(33)", 422, 238)]
    [InlineData("SetScreenScale(100)", 1280, 720)]
    public void ScreenScaleFromLua_ScalesTheSizeTheBootStartedWith(string call, int width, int height)
    {
        Boot();
        Lua("AppFacade.gameManager:" + call);
        Assert.Equal((width, height), (Screen.width, Screen.height));
    }

    [Fact]
    public void ResolutionFromLua_ScalesTheBootSizeOnceAMainCameraExists()
    {
        Boot();
        new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        Lua("AppFacade.gameManager:SetResolution(0.5)");
        Assert.Equal((640, 360), (Screen.width, Screen.height));
    }

    [Fact]
    public void Boot_WritesTheTemporaryLog_AndKeepingItRotatesTheEarlierRunsFile()
    {
        Directory.CreateDirectory(OutputLogFile.logPath);
        File.WriteAllText(OutputLogFile.currentName, "earlier run");

        Boot();
        GameLog.Log("after the boot");
        var temporary = Read(OutputLogFile.tempName);
        Assert.StartsWith("System Info： ", temporary);
        Assert.Contains("Start record log file.", temporary);
        Assert.Contains("login scene started", temporary);

        Lua("Facade.instance:SendMessageCommand('enableLogUpload', true)");
        GameLog.Log("kept line");

        Assert.False(File.Exists(OutputLogFile.tempName));
        Assert.Equal("earlier run", Read(OutputLogFile.lastName));
        var current = Read(OutputLogFile.currentName);
        Assert.Contains("after the boot", current);
        Assert.Contains("kept line", current);
    }

    [Fact]
    public void RunThatIsNotKept_DropsItsLog()
    {
        Boot();
        Lua("Facade.instance:SendMessageCommand('enableLogUpload', false)");
        GameLog.Log("not recorded");

        Assert.False(File.Exists(OutputLogFile.tempName));
        Assert.False(File.Exists(OutputLogFile.currentName));
        Assert.False(OutputLogFile.instance.recordLogFile);
    }

    [Fact]
    public void OutputLogFileMessage_SwitchesRecordingWithLogging()
    {
        Boot();
        Lua("Facade.instance:SendMessageCommand('OUTPUT_LOG_FILE', false)");
        global::Engine.Log.Info("while off");
        Lua("Facade.instance:SendMessageCommand('OUTPUT_LOG_FILE', true)");
        GameLog.Log("while on again");

        var text = Read(OutputLogFile.tempName);
        Assert.DoesNotContain("while off", text);
        Assert.Contains("while on again", text);
        Assert.True(OutputLogFile.instance.recordLogFile);
    }

    [Fact]
    public async Task UploadFromLua_CarriesTheRegisteredPlayerId_AndNothingGoesWhileNotRecording()
    {
        var root = Path.Combine(Engine.Root, "server");
        Directory.CreateDirectory(root);
        var requests = Path.Combine(root, "requests.jsonl");
        await using var server = new DevServerHost(new DevServerOptions { Port = 0, LogFile = requests });
        server.Start();
        File.WriteAllText(Path.Combine(App.streamingAssetsPath, "settings.json"),
            $$"""{ "logUploadUrl": "{{server.HttpAddress}}{{ReportRoutes.LogUpload.TrimStart('/')}}" }""");
        IReadOnlyList<RequestRecord> Uploads() => File.Exists(requests)
            ? RequestLog.Read(requests).Where(r => RequestPath.Same(r.Path, ReportRoutes.LogUpload)).ToArray()
            : [];

        Boot();
        Lua("AppFacade.gameManager:RegisterPlayerGBID('p7'); AppFacade.gameManager:CallUploadFile(2)");
        Engine.StepUntil(() => Logged("Log file upload complete: "), "the log upload");

        var file = Assert.Single(Assert.Single(Uploads()).Files);
        Assert.Equal("file", file.Field);
        Assert.StartsWith("Log_p7_", file.FileName);
        Assert.True(file.Size > 0);

        Lua("Facade.instance:SendMessageCommand('OUTPUT_LOG_FILE', false); AppFacade.gameManager:CallUploadFile(2)");
        Engine.Step(30);
        Assert.Single(Uploads());
    }

    [Theory]
    [InlineData("""{ "anything": 1 }""", true, null)]
    [InlineData("not json", false, "commonCfg.json: ")]
    [InlineData(null, false, "commonCfg.json: ")]
    public void Boot_LoadsTheCommonConfiguration(string? content, bool modelTaken, string? error)
    {
        if (content is not null) File.WriteAllText(Path.Combine(App.streamingAssetsPath, PUtil.CommonCfgFile), content);
        Boot();
        Assert.NotNull(PUtil.commonCfg);
        Assert.Equal(modelTaken ? App.system.deviceModel : "", PUtil.mobilName);
        if (error is not null) Assert.True(Log.Has(LogType.Error, error));
        else Assert.DoesNotContain(Log.Texts(LogType.Error), t => t.Contains(PUtil.CommonCfgFile, StringComparison.Ordinal));
    }

    [Fact]
    public void SdkManagerFromLua_IsTheRegisteredOneOnceThereIsOne()
    {
        Boot();
        Assert.Equal(true, AppFacade.luaManager!.DoString("return AppFacade.sdkManager == nil")![0]);
        Bus.AddManager(typeof(TQ.Mgr.SDKManager), null);
        Lua("AppFacade.sdkManager:Login(1)");
        Assert.Same(Bus.GetManager<TQ.Mgr.SDKManager>(), AppFacade.luaManager!.DoString("return AppFacade.sdkManager")![0]);
    }

    [Fact]
    public void ShowColliderSetting_ShowsAndHidesARendererOnEveryColliderNode()
    {
        Boot();
        var collider = new GameObject("wall") { tag = "Collider" };
        var part = new GameObject("part");
        part.transform.SetParent(collider.transform, false);
        var other = new GameObject("tree");

        Lua("tq.settings = { showCollider = true }; Facade.instance:SendMessageCommand('CHANGE_SETTING_SHOW_COLLIDER')");
        Assert.True(collider.GetComponent<MeshRenderer>()!.enabled);
        Assert.True(part.GetComponent<MeshRenderer>()!.enabled);
        Assert.Null(other.GetComponent<MeshRenderer>());

        Lua("tq.settings.showCollider = false; Facade.instance:SendMessageCommand('CHANGE_SETTING_SHOW_COLLIDER')");
        Assert.False(collider.GetComponent<MeshRenderer>()!.enabled);
        Assert.False(part.GetComponent<MeshRenderer>()!.enabled);
    }
}
