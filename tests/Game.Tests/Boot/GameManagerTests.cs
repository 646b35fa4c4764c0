using DevServer;
using DevServer.Http;
using Engine;
using NLua;
using TQ;
using TQ.Mgr;
using Game.Tests.Core;

namespace Game.Tests.Boot;

public sealed class GameManagerTests : BootFixture
{
    GameManager Manager => AppFacade.gameManager!;

    [Fact]
    public void ServerTime_ReplacesTheOffset_AndAResetKeepsTheGameTime()
    {
        Boot();
        var lua = AppFacade.luaManager!;
        lua.DoString("Facade.instance:SendMessageCommand('onGetServerTime', { 1000 })");
        lua.DoString("Facade.instance:SendMessageCommand('onGetServerTime', { 5000 })");
        var gameTime = Manager.GameTime;
        Assert.Equal(5000, gameTime, 0.01);

        Bus.SendMessageCommand("resetServerTime");
        Assert.Equal(gameTime, Manager.GameTime, 0.01);
        Assert.Equal(0, Manager.timeOffsetBuffer.bufferCount);
    }

    [Fact]
    public void ChangeScene_LoadsTheLevel_AndAnUnknownLevelIsLoggedAndChangesNothing()
    {
        Boot();
        Bus.ChangeScene("nowhere");
        Engine.Step(2);
        Assert.Equal("login", Scenes.active.name);
        Assert.True(Log.Has(LogType.Error, "level \"nowhere\""));

        Scenes.RegisterBuiltIn("Other", _ => new GameObject("other"));
        Bus.ChangeScene("Other");
        Engine.Step(5);
        Assert.Equal("Other", Scenes.active.name);
    }

    [Fact]
    public void Reachability_ChangeIsReportedAtTheNextCheck()
    {
        var holder = new GameObject("probe");
        EngineObject.KeepAcrossScenes(holder);
        Listener.On(holder, "REFRASH_INTERNET_STATE");
        Boot(2);
        var probe = GameObject.Find("probe")!.GetComponent<Listener>()!;
        Assert.Single(probe.Heard);

        App.internetReachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        try
        {
            Engine.Step(60);
            Assert.Single(probe.Heard);
            Engine.Step(130);
            Assert.Equal(2, probe.Heard.Count);
        }
        finally { App.internetReachability = NetworkReachability.ReachableViaLocalAreaNetwork; }
    }

    [Fact]
    public void ShowColliderSetting_ReadsTheLuaSettingsTable()
    {
        WriteScript("main.lua", BootFixture.GoodMain + "\ntq.settings = { showCollider = true }");
        Boot();
        Assert.True(Manager.ShowColliderSetting());
        Assert.NotNull(Manager.gameSetting);
    }

    [Fact]
    public void TrackingUrl_EscapesEveryValue()
    {
        Boot(2);
        Manager.SetUpLoadSomeInfo(7, "a&serverid=9 x", 1, 3, 2);
        var url = Manager.TrackingRequestUrl("http://127.0.0.1/oper/buried.php?queryAction=Buried", 12);
        var query = System.Web.HttpUtility.ParseQueryString(new Uri(url).Query);
        Assert.Equal("a&serverid=9 x", query["userId"]);
        Assert.Equal("3", query["serverid"]);
        Assert.Equal("12", query["buriedId"]);
    }

    [Fact]
    public async Task Tracking_SendsEachStepOnceInOrder_AndSavesAStepThatKeepsFailing()
    {
        var root = Path.Combine(Engine.Root, "server");
        Directory.CreateDirectory(root);
        var log = Path.Combine(root, "requests.jsonl");
        await using var server = new DevServerHost(new DevServerOptions { Port = 0, LogFile = log });
        bool failing = true;
        server.Routes.Map("/down/buried.php", _ => failing ? new Response(500, "Internal Server Error", []) : Response.Ok());
        server.Start();
        File.WriteAllText(Path.Combine(App.streamingAssetsPath, "settings.json"),
            $$"""{ "trackingUrl": "{{server.HttpAddress}}oper/buried.php?queryAction=Buried" }""");

        Boot(2);
        Engine.StepUntil(() => StoredSettings.GetInt("event_tracking_2_19", -1) == 1, "the boot's tracking steps");
        var steps = RequestLog.Read(log).Where(r => RequestPath.Same(r.Path, "/oper/buried.php"))
            .Select(r => System.Web.HttpUtility.ParseQueryString(r.Query)["buriedId"]).ToList();
        Assert.Equal(["1", "2", "3", "4", "5", "6", "7", "8", "9", "10", "13", "17", "18", "19"], steps);

        Manager.UpLoadPlayerInfo(2, 3);
        Manager.StartRoutine(Manager.StartUpload($"{server.HttpAddress}down/buried.php?queryAction=Buried", 2, 50, 1));
        Engine.StepUntil(() => StoredSettings.GetString(GameManager.SavedTrackingSetting, "").Contains("\"type\":50"), "the failing step saved", seconds: 90);
        Assert.Equal(4, RequestLog.Read(log).Count(r => RequestPath.Same(r.Path, "/down/buried.php")));
        Assert.Equal(14, RequestLog.Read(log).Count(r => RequestPath.Same(r.Path, "/oper/buried.php")));

        failing = false;
        Manager.StartRoutine(Manager.ReUploadEventTravking());
        Engine.StepUntil(() => StoredSettings.GetInt("event_tracking_2_50", -1) == 1, "the saved step posted again");
        var late = RequestLog.Read(log).Last(r => RequestPath.Same(r.Path, "/down/buried.php"));
        Assert.Equal("POST", late.Method);
        Assert.Equal("50", System.Web.HttpUtility.ParseQueryString(late.Query)["buriedId"]);
        Assert.Equal(("50", "2"), (late.Form["buriedId"], late.Form["flag"]));
        Assert.False(StoredSettings.HasKey(GameManager.SavedTrackingSetting));
    }
}
