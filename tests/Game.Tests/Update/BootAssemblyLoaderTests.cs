using System.Net;
using System.Net.Sockets;
using System.Numerics;
using DevServer.Http;
using DevServer.Routes;
using Engine;
using Engine.UI;
using TQ.Core;
using TQ.Panel;
using TQ.Utility;

namespace Game.Tests.Update;

/// <summary>The boot assembly loader in the boot scene against the dev server, up to the scene "login".</summary>
public sealed class BootAssemblyLoaderTests : UpdateBootFixture
{
    static string Bundle => Path.Combine(LocalRoot, "brevantandroid");
    static string List => Path.Combine(LocalRoot, "files.txt");

    [Fact]
    public void FirstStart_CopiesTheBuiltInBundle_ComparesTheServersList_AndHandsOverToTheStartUpComponent()
    {
        StartServer();
        BootToLogin();

        Assert.Equal(UpdateRoutes.PackageBundle, File.ReadAllBytes(Bundle));
        Assert.Equal(UpdateRoutes.ListFor(UpdateRoutes.PackageBundle), File.ReadAllText(List));
        Assert.Equal(1, Requests(UpdateRoutes.BundleFolder + "/files.txt"));
        Assert.Equal(0, Requests(UpdateRoutes.BundleFolder + "/brevantandroid"));
        Assert.False(HotFix.Instance.isRemote);
        Assert.NotNull(GameObject.Find("GameManager"));
        Assert.True(Logged("login scene started"));
    }

    [Fact]
    public void DifferingDigest_DownloadsTheBundle_MovesItIntoPlace_AndReplacesTheList()
    {
        StartServer(UpdateVariant.Update);
        BootToLogin();

        Assert.True(HotFix.Instance.isRemote);
        Assert.Equal(UpdateRoutes.NewerBundle, File.ReadAllBytes(Bundle));
        Assert.Equal(UpdateRoutes.ListFor(UpdateRoutes.NewerBundle), File.ReadAllText(List));
        Assert.Equal(1, Requests(UpdateRoutes.BundleFolder + "/brevantandroid"));
        Assert.Empty(Directory.GetFiles(LocalRoot, "*.download"));
    }

    [Fact]
    public void DownloadedBundleThatIsNotTheListedOne_IsDropped_AndTheLocalCopyAndListStay()
    {
        StartServer(UpdateVariant.Update, routes => routes.Map(UpdateRoutes.BundleFolder + "/brevantandroid",
            _ => new Response(200, "OK", "tampered"u8.ToArray())));
        BootToLogin();

        Assert.Equal(UpdateRoutes.PackageBundle, File.ReadAllBytes(Bundle));
        Assert.Equal(UpdateRoutes.ListFor(UpdateRoutes.PackageBundle), File.ReadAllText(List));
        Assert.Empty(Directory.GetFiles(LocalRoot, "*.download"));
        Assert.True(Log.Has(LogType.Error, "is not the listed"));
    }

    [Fact]
    public void ConfigurationThatIsNotFound_SwitchesTheVersionTypeToStab_AndAsksForTheStableOne()
    {
        StoredSettings.SetString(HotFix.VersionTypeSetting, "BETA");
        StartServer();
        BootToLogin();

        Assert.Equal("STAB", StoredSettings.GetString(HotFix.VersionTypeSetting, ""));
        var asked = RequestedPaths().Where(p => p.StartsWith(UpdateRoutes.Channel, StringComparison.OrdinalIgnoreCase)).ToArray();
        Assert.Equal(UpdateRoutes.Channel + "/beta.json", asked[0], ignoreCase: true);
        Assert.Equal(UpdateRoutes.Channel + "/stab.json", asked[1], ignoreCase: true);
    }

    [Fact]
    public void SavedConfigurationInTheVersionFolder_AsksNoConfigurationServer_AndUsesItsAddressAsTheBundleFolder()
    {
        StartServer(UpdateVariant.Update);
        Directory.CreateDirectory(Path.Combine(Data, "STAB"));
        File.WriteAllText(Path.Combine(Data, "STAB", "update_temp.json"),
            $$"""{"androidMainUrl":"{{new Uri(Server.HttpAddress, UpdateRoutes.BundleFolder.TrimStart('/'))}}"}""");
        BootToLogin();

        Assert.Equal(0, ConfigurationRequestsBeforeTheFirstList());
        Assert.Equal(UpdateRoutes.NewerBundle, File.ReadAllBytes(Bundle));
    }

    /// <summary>The loader asks before its list request; the update configuration step's requests come after the hand-over.</summary>
    int ConfigurationRequestsBeforeTheFirstList()
    {
        var paths = RequestedPaths();
        int firstList = paths.ToList().FindIndex(p => RequestPath.Same(p, UpdateRoutes.BundleFolder + "/files.txt"));
        return paths.Take(firstList).Count(p => p.StartsWith(UpdateRoutes.Channel, StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void ServerThatNeverAnswers_ShowsTheTimeOutBoxAfterFiveSeconds_AndAgainFiveSecondsAfterItIsDismissed()
    {
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        PointUpdateAt($"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}/");
        Scenes.Load("Init");
        var box = GameObject.Find(HotFix.LogoRoot)!.transform.Find("MessageBox")!;

        Engine.Step(4 * 60 + 50);
        Assert.Equal(Vector3.Zero, box.localScale);
        Engine.Step(20);
        Assert.Equal(Vector3.One, box.localScale);
        Assert.Equal(HotFix.TimeoutText, box.Find("Panel/ContentLabel")!.gameObject.GetComponent<Text>()!.text);
        Assert.Equal(HotFix.RetryLabel, box.Find("Panel/Grid/LButton/LLabel")!.gameObject.GetComponent<Text>()!.text);

        Engine.Step(6 * 60);
        Assert.Equal(Vector3.One, box.localScale);
        box.Find("Panel/Grid/LButton")!.gameObject.GetComponent<UIButton>()!.Click();
        Assert.Equal(Vector3.Zero, box.localScale);

        Engine.Step(4 * 60 + 50);
        Assert.Equal(Vector3.Zero, box.localScale);
        Engine.Step(20);
        Assert.Equal(Vector3.One, box.localScale);
        Assert.Null(GameObject.Find("GameManager"));
    }

    [Fact]
    public void OutsideUpdater_MergesItsWaitingBundle_AndAsksNoServer()
    {
        StartServer(UpdateVariant.Update);
        File.WriteAllText(Path.Combine(App.streamingAssetsPath, HotFix.ExternalUpdaterMarker), "");
        Directory.CreateDirectory(LocalRoot);
        File.WriteAllBytes(Path.Combine(LocalRoot, "newbrevantandroid"), UpdateRoutes.NewerBundle);
        File.WriteAllText(Path.Combine(LocalRoot, "newfiles.txt"), UpdateRoutes.ListFor(UpdateRoutes.NewerBundle));
        BootToLogin();

        Assert.Equal(UpdateRoutes.NewerBundle, File.ReadAllBytes(Bundle));
        Assert.Equal(UpdateRoutes.ListFor(UpdateRoutes.NewerBundle), File.ReadAllText(List));
        Assert.False(File.Exists(Path.Combine(LocalRoot, "newbrevantandroid")));
        Assert.Equal(0, Requests(UpdateRoutes.BundleFolder + "/files.txt"));
    }

    [Fact]
    public void PackageWithoutUpdateAddress_UsesItsOwnBundle_AndStillReachesLogin()
    {
        File.Delete(Path.Combine(App.streamingAssetsPath, "update.txt"));
        BootToLogin();

        Assert.Equal(UpdateRoutes.PackageBundle, File.ReadAllBytes(Bundle));
        Assert.False(HotFix.Instance.isRemote);
    }

    [Theory]
    [InlineData("3414323143", true)]
    [InlineData("341432314", false)]
    [InlineData("3414323144", false)]
    [InlineData("13414323143", true)]
    [InlineData("33414323143", false)]
    public void HiddenPanel_OpensTheFlagsOnlyForTheWholeAccessCode(string presses, bool shown)
    {
        BootLogo.Create();
        var loader = HotFix.Instance;
        foreach (var key in presses) loader.OnClickCheatBtn(key);

        Assert.Equal(shown, loader.isShowCheatFlagArea);
        var area = GameObject.Find(HotFix.LogoRoot)!.transform.Find("CheatPanel/FlagArea")!;
        Assert.Equal(shown ? 1 + loader.flags.Length : 1, area.childCount);
    }

    [Fact]
    public void HiddenPanel_ChoosingAFlag_StoresItForTheConfigurationAddress()
    {
        BootLogo.Create();
        var loader = HotFix.Instance;
        foreach (var key in loader.cheatPassword) loader.OnClickCheatBtn(key);
        var area = GameObject.Find(HotFix.LogoRoot)!.transform.Find("CheatPanel/FlagArea")!;
        area.GetChild(2).gameObject.GetComponent<UIButton>()!.Click();

        Assert.Equal("_rc", TQ.Const.GameConst.tmpFlag);
    }

    [Fact]
    public void HiddenPanel_OpensForADeviceWhosePublicAddressIsAllowed_AndStaysClosedOtherwise()
    {
        StartServer(routes: r => r.Map("/getip", _ => Response.Ok("203.0.113.7")));
        File.WriteAllText(Path.Combine(App.streamingAssetsPath, "sdkInfo.json"), $$"""{"getipUrl":"{{new Uri(Server.HttpAddress, "getip")}}"}""");
        File.WriteAllText(Path.Combine(App.streamingAssetsPath, PackageSettings.FileName), """{"cheatWhiteList":["203.0.113.7"]}""");
        Scenes.Load("Init");
        var panel = GameObject.Find(HotFix.LogoRoot)!.transform.Find("CheatPanel")!;
        Engine.StepUntil(() => panel.localScale == Vector3.One, "the hidden panel");
        Assert.True(HotFix.Instance.CheckCanSwitchFlag());
    }

    [Fact]
    public void HiddenPanel_StaysClosedWhenTheAddressIsNotAllowed()
    {
        StartServer(routes: r => r.Map("/getip", _ => Response.Ok("198.51.100.1")));
        File.WriteAllText(Path.Combine(App.streamingAssetsPath, "sdkInfo.json"), $$"""{"getipUrl":"{{new Uri(Server.HttpAddress, "getip")}}"}""");
        File.WriteAllText(Path.Combine(App.streamingAssetsPath, PackageSettings.FileName), """{"cheatWhiteList":["203.0.113.7"]}""");
        BootToLogin();

        Assert.Equal(1, Requests("/getip"));
        Assert.False(HotFix.Instance.CheckCanSwitchFlag());
    }
}
