using System.Text.Json;
using Engine;
using Engine.Device;
using Platform.Sdk;
using TQ.Mgr;
using TQ.Utility;

namespace Game.Tests.Services;

public sealed class SdkBridgeTests : ServicesFixture
{
    const string Ts = "<ts>";
    const string Whole = "<whole>";

    static readonly string[] ActivityMethods =
    [
        "onLogin", "SDKLogin", "onClusterSdkLogout", "SDKLogout", "onChannelLogout", "SDKAgreement", "onChannelExit",
        "onUploadRoleInfo", "SDKCreateRole", "SDKPlayerInfo", "SDKLoginGame", "playerExit", "SDKCertification",
        "validUserCount", "SDKRegister", "onPay", "SDKPay", "SDKPayByProduct", "SDKPayOrder", "customizeEvent",
        "onSubmitExtendData", "onDeleteAccount", "checkNeedPermissionState", "initSDK",
    ];

    static readonly string[] Pay19 =
        ["6.5", "p1", "gem", "desc", "o1", "r1", "hero", "s1", "srv", "u1", "3", "40", "host", "80", "cb", "f", "q", "z", "ext"];

    public SdkBridgeTests() => Record(null, ActivityMethods);

    public static TheoryData<int, Action<GameManager>, (string, object[])[]> Operations => new()
    {
        { 1, m => m.OnLoginByPlatform("Normal"), [("onLogin", ["Normal"])] },
        { 3, m => m.OnLoginByPlatform("Normal"), [("SDKLogin", ["Normal"])] },
        { 4, m => m.OnLoginByPlatform("Normal"), [("SDKLogin", ["Normal"])] },
        { 7, m => m.OnLoginByPlatform("Normal"), [("SDKLogin", ["Normal"])] },
        { 1, m => m.OnLogoutByPlatform(), [("onClusterSdkLogout", [])] },
        { 9999, m => m.OnLogoutByPlatform(), [("SDKLogout", [])] },
        { 4, m => m.OnLogoutByPlatform(), [("SDKLogout", [])] },
        { 7, m => m.OnLogoutByPlatform(), [("onChannelLogout", [])] },
        { 7, m => m.OnAgreementDefault(), [("SDKAgreement", [])] },
        { 7, m => m.OnExitDefault(), [("onChannelExit", [])] },
        { 1, m => m.OnCreateRoleByPlatForm("srv", "hero", "s1", "r1", "t2", "m"), [("onUploadRoleInfo", ["srv", "hero"])] },
        { 3, m => m.OnCreateRoleByPlatForm("srv", "hero", "s1", "r1", "t2", "m"),
            [("SDKCreateRole", ["r1", "s1", "r1", "hero", "t2", "srv", "1", "0", "", "0", Ts, Ts])] },
        { 4, m => m.OnCreateRoleByPlatForm("srv", "hero", "s1", "r1", "t2", "m"),
            [("SDKCreateRole", ["r1", "s1", "r1", "hero", "t2", "srv", "1", "0", "", "0", Ts, Ts])] },
        { 9999, m => m.OnCreateRoleByPlatForm("srv", "hero", "s1", "r1", "t2", "m"),
            [("SDKCreateRole", ["r1", "s1", "r1", "hero", "srv", "1", "0", "", "0", "0", Whole])] },
        { 7, m => m.OnCreateRoleByPlatForm("srv", "hero", "s1", "r1", "t2", "m"), [] },
        { 3, m => m.OnRoleLevelUpByPlatForm("srv", "hero", "t2", "30", "s1", "r1", "500", "m"),
            [("SDKPlayerInfo", ["r1", "s1", "r1", "hero", "srv", "30", "500", "", "0", "0", "-1"])] },
        { 4, m => m.OnRoleLevelUpByPlatForm("srv", "hero", "t2", "30", "s1", "r1", "500", "m"),
            [("SDKPlayerInfo", ["r1", "s1", "r1", "hero", "t2", "srv", "30", "500", "", "0", Ts, Ts])] },
        { 1, m => m.OnRoleLevelUpByPlatForm("srv", "hero", "t2", "30", "s1", "r1", "500", "m"), [] },
        { 3, m => m.OnSetServiceParams("u1", "s1", "hero", "r1", "t2", "srv", "30", "500", "5", "g"),
            [("SDKLoginGame", ["r1", "s1", "r1", "hero", "t2", "srv", "30", "500", "g", "5", Ts, Ts]),
             ("SDKPlayerInfo", ["r1", "s1", "r1", "hero", "t2", "srv", "30", "500", "g", "5", Ts, Ts])] },
        { 9999, m => m.OnSetServiceParams("u1", "s1", "hero", "r1", "t2", "srv", "30", "500", "5", "g"),
            [("SDKLoginGame", ["r1", "s1", "r1", "hero", "srv", "30", "500", "g", "5", "0", "-1"]),
             ("SDKPlayerInfo", ["r1", "s1", "r1", "hero", "srv", "30", "500", "g", "5", "0", "-1"])] },
        { 1, m => m.OnSetServiceParams("u1", "s1", "hero", "r1", "t2", "srv", "30", "500", "5", "g"), [] },
        { 4, m => m.onSetDataWhenRoleExit("u1", "s1", "hero", "r1", "t2", "srv", "30", "500", "5", "g"),
            [("playerExit", ["r1", "s1", "r1", "hero", "t2", "srv", "30", "500", "g", "5", Ts, Ts])] },
        { 3, m => m.onSetDataWhenRoleExit("u1", "s1", "hero", "r1", "t2", "srv", "30", "500", "5", "g"), [] },
        { 4, m => m.CertificationByPlatForm(), [("SDKCertification", [])] },
        { 4, m => m.OnvalidUserCount("s1", "2"), [("validUserCount", ["s1", 2])] },
        { 3, m => m.OnvalidUserCount("s1", "2"), [] },
        { 7, m => m.SDKRegister("u9"), [("SDKRegister", ["u9"])] },
        { 1, m => m.OnPayByPlatform(Pay19[0], Pay19[1], Pay19[2], Pay19[3], Pay19[4], Pay19[5], Pay19[6], Pay19[7], Pay19[8], Pay19[9], Pay19[10], Pay19[11], Pay19[12], Pay19[13], Pay19[14], Pay19[15], Pay19[16], Pay19[17], Pay19[18]),
            [("onPay", ["650", "p1", "gem", "o1", "r1", "hero", "s1", "srv", "cb", "ext"])] },
        { 9999, m => m.OnPayByPlatform(Pay19[0], Pay19[1], Pay19[2], Pay19[3], Pay19[4], Pay19[5], Pay19[6], Pay19[7], Pay19[8], Pay19[9], Pay19[10], Pay19[11], Pay19[12], Pay19[13], Pay19[14], Pay19[15], Pay19[16], Pay19[17], Pay19[18]),
            [("SDKPay", ["6.5", "u1", "hero", "p1", "r1", "s1", "o1", "cb", "q", "ext"])] },
        { 4, m => m.OnPayByPlatform(Pay19[0], Pay19[1], Pay19[2], Pay19[3], Pay19[4], Pay19[5], Pay19[6], Pay19[7], Pay19[8], Pay19[9], Pay19[10], Pay19[11], Pay19[12], Pay19[13], Pay19[14], Pay19[15], Pay19[16], Pay19[17], Pay19[18]),
            [("SDKPayByProduct", ["6.5", "ext?cpOrderId=o1", "p1", "gem"])] },
        { 7, m => m.OnPayByPlatform("6", "p1", "gem", "desc", "o1", "r1", "hero", "12", "srv", "u1", "3", "40", "host", "80", "cb", "f", "q", "z", "ext"),
            [("SDKPayOrder", ["p1", "o1", "cb", 6, 12, "r1", "hero", 40, 3, "gem", "srv"])] },
        { 7, m => m.customizeEvent(5, "opened"), [("customizeEvent", [5, "opened"])] },
        { 7, m => m.OnDeleteAccountByPlatform(), [("onDeleteAccount", [])] },
        { 7, m => m.OnVoicePermissionCheck(), [("checkNeedPermissionState", [])] },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void Operation_CallsTheFamilysActivityMethodWithItsArgumentsInOrder(int platform, Action<GameManager> operation, (string, object[])[] expected)
    {
        GameManager.platFormID = platform;

        operation(Manager);

        Assert.Equal(expected.Select(e => e.Item1), Calls.Select(c => c.method));
        for (int i = 0; i < expected.Length; i++)
        {
            var actual = Calls[i].args;
            Assert.Equal(expected[i].Item2.Length, actual.Length);
            for (int k = 0; k < actual.Length; k++)
            {
                if (expected[i].Item2[k] is Ts or Whole)
                    Assert.Matches("^[0-9]+$", Assert.IsType<string>(actual[k]));
                else
                    Assert.Equal(expected[i].Item2[k], actual[k]);
            }
        }
    }

    [Fact]
    public void TimeStamp_IsTheLocalClocksWholeSecondsSince1970()
    {
        var expected = (DateTime.Now - new DateTime(1970, 1, 1)).TotalSeconds;
        Assert.InRange(long.Parse(GameManager.GetTimeStamp()), expected - 2, expected + 2);
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(9999, true)]
    [InlineData(4, false)]
    public void LoginOfPlatform3_IsMarkedUntilItsAnswerClearsIt(int platform, bool marked)
    {
        GameManager.platFormID = platform;
        Manager.initSDK();
        Record(null, "SDKLogin");
        Manager.OnLoginByPlatform("Normal");
        Assert.Equal(marked, Manager.isLoginClicked);

        DeviceReceiver.Send("GameManager", "LoginSuccessP3", "{}");
        Engine.Step();
        Assert.False(Manager.isLoginClicked);
    }

    [Fact]
    public void AutoLogin_WithANewerPackagePublished_OpensThePackagePromptAndNoLogin()
    {
        GameManager.platFormID = 7;
        PUtil.apkVersion = "99.0.0";

        Manager.OnLoginByPlatform("Auto");

        Assert.Empty(Calls);
        Assert.NotNull(Manager.newApkPrompt);
        Assert.Equal(NewApkPrompt.Notice, Manager.newApkPrompt!.text);
    }

    [Fact]
    public void AutoLogin_AfterAMainCodeUpdate_RunsTheRestartRoutineInsteadOfLoggingIn()
    {
        GameManager.platFormID = 7;
        PUtil.isDllUpdate = true;

        Manager.OnLoginByPlatform("Auto");

        // The restart routine runs instead of the login; with no patch list in the resources it shows no box.
        Assert.Empty(Calls);
        Assert.True(Log.Has(LogType.Info, "the resources hold no patch list"));
        Assert.False(Log.Has(LogType.Info, "restart box"));
    }

    [Theory]
    [InlineData("12", 12)]
    [InlineData("oops", -1)]
    public void PlatformId_ParsesTheActivitysAnswerAndKeepsUnknownForANonNumber(string answer, int expected)
    {
        Record(answer, "onGetPlatFormID");

        Assert.Equal(expected, Manager.getPlatFormID());
        Assert.Equal(expected, GameManager.platFormID);
        Assert.Equal(expected == -1, Log.Has(LogType.Error, "not a number"));
    }

    [Theory]
    [InlineData("", 0L, false)]
    [InlineData("123456789012", 123456789012L, false)]
    [InlineData("lots", 0L, true)]
    public void AvailableMemory_ParsesTheAnswerAndReportsOneThatIsNoNumber(string answer, long expected, bool error)
    {
        Record(answer, "onGetAvailableInternalMemorySize");
        Assert.Equal(expected, Manager.GetAvailMemory());
        Assert.Equal(error, Log.Has(LogType.Error, "Get Available Internal Memory Size Failed!"));
    }

    [Fact]
    public void UnparsableAmounts_BuyNothingAndSayWhy()
    {
        GameManager.platFormID = 1;
        Manager.OnPay("six", "p1", "gem", "o1", "r1", "hero", "s1", "srv", "cb", "ext");
        GameManager.platFormID = 7;
        Manager.OnPayDefault("p1", "o1", "cb", "6", "s-one", "r1", "hero", "40", "3", "gem", "srv");

        Assert.Empty(Calls);
        Assert.Equal(2, Log.Texts(LogType.Error).Count());
    }

    [Fact]
    public void ActivityThatCannotBeReached_FailsTheCallButNotTheSdkCheck()
    {
        DeviceActivity.current = null;
        Assert.Throws<InvalidOperationException>(() => Manager.OnLoginDefault("x"));
        Assert.False(GameManager.getIsSDKInit());
    }

    public static TheoryData<string, string?, string, string?> Callbacks => new()
    {
        { "loginSuccess", "user-1", GameManager.SDK_LOGIN_SUCCESS, "user-1" },
        { "OnSDKLogin", "user-2", GameManager.SDK_LOGIN_SUCCESS, "user-2" },
        { "LoginSuccessDefault", "user-3", GameManager.SDK_LOGIN_SUCCESS, "user-3" },
        { "LoginSuccessAlt", "user-4", GameManager.SDK_LOGIN_SUCCESS, "user-4" },
        { "LoginSuccessP3", "user-5", GameManager.SDK_LOGIN_SUCCESS, "user-5" },
        { "LoginSuccessP4", "user-6", GameManager.SDK_LOGIN_SUCCESS, "user-6" },
        { "iosLoginSuccess", "u7|tok", GameManager.SDK_LOGIN_SUCCESS, "{\"uid\":\"u7\",\"token\":\"tok\"}" },
        { "loginFail", null, GameManager.SDK_LOGIN_FAIL, null },
        { "OnSDKLogout", "x", GameManager.SDK_LOGOUT_SUCCESS, null },
        { "OnSDKLogoutP4", "x", GameManager.SDK_LOGOUT_SUCCESS, null },
        { "OnLogoutSuccessDefault", "x", GameManager.SDK_LOGOUT_SUCCESS, null },
        { "OnSDKBack", "back", GameManager.SDK_RETURN_BACK, "back" },
        { "OnCertificationSuccessP4", "ok", GameManager.SDK_CERTIFICATION_BACK, "ok" },
    };

    [Theory]
    [MemberData(nameof(Callbacks))]
    public void DeviceAnswer_BecomesItsSdkMessage(string callback, string? argument, string message, string? body)
    {
        Manager.initSDK();
        var heard = Listen(GameManager.SDK_LOGIN_SUCCESS, GameManager.SDK_LOGIN_FAIL, GameManager.SDK_LOGOUT_SUCCESS,
            GameManager.SDK_RETURN_BACK, GameManager.SDK_CERTIFICATION_BACK);

        DeviceReceiver.Send("GameManager", callback, argument);
        Engine.Step();

        var single = Assert.Single(heard);
        Assert.Equal(message, single.name);
        Assert.Equal(body, single.body);
    }

    [Fact]
    public void LoginAnswers_NeverWriteTheTokenToTheLog()
    {
        Manager.initSDK();
        var heard = Listen(GameManager.SDK_LOGIN_SUCCESS);
        foreach (var callback in new[] { "loginSuccess", "LoginSuccessP3", "LoginSuccessP4", "iosLoginSuccess" })
            DeviceReceiver.Send("GameManager", callback, "uid-1|secret-token-42");
        Engine.Step();

        Assert.Equal(4, heard.Count);
        Assert.All(heard, m => Assert.Contains("secret-token-42", (string)m.body!));
        Assert.DoesNotContain(Log.Entries, e => e.text.Contains("secret-token-42", StringComparison.Ordinal));
    }

    [Fact]
    public void IosAnswerWithoutSeparator_SendsNothing()
    {
        Manager.initSDK();
        var heard = Listen(GameManager.SDK_LOGIN_SUCCESS);
        DeviceReceiver.Send("GameManager", "iosLoginSuccess", "no-separator");
        Engine.Step();
        Assert.Empty(heard);
    }

    [Fact]
    public void MethodOffTheAllowList_IsRefusedFromTheDevice()
    {
        GameManager.platFormID = 7;
        Manager.initSDK();
        DeviceReceiver.Send("GameManager", nameof(GameManager.OnLoginByPlatform), "Normal");
        Engine.Step();

        Assert.DoesNotContain(Calls, c => c.method == "SDKLogin");
        Assert.True(Log.Has(LogType.Error, "not on the allow-list"));
    }

    [Theory]
    [InlineData("InitIosSDKPlatFromID", "4", 4)]
    [InlineData("InitIosSDKPlatFromID", "four", null)]
    public void IosPlatformAnswer_SetsTheIdOnlyWhenItIsANumber(string callback, string text, int? expected)
    {
        Manager.initSDK();
        int before = GameManager.platFormID, stateBefore = PUtil.platformId;
        DeviceReceiver.Send("GameManager", callback, text);
        Engine.Step();
        Assert.Equal(expected ?? before, GameManager.platFormID);
        Assert.Equal(expected ?? stateBefore, PUtil.platformId);
    }

    [Fact]
    public void DesktopChannel_LogsInAsALocalAccountAndRefusesPurchases()
    {
        DeviceActivity.current = new DeviceActivity(Path.Combine(global::Engine.App.streamingAssetsPath, "none.json"));
        Manager.ReadPlatformInfo();
        Manager.initSDK();
        var heard = Listen(GameManager.SDK_LOGIN_SUCCESS);

        Manager.OnLoginByPlatform("Normal");
        Assert.True(Manager.isLoginClicked);
        Engine.Step();

        var login = Assert.Single(heard);
        using var user = JsonDocument.Parse((string)login.body!);
        Assert.Equal(DesktopSdkChannel.LocalAccountId(), user.RootElement.GetProperty("uid").GetString());
        Assert.NotEqual(global::Engine.App.system.deviceUniqueIdentifier, user.RootElement.GetProperty("uid").GetString());
        Assert.False(Manager.isLoginClicked);

        Manager.OnPayDialogP3("6", "u", "n", "p", "g", "s", "o", "cb", "", "");
        Engine.Step();
        Assert.Single(heard);
        Assert.False(Log.Has(LogType.Error, "refused"));
    }
}
