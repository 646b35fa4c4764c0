using Engine;
using Engine.Device;
using Engine.Graphics;
using TQ.Const;
using TQ.Mgr;

namespace Game.Tests.Services;

public sealed class SceneAndDeviceServicesTests : ServicesFixture
{
    [Theory]
    [InlineData(100, 1280, 720)]
    [InlineData(50, 640, 360)]
    [InlineData(33, 422, 238)]
    public void ScreenScale_IsTheBaseSizeTimesThePercentRoundedAndStored(int percent, int width, int height)
    {
        Assert.Equal((1280, 720), (GameConst.originScreenWidth, GameConst.originScreenHeight));

        Manager.SetScreenScale(percent);

        Assert.Equal((width, height), (Screen.width, Screen.height));
        Assert.Equal(percent, StoredSettings.GetInt(GameManager.ScreenScaleSetting));
        Manager.SetScreenScale(100);
        Assert.Equal((1280, 720), (Screen.width, Screen.height));
    }

    [Fact]
    public void Resolution_NeedsAMainCamera()
    {
        Manager.SetResolution(0.5f);
        Assert.Equal(1280, Screen.width);

        var camera = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        Manager.SetResolution(0.5f);
        Assert.Equal((640, 360, true), (Screen.width, Screen.height, Screen.fullScreen));
    }

    [Theory]
    [InlineData("", "传入的场景为空！")]
    [InlineData("Nowhere", "场景Nowhere未加载完成")]
    public void ActiveScene_RefusesAnEmptyOrUnloadedName(string name, string error)
    {
        Assert.False(Manager.SetActiveScene(name));
        Assert.True(Log.Has(LogType.Error, error));
    }

    [Fact]
    public void ActiveScene_BecomesTheLoadedSceneNamed()
    {
        Scenes.RegisterBuiltIn("Extra", _ => new GameObject("x"));
        Scenes.Load("Extra", LoadMode.Additive);
        Assert.True(Manager.SetActiveScene("Extra"));
        Assert.Equal("Extra", Scenes.active.name);
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("/etc")]
    [InlineData("a/../../b")]
    public void CaptureName_ThatLeavesThePictureFolder_IsRefused(string prefix)
    {
        var heard = Listen(GameManager.CaptureMessage);
        Manager.CaptureScreenAndSaveToAlbum(prefix);
        Engine.Step();

        Assert.Equal(false, Assert.Single(heard).body);
        Assert.True(Log.Has(LogType.Error, "picture folder") || Log.Has(LogType.Error, "refused"));
    }

    [Fact]
    public void Capture_WithoutAWindow_ReportsTheError()
    {
        var heard = Listen(GameManager.CaptureMessage);
        Manager.CaptureScreenAndSaveToAlbum("shots");
        Engine.Step();

        Assert.Equal(false, Assert.Single(heard).body);
        Assert.True(Log.Has(LogType.Error, "Capture Screen Error!"));
    }

    [Fact]
    public void Colliders_GetAMeshRendererOnEveryNodeThatFollowsTheSwitch()
    {
        var collider = new GameObject("wall") { tag = "Collider" };
        var child = new GameObject("part");
        child.transform.SetParent(collider.transform, false);
        var other = new GameObject("prop");

        Manager.ShowColliderInScene(true);
        Assert.True(collider.GetComponent<MeshRenderer>()!.enabled);
        Assert.True(child.GetComponent<MeshRenderer>()!.enabled);
        Assert.Null(other.GetComponent<MeshRenderer>());

        Manager.ShowColliderInScene(false);
        Assert.False(child.GetComponent<MeshRenderer>()!.enabled);
        Assert.Single(child.GetComponents<MeshRenderer>());
    }

    [Fact]
    public void FixClient_DeletesTheDownloadedScriptsAndTheirRecord()
    {
        var scripts = LuaConst.luaScriptDir;
        var patches = global::Engine.App.temporaryCachePath + "/patch/lua/";
        Directory.CreateDirectory(scripts);
        Directory.CreateDirectory(patches);
        File.WriteAllText(scripts + "main.lua", "");
        File.WriteAllText(global::Engine.App.persistentDataPath + "/lua_info.json", "{}");

        Manager.FixClient(false);

        Assert.False(Directory.Exists(scripts));
        Assert.False(Directory.Exists(patches));
        Assert.False(File.Exists(global::Engine.App.persistentDataPath + "/lua_info.json"));
    }

    [Fact]
    public void ChatFolderCheck_CreatesWhenAskedButAnswersFalseUntilItExisted()
    {
        var chat = GameManagerObject.AddComponent<ChatManager>();
        Assert.False(chat.CheckDirectory("chat/records", false));
        Assert.False(chat.CheckDirectory("chat/records", true));
        Assert.True(chat.CheckDirectory("chat/records", false));
        Assert.False(chat.CheckDirectory("../escape", true));
        Assert.False(Directory.Exists(Path.Combine(global::Engine.App.persistentDataPath, "..", "escape")));
    }

    [Fact]
    public void LocationCallback_ReachesLuaAsItsMessage()
    {
        GameManagerObject.AddComponent<AndroidReceiver>();
        var heard = Listen("ON_LOCATION_CHANGED");

        DeviceReceiver.Send("GameManager", "OnLocationChanged", "31.2,121.5");
        Engine.Step();

        Assert.Equal("31.2,121.5", Assert.Single(heard).body);
    }
}
