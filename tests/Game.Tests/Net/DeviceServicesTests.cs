using Engine;
using Engine.Device;
using Platform.Lua;
using TQ.Mgr;
using TQ.Net;

namespace Game.Tests.Net;

/// <summary>The device queries and actions as the scripts call them, against a recording activity and without one.</summary>
public sealed class DeviceServicesTests : IDisposable
{
    readonly TestEngine _engine = new();
    readonly LuaState _lua = new();
    readonly DeviceActivity _activity;
    readonly List<(string method, object?[] args)> _calls = new();

    public DeviceServicesTests()
    {
        LuaExports.Register(_lua);
        _activity = new DeviceActivity(Path.Combine(App.streamingAssetsPath, "none.json"));
        DeviceActivity.current = _activity;
    }

    public void Dispose()
    {
        _lua.Dispose();
        _engine.Dispose();
    }

    void Answer(string method, object? value)
        => _activity.Handle(method, args =>
        {
            _calls.Add((method, args));
            return value;
        });

    object? Lua(string expression) => _lua.DoString("return " + expression)[0];

    public static TheoryData<string, string, object?, object> Queries => new()
    {
        { "DeviceInfo.GetNotchSize()", "getNotchSize", 32, 32L },
        { "DeviceInfo.GetBatteryLife()", "getBatteryLevel", 57, 0.57 },
        { "DeviceInfo.GetBrightness()", "TryGetBrightness", 200, 200L },
        { "DeviceInfo.GetWifiLevel(5)", "getWifiLevel", 3, 3L },
        { "DeviceInfo.GetNetLevel(4)", "getNetLevel", 2, 2L },
        { "DeviceInfo.GetNetWorkType()", "getNetWorkType", 2, 2L },
        { "DeviceInfo.GetNewWorkName()", "getOperatorName", "carrier", "carrier" },
        { "DeviceInfo.GetCpuName()", "onGetCpuInfo", "cpu 8 cores", "cpu 8 cores" },
        { "DeviceInfo.IsGpsEnabled()", "isGpsEnabled", true, true },
        { "DeviceInfo.IsLocatePermissionAccess()", "isLocatePermissionAccess", true, true },
        { "DeviceInfo.IsSimulator()", "isSimulator", 1, 1L },
        { "DeviceInfo.GetSystemVersion()", "getSystemVersion", "8.1.0", 8.1 },
        { "DeviceInfo.GetSystemVersion()", "getSystemVersion", "10.2.1", 10.2 },
        { "DeviceInfo.GetSystemVersion()", "getSystemVersion", "9", 9.0 },
        { "DeviceInfo.getScreenBrightness()", "getScreenBrightness", 90, 90L },
        { "DeviceInfo.TrySetBrightness(70)", "TrySetBrightness", true, true },
        { "DeviceInfo.StartLocation(1000, 5)", "startGpsLocate", true, true },
    };

    [Theory]
    [MemberData(nameof(Queries))]
    public void Queries_AnswerWhatTheActivityAnswers(string call, string method, object? answer, object expected)
    {
        Answer(method, answer);
        var got = Lua(call);
        if (expected is double d) Assert.Equal(d, Convert.ToDouble(got), 4);
        else Assert.Equal(expected, got);
        Assert.Equal(method, Assert.Single(_calls).method);
    }

    public static TheoryData<string, object> Fallbacks => new()
    {
        { "DeviceInfo.GetNotchSize()", 0L },
        { "DeviceInfo.GetBatteryLife()", -1.0 },
        { "DeviceInfo.GetBrightness()", -1L },
        { "DeviceInfo.GetWifiLevel(5)", -1L },
        { "DeviceInfo.GetNetLevel(5)", -1L },
        { "DeviceInfo.GetNetWorkType()", 0L },
        { "select(2, DeviceInfo.TryGetNetType())", -1L },
        { "DeviceInfo.GetNewWorkName()", "" },
        { "DeviceInfo.GetCpuName()", "" },
        { "DeviceInfo.IsGpsEnabled()", false },
        { "DeviceInfo.GetSystemVersion()", 0.0 },
        { "DeviceInfo.StartLocation(1, 1)", false },
        { "DeviceInfo.TryGetBatteryLife()", false },
    };

    [Theory]
    [MemberData(nameof(Fallbacks))]
    public void WithoutAnActivity_QueriesGiveTheirFallbacks(string call, object expected)
    {
        DeviceActivity.current = null;
        var got = Lua(call);
        if (expected is double d) Assert.Equal(d, Convert.ToDouble(got), 4);
        else Assert.Equal(expected, got);
    }

    [Fact]
    public void Brightness_OfMinusOne_IsNoAnswerForTheTryForm()
    {
        Answer("TryGetBrightness", -1);
        var results = _lua.DoString("return DeviceInfo.TryGetBrightness()");
        Assert.Equal(false, results[0]);
        Assert.Equal(-1L, results[1]);
        Assert.Equal(-1L, Lua("DeviceInfo.GetBrightness()"));
    }

    [Fact]
    public void Actions_ReachTheActivityWithTheirArguments()
    {
        foreach (var method in new[] { "gotoAppDetailIntent", "savePng", "copyTextToClipboard", "setGpsLocateType", "openGPS" })
            Answer(method, null);

        _lua.DoString("""
            DeviceInfo.OpenAppDetailIntent('')
            DeviceInfo.OpenAppDetailIntent('other.app')
            DeviceInfo.SaveScreenShootToLocal('/pics', 'shot.png')
            DeviceInfo.CopyTextToClipboard('复制')
            DeviceInfo.SetLocateType(2)
            DeviceInfo.OpenGps('t', 'c', 'no', 'yes')
            """);

        Assert.Equal(
            [
                ("gotoAppDetailIntent", App.identifier), ("gotoAppDetailIntent", "other.app"), ("savePng", "shot.png|/pics"),
                ("copyTextToClipboard", "复制"), ("setGpsLocateType", "2"), ("openGPS", ""),
            ],
            _calls.Select(c => (c.method, string.Join('|', c.args.Select(a => Convert.ToString(a, System.Globalization.CultureInfo.InvariantCulture))))));
    }

    [Fact]
    public void FixedAnswers_NeedNoActivity()
    {
        DeviceActivity.current = null;
        Assert.Equal("Android", Lua("DeviceInfo.GetDeviceVersion()"));
        Assert.Equal(0L, Lua("DeviceInfo.GetTotalMemory()"));
        Assert.Equal(false, Lua("DeviceInfo.IsAppInstalled('x')"));
        Assert.Equal("", Lua("DeviceInfo.GetAsmRequestJsonData()"));
        Assert.Equal(false, Lua("DeviceInfo.OnSDKGetIsSDKInit()"));
    }
}
