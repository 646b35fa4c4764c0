using Engine;
using TQ;
using TQ.Const;
using TQ.SceneEntry;

namespace Game.Tests.Boot;

public sealed class BootFlowTests : BootFixture
{
    [Fact]
    public void Boot_RunsMainStoresBuildVersionAndReachesLogin()
    {
        Boot();

        Assert.Equal("login", Scenes.active.name);
        Assert.True(Logged("login scene started"));
        Assert.Equal(App.version, StoredSettings.GetString("buildVer", ""));
        Assert.Equal(0, StoredSettings.GetInt("isFirstEnter", -1));
        Assert.Equal("确定", GameConst.LANGUAGES["BTN_OK"]);
        Assert.True(File.Exists(LuaConst.luaScriptDir + "main.lua"), "the built-in scripts are put into the version folder");
    }

    [Fact]
    public void FixClient_WithFix_RunsTheInitialisationAgain_AndPutsTheScriptsBack()
    {
        Boot();
        Assert.Equal("login", Scenes.active.name);

        AppFacade.gameManager!.FixClient(true);
        Engine.Step(120);

        Assert.Equal(2, Log.Texts(LogType.Info).Count(t => t == "InitSceneEntry Init called"));
        Assert.Equal(2, Log.Texts(LogType.Info).Count(t => t.Contains("CHANGE_SCENE login")));
        Assert.True(File.Exists(LuaConst.luaScriptDir + "main.lua"), "the update steps put the built-in scripts back");
        Assert.Equal("login", Scenes.active.name);
    }

    [Fact]
    public void SdkNotReady_NothingStartsUntilOnSDKInitFinished_AndOnlyOnce()
    {
        Device.Handle("getIsSDKInit", _ => false);
        Boot(30);

        Assert.NotNull(Entry);
        Assert.False(Entry!.hasRunStartAfterSDKInit);
        Assert.Equal("Init", Scenes.active.name);

        AppFacade.gameManager!.OnSDKInitFinished();
        AppFacade.gameManager.OnSDKInitFinished();
        Engine.Step(120);

        Assert.Equal("login", Scenes.active.name);
        Assert.Single(Log.Texts(LogType.Info), t => t == "InitSceneEntry Init called");
    }

    [Fact]
    public void SdkThatNeverAnswers_EndsTheWaitAfterTheTimeOut()
    {
        InitSceneEntry.sdkWaitSeconds = 1f;
        Device.Handle("getIsSDKInit", _ => false);
        Boot(30);
        Assert.False(Entry!.hasRunStartAfterSDKInit);

        Engine.Step(150);
        StepToLogin();

        Assert.True(Log.Has(LogType.Warning, "did not report ready"));
        Assert.Equal("login", Scenes.active.name);
    }

    [Theory]
    [InlineData(3072L, "12", false)]
    [InlineData(3073L, "12", true)]
    [InlineData(0L, "5.9", false)]
    [InlineData(0L, "6", true)]
    [InlineData(1024L, "", false)]
    public void DeviceCheck_StopsBelowTheMinimumAtTheQuitBox(long memoryMb, string systemVersion, bool supported)
    {
        Device.Handle("getTotalMemory", _ => memoryMb * 1048576);
        Device.Handle("getSystemVersion", _ => systemVersion);
        Boot();

        Assert.Equal(supported, Entry!.isSupport);
        Assert.Equal(supported ? "login" : "Init", Scenes.active.name);
        Assert.Equal(!supported, Logged("quit box \"提示\": " + InitSceneEntry.DeviceBelowMinimumText));
        Assert.Equal(0, StoredSettings.GetInt("isFirstEnter", -1));
    }

    [Fact]
    public void DeviceCheck_OnASimulator_AlwaysPasses()
    {
        Device.Handle("isSimulator", _ => 1);
        Device.Handle("getSystemVersion", _ => "4");
        Boot();
        Assert.True(Entry!.isSupport);
        Assert.Equal("login", Scenes.active.name);
    }

    [Fact]
    public void DeviceCheck_WhenTheActivityCannotAnswer_PassesWithAWarning()
    {
        InitSceneEntry.sdkWaitSeconds = 0.2f;
        global::Engine.Device.DeviceActivity.current = null;
        Boot(200);

        Assert.True(Entry!.isSupport);
        Assert.True(Log.Has(LogType.Warning, "system version is not known"));
        Assert.Equal("login", Scenes.active.name);
    }

    [Theory]
    [InlineData("error('main.lua is broken')", "main.lua is broken")]
    [InlineData("function main() error('main broke') end", "main broke")]
    [InlineData("x = 1", "no global function \"main\"")]
    public void FailingMainLua_IsLoggedAndShownOnTheBootScreen(string script, string reason)
    {
        WriteScript("main.lua", script);
        Boot();

        Assert.Contains(reason, Entry!.bootFailure);
        Assert.True(Log.Has(LogType.Error, "the Lua scripts did not start"));
        Assert.Equal(InitSceneEntry.ScriptFailureHeadline, Entry.updaterModel!.importentMessage);
        Assert.Equal("Init", Scenes.active.name);
    }

    [Theory]
    [InlineData(0, 0, true, 0.5f)]
    [InlineData(1, -1, true, 0.5f)]
    [InlineData(3, 5, false, 0.6f)]
    [InlineData(5, 5, true, 1f)]
    public void LoadingReport_MovesTheBarAndFinishesAtTheEnd(int cur, int total, bool finishes, float bar)
    {
        WriteScript("main.lua", "function main() end");
        Boot();
        var entry = Entry!;
        Assert.False(entry.isLuaLoadFinish);
        Assert.Equal(0.5f, entry.updaterModel!.progress);

        var lua = AppFacade.luaManager!;
        lua.DoString($"Facade.instance:LuaSendMessageCommand('SET_LOADING_PROGTESS', {{ curProgress = {cur}, totalProgress = {total} }})");
        Engine.Step(1);

        Assert.Equal(finishes, entry.isLuaLoadFinish);
        Assert.Equal(bar, entry.updaterModel.progress, 3);
    }

    [Theory]
    [InlineData("iPhone10,3", new[] { "10", "3" })]
    [InlineData("iPad7，11", new[] { "7", "11" })]
    [InlineData("abc", new string[0])]
    public void DealIphoneStr_SplitsTheModelNumbers(string model, string[] parts) =>
        Assert.Equal(parts, InitSceneEntry.DealIphoneStr(model));
}
