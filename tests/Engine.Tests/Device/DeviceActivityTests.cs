using Engine.Device;

namespace Engine.Tests.Device;

public sealed class DeviceActivityTests : IDisposable
{
    readonly TestEngine _engine = new();
    readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _engine.Dispose();
    }

    string AnswersFile(string json)
    {
        var path = Path.Combine(_engine.Root, "package", DeviceActivity.AnswersFileName);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
        return path;
    }

    const string Configured = """
        {
          "getSystemVersion": "10.2.1",
          "getBatteryLevel": 57,
          "onGetPlatFormID": 3,
          "isGpsEnabled": true,
          "getOperatorName": null
        }
        """;

    public static TheoryData<string, bool, string, object> Answers => new()
    {
        // configured in the file
        { "getSystemVersion", false, "string", "10.2.1" },
        { "getBatteryLevel", false, "int", 57 },
        { "onGetPlatFormID", false, "string", "3" },
        { "isGpsEnabled", false, "bool", true },
        { "getOperatorName", false, "string", "" },
        // built-in desktop answers
        { "getIsSDKInit", false, "bool", true },
        { "isSimulator", false, "int", 0 },
        { "getNotchSize", false, "int", 0 },
        { "getNetWorkType", false, "int", 1 },
        { "onGetPlatChannelID", false, "string", "9999" },
        { "onGetIpInfo", true, "string", "127.0.0.1" },
        // fallbacks of methods nobody answers
        { "SDKPayOrder", false, "string", "" },
        { "getSomethingNew", true, "long", 0L },
        { "isPremium", false, "bool", false },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void Call_AnswersFromFileThenBuiltInThenFallback(string method, bool isStatic, string type, object expected)
    {
        AnswersFile(Configured);
        var activity = DeviceActivity.current!;

        object actual = (type, isStatic) switch
        {
            ("string", false) => activity.Call<string>(method),
            ("string", true) => activity.CallStatic<string>(method),
            ("int", _) => activity.Call<int>(method),
            ("long", _) => activity.CallStatic<long>(method),
            _ => activity.Call<bool>(method),
        };

        Assert.Equal(expected, actual);
    }

    [Fact]
    public void BuiltInAnswers_DescribeThisMachine()
    {
        var activity = DeviceActivity.current!;

        Assert.Equal(App.system.deviceModel, activity.CallStatic<string>("onGetModelInfo"));
        Assert.Equal(App.system.deviceUniqueIdentifier, activity.CallStatic<string>("onGetIMEIInfo"));
        Assert.False(string.IsNullOrEmpty(activity.CallStatic<string>("onGetCpuInfo")));
        Assert.True(long.Parse(activity.CallStatic<string>("onGetAvailableInternalMemorySize")) > 0);
        Assert.Equal(4, activity.Call<int>("getWifiLevel", 5));
    }

    [Fact]
    public void NetworkType_FollowsReachability()
    {
        var before = App.internetReachability;
        try
        {
            App.internetReachability = NetworkReachability.ReachableViaCarrierDataNetwork;
            Assert.Equal(2, DeviceActivity.current!.Call<int>("getNetWorkType"));
            App.internetReachability = NetworkReachability.NotReachable;
            Assert.Equal(0, DeviceActivity.current!.Call<int>("getNetWorkType"));
        }
        finally { App.internetReachability = before; }
    }

    [Fact]
    public void UnknownMethod_IsLoggedOnce()
    {
        var activity = DeviceActivity.current!;

        activity.Call("SDKLogin", "Auto");
        activity.Call<string>("SDKLogin");
        activity.Call("initSDK");

        var warning = Assert.Single(_log.Messages, m => m.Type == LogType.Warning);
        Assert.Contains("\"SDKLogin\"", warning.Text);
    }

    [Fact]
    public void MalformedFile_IsReportedWithItsPathAndBuiltInsAnswer()
    {
        var path = AnswersFile("{ \"getSystemVersion\": \"8.1\", ");

        var activity = DeviceActivity.current!;

        var error = Assert.Single(_log.Messages, m => m.Type == LogType.Error);
        Assert.Contains(path, error.Text);
        Assert.Equal("12", activity.Call<string>("getSystemVersion"));
        Assert.True(activity.Call<bool>("getIsSDKInit"));
    }

    [Theory]
    [InlineData("[1, 2]", "not a JSON object")]
    [InlineData("{ \"getNotchSize\": [80], \"getBatteryLevel\": 20 }", "\"getNotchSize\"")]
    public void MalformedEntries_AreReportedAndSkipped(string json, string reported)
    {
        var path = AnswersFile(json);

        var activity = DeviceActivity.current!;

        var error = Assert.Single(_log.Messages, m => m.Type == LogType.Error);
        Assert.Contains(path, error.Text);
        Assert.Contains(reported, error.Text);
        Assert.Equal(0, activity.Call<int>("getNotchSize"));
    }

    [Fact]
    public void AnswerOfTheWrongType_GivesTheFallbackAndAnError()
    {
        AnswersFile("{ \"getBatteryLevel\": \"full\" }");

        Assert.Equal(0, DeviceActivity.current!.Call<int>("getBatteryLevel"));
        Assert.Contains(_log.Messages, m => m.Type == LogType.Error && m.Text.Contains("getBatteryLevel"));
    }

    [Fact]
    public void Handler_AnswersFirstAndItsFailurePassesToTheCaller()
    {
        AnswersFile("{ \"getIsSDKInit\": false }");
        var activity = DeviceActivity.current!;
        object?[]? passed = null;

        activity.Handle("getIsSDKInit", args => { passed = args; return true; });
        activity.Handle("onPay", _ => throw new InvalidOperationException("payment refused"));

        Assert.True(activity.Call<bool>("getIsSDKInit", "a", 7));
        Assert.Equal(new object?[] { "a", 7 }, passed);
        Assert.Equal("payment refused", Assert.Throws<InvalidOperationException>(() => activity.Call("onPay")).Message);
    }

    [Fact]
    public void Current_CanBeAbsentAndIsFreshInEachEngine()
    {
        DeviceActivity.current!.Handle("getNotchSize", _ => 44);
        DeviceActivity.current = null;
        Assert.Null(DeviceActivity.current);

        using var next = new TestEngine();
        Assert.NotNull(DeviceActivity.current);
        Assert.Equal(0, DeviceActivity.current!.Call<int>("getNotchSize"));
    }
}
