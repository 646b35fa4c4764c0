using System.Text.Json.Nodes;
using DevServer.Http;
using DevServer.Routes;
using Engine;
using TQ.Mgr;
using TQ.Utility;

namespace Game.Tests.Update;

/// <summary>The update configuration chain of the boot against the dev server, read back from the boot's handler.</summary>
public sealed class UpdateConfigurationTests : UpdateBootFixture
{
    UpdaterHandler Handler => Entry!.updaterHandler!;

    string Self(string path) => new Uri(Server.HttpAddress, path.TrimStart('/')).ToString();

    /// <summary>The dev server's configuration with some members replaced, answered at <paramref name="path"/>.</summary>
    Action<Router> Configuration(string path, Action<JsonObject> change) => routes => routes.Map(path, request =>
    {
        var self = "http://" + request.Header("Host") + "/";
        var config = new JsonObject
        {
            ["enableUpdater"] = true, ["appVersion"] = "1.0.0", ["androidMainUrl"] = self + "main/",
            ["serverListURL"] = self + "list1.json", ["serverListURL2"] = self + "list2.json", ["configUrl"] = self + "switch_config.json",
        };
        change(config);
        return Response.Text(200, "OK", config.ToJsonString());
    });

    [Fact]
    public void Chain_FillsTheVersionFolderAndEveryAddress()
    {
        StartServer();
        BootToLogin();

        Assert.Equal("STAB", PUtil.curResFolder);
        Assert.Equal("STAB", StoredSettings.GetString(PUtil.VersionTypeSetting, ""));
        Assert.True(Handler.enableUpdater);
        Assert.Equal(Self("/server_list_info.json"), Handler.serverListURL);
        Assert.Equal(Self(UpdateRoutes.SwitchConfig), PUtil.configUrl);
        Assert.Equal(Self("/login"), PUtil.loginUrl);
        Assert.Equal("1.0.0", PVersion.serverBuildVer);
        var main = Self(UpdateRoutes.MainFolder);
        Assert.Equal(main + "STAB/_new_brevant.json", Handler.pkgVerURL);
        Assert.Equal(main + "STAB/1.0.0/patchinfo/", Handler.pkgPatchURL);
        Assert.Equal(main + "STAB/1.0.0/patchlua/", Handler.pkgPatchLuaURL);
        Assert.Equal(main + "STAB/1.0.0/patchinfo/patch_list.json", Handler.resPatchListURL);
        Assert.Equal(Handler.pkgPatchURL, PUtil.targetABInfoPath);
        Assert.Equal(Handler.pkgPatchLuaURL, PUtil.targetLuaInfoPath);
        Assert.Equal(Path.Combine(Data, "STAB") + "/version.json", Handler.pkgVerFile);
        Assert.Equal(1, Requests(UpdateRoutes.Channel + "/vercfg.json"));
    }

    [Fact]
    public void SavedConfiguration_AsksNoServer_AndTakesTheFile()
    {
        StartServer();
        File.WriteAllText(Path.Combine(Data, "update_temp.json"), $$"""{"enableUpdater":true,"configUrl":"{{Self("/saved.json")}}","androidMainUrl":"{{Self("/m/")}}"}""");
        BootToLogin();

        Assert.Equal(0, Requests(UpdateRoutes.Channel + "/vercfg.json"));
        Assert.Equal(1, Requests(UpdateRoutes.Channel + "/stab.json"));
        Assert.Equal(Self("/saved.json"), PUtil.configUrl);
        Assert.StartsWith(Self("/m/"), Handler.pkgPatchURL);
    }

    [Fact]
    public void EmptyBuildJob_AsksTheConfigurationDirectly_WithoutTheFolderRecord()
    {
        File.WriteAllText(Path.Combine(App.streamingAssetsPath, "version.json"), """{"buildJob":"","buildVer":"1.0.0","flag":"_dev"}""");
        StartServer();
        BootToLogin();

        Assert.Equal(0, Requests(UpdateRoutes.Channel + "/vercfg.json"));
        Assert.Equal(1, Requests("/update.json"));
        Assert.Equal(1, Requests("/update/stab.json"));
        Assert.True(Handler.enableUpdater);
    }

    [Fact]
    public void FolderRules_TheLastRuleOfThisVersionWins_AndNamesTheConfiguration()
    {
        StartServer(routes: r =>
        {
            r.Map(UpdateRoutes.Channel + "/vercfg.json", _ => Response.Text(200, "OK",
                """{"default_folder":"STAB","version_folder":"1.0.0=TEST|0.9=STAB|1.0.0=BETA|bad"}"""));
            Configuration(UpdateRoutes.Channel + "/beta.json", c => c["configUrl"] = "https://config.example/beta")(r);
        });
        BootToLogin();

        Assert.Equal("BETA", StoredSettings.GetString(PUtil.VersionTypeSetting, ""));
        Assert.Equal(1, Requests(UpdateRoutes.Channel + "/beta.json"));
        Assert.Equal("https://config.example/beta", PUtil.configUrl);
    }

    [Fact]
    public void FlagChosenOnTheHiddenPanel_TakesThePlaceOfThePackagesFlag()
    {
        TQ.Const.GameConst.tmpFlag = "_rc";
        StartServer(routes: r =>
        {
            r.Map("/update_android_rc/vercfg.json", _ => Response.Text(200, "OK", """{"default_folder":"STAB","version_folder":""}"""));
            Configuration("/update_android_rc/stab.json", c => c["configUrl"] = "https://config.example/rc")(r);
        });
        BootToLogin();

        Assert.Equal(0, Requests(UpdateRoutes.Channel + "/stab.json"));
        Assert.Equal(1, Requests("/update_android_rc/vercfg.json"));
        Assert.Equal(2, Requests("/update_android_rc/stab.json"));
        Assert.Equal("https://config.example/rc", PUtil.configUrl);
    }

    [Theory]
    [InlineData(1, "/list1.json")]
    [InlineData(2, "/list2.json")]
    [InlineData(0, "/list2.json")]
    public void ServerListSwitch_ChoosesTheAddress(int serverListSwitch, string expected)
    {
        StartServer(routes: Configuration(UpdateRoutes.Channel + "/stab.json", c => c["serverListSwitch"] = serverListSwitch));
        BootToLogin();

        Assert.Equal(Self(expected), Handler.serverListURL);
    }

    [Theory]
    [InlineData("1.0.0", true)]
    [InlineData("1.0.1", false)]
    [InlineData("", false)]
    public void Redirect_IsFollowedOnlyWhenTheConfigurationNamesThisVersion(string appVersion, bool followed)
    {
        StartServer(routes: r =>
        {
            Configuration(UpdateRoutes.Channel + "/stab.json", c =>
            {
                c["appVersion"] = appVersion;
                c["redirectUrl"] = "http://" + Server.HttpAddress.Authority + "/redirected.json";
            })(r);
            Configuration("/redirected.json", c => c["configUrl"] = "https://config.example/redirected")(r);
            foreach (var version in new[] { "1.0.1/", "" })
                r.Map(UpdateRoutes.MainFolder + "STAB/" + version + "androiddll/files.txt", _ => Response.Text(200, "OK", UpdateRoutes.ListFor(UpdateRoutes.PackageBundle)));
        });
        BootToLogin();

        Assert.Equal(followed ? 1 : 0, Requests("/redirected.json"));
        Assert.Equal(followed, PUtil.configUrl == "https://config.example/redirected");
    }

    [Fact]
    public void PlainHttpAddressesOfOtherHosts_AreRefused_AndNamedInTheLog()
    {
        StartServer(routes: Configuration(UpdateRoutes.Channel + "/stab.json", c =>
        {
            c["androidMainUrl"] = "http://cdn.example/main/";
            c["configUrl"] = "http://config.example/switch";
            c["loginUrl"] = "https://login.example/";
        }));
        BootToLogin();

        Assert.Equal("", PUtil.configUrl);
        Assert.Equal("https://login.example/", PUtil.loginUrl);
        Assert.Equal("STAB/1.0.0/patchinfo/", Handler.pkgPatchURL);
        Assert.True(Log.Has(LogType.Error, "\"androidMainUrl\" refused"));
        Assert.False(Log.Entries.Any(e => e.text.Contains("cdn.example", StringComparison.Ordinal)), "a refused address is not logged");
        Assert.Equal(0, Requests(UpdateRoutes.BundleFolder + "/files.txt"));
    }

    [Fact]
    public void NoUpdateAddressInThePackage_LeavesUpdatingOff_AndTheBootGoesOn()
    {
        BootToLogin();

        Assert.Null(Handler.config);
        Assert.False(Handler.enableUpdater);
        Assert.Null(Handler.pkgVerURL);
        Assert.Equal("", Handler.pkgPatchURL);
    }
}
